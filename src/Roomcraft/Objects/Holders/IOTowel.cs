using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Holders;

/// <summary>
/// A towel (kind TOWEL): a stack item that lies folded, unfolds while it is held and hangs open on a towel hanger.
/// </summary>
public class IOTowel : IOStack
{
    /// <summary>The renderer that shows the towel; the object's own sprite renderer when not set.</summary>
    public SpriteRenderer? towelRenderer;

    /// <summary>The picture while held or hung.</summary>
    public Sprite? openStateSprite;

    /// <summary>The picture while lying: the renderer's picture when the towel joins a room.</summary>
    [NonSerializedField] public Sprite? foldedSprite;

    [NonSerializedField] private bool isHanged;

    public bool IsHanged => isHanged;

    public override void Init()
    {
        base.Init();
        id = ID.TOWEL;
        onReleaseFilter.AddInteractors(ID.TOWEL, ID.TOWELHANGER);
        if (towelRenderer == null) towelRenderer = spriteRenderer;
        if (towelRenderer != null) foldedSprite = towelRenderer.Sprite;
    }

    /// <summary>A hung towel takes nothing; otherwise the stacking rule.</summary>
    public override bool OnHandleInteractee(IObject interactee) => !isHanged && base.OnHandleInteractee(interactee);

    /// <summary>Picked up, the towel opens, unless something lies on it.</summary>
    protected override void OnSelected()
    {
        base.OnSelected();
        if (!IsChildStackPresent) Show(openStateSprite);
    }

    /// <summary>Put down anywhere but on a hanger, it folds again.</summary>
    public override void OnReleased()
    {
        base.OnReleased();
        if (!isHanged) Show(foldedSprite);
    }

    /// <summary>Called by the towel hanger that takes it: the towel hangs open (also when a rebuild puts it back there).</summary>
    public void HangTowel()
    {
        isHanged = true;
        if (!IsChildStackPresent) Show(openStateSprite);
    }

    /// <summary>Called by the towel hanger it leaves.</summary>
    public void RemoveFromHanger() => isHanged = false;

    private void Show(Sprite? sprite)
    {
        if (towelRenderer != null && sprite != null) towelRenderer.Sprite = sprite;
    }
}
