using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.RoomCreator;

/// <summary>A cell of the creator palette's grid: a shrunken copy of an item or a paper swatch, made when the cell loads.</summary>
public abstract class PaletteWrapper
{
    /// <summary>The object the cell shows; null until loaded.</summary>
    public IObject? loadedObject;

    /// <summary>The card behind an item cell; none for paper cells.</summary>
    public Transform? card;

    public Vector3 LocalPosition;

    public float scale = 1f;

    /// <summary>The local y of the cell's row.</summary>
    public float yOffset;

    /// <summary>The grid the cell belongs to.</summary>
    public CreatorContent? creatorContent;

    public Transform? leftLimit;
    public Transform? rightLimit;

    /// <summary>The pack that supplied a paper cell; None for item cells.</summary>
    public IslandNames worldName = IslandNames.None;

    protected PaletteWrapper(CreatorContent? content) => creatorContent = content;

    public virtual float Width => 0f;

    /// <summary>Makes and fits the displayed object, a frame at a time.</summary>
    public abstract IEnumerator LoadAsync();

    public virtual IObject? GetNewInstance(Transform? parent, Vector3 worldPosition) => null;

    public virtual IObject? GetNewInstanceOnTap(Transform? parent, Vector3 worldPosition) => GetNewInstance(parent, worldPosition);
}

/// <summary>A grid cell showing one furniture or prop template of the catalogue.</summary>
public class EntityPaletteWrapper : PaletteWrapper
{
    public IEntityContainer container;

    /// <summary>The column the cell lives in.</summary>
    public Transform? parentTransform;

    public EntityPaletteWrapper(CreatorContent? content, Transform? column, IEntityContainer row) : base(content)
    {
        parentTransform = column;
        container = row;
        worldName = IslandNames.None;
    }

    public override IEnumerator LoadAsync()
    {
        yield break;
    }
}

/// <summary>A grid cell showing one paper swatch of the catalogue.</summary>
public class BgPaletteWrapper : PaletteWrapper
{
    public BgContainer container;

    public Transform? parentTransform;

    /// <summary>The swatch template the cell's swatch is made from.</summary>
    public IOCustomBgPaper? templateObject;

    /// <summary>The paper's sprite; null for a plain colour.</summary>
    public Sprite? bgSprite;

    public BgPaletteWrapper(CreatorContent? content, Transform? column, BgContainer row, IOCustomBgPaper? template) : base(content)
    {
        parentTransform = column;
        container = row;
        templateObject = template;
        worldName = row.worldName;
    }

    public override IEnumerator LoadAsync()
    {
        yield break;
    }
}
