using System.Numerics;
using Roomcraft.Characters.Palette;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

/// <summary>Play mode: characters come out of the character palette, expressions out of the expression palette.</summary>
public class GameSystemHandler : ISystemHandler
{
    /// <summary>The objects that belong to the scene itself (their state is kept under "SceneItems").</summary>
    public IObject[] sceneItems = [];

    /// <summary>The character palette made for this room.</summary>
    [NonSerializedField] public CharacterPalette? palette;

    /// <summary>The expression palette made for this room.</summary>
    [NonSerializedField] public AnimationPalette? animationPalette;

    /// <summary>The characters placed in this room.</summary>
    [NonSerializedField] public List<PaletteObject> paletteObjects = new();

    public override void InitIEntity(IEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        entity.InitInPlayMode();
    }

    /// <summary>x from the scroller; y from the scroller plus the character palette's offset while there is one.</summary>
    public override Vector3 UpdateCamera(Vector3 cameraPosition)
    {
        var scroller = iSystem?.ScrollingListner;
        float x = scroller != null ? scroller.camPosition.X : cameraPosition.X;
        float y = cameraPosition.Y;
        if (palette != null)
        {
            palette.UpdatePositions();
            if (scroller != null) y = scroller.camPosition.Y + palette.camOffsetY;
        }
        if (animationPalette != null) animationPalette.UpdatePositions();
        return new Vector3(x, y, -50f);
    }
}
