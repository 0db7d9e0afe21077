using System.Collections;
using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// The default draggable object and the base of most object classes: kind SIMPLE, the default release filter,
/// the animation with which the trash removes it, and hiding the creator palette while it is dragged over it.
/// </summary>
public class IOSimple : IObject
{
    /// <summary>Authored merge kind; becomes <see cref="IEntity.MergeId"/> in Init.</summary>
    public ID.MergeID mergerID = ID.MergeID.DEFAULT;

    /// <summary>The kind of holder the object fits (0: none); an object that fits one may be let go into such a holder.</summary>
    public ID.HoverID holderId = 0;

    /// <summary>The object's own sprite renderer, cached by Init.</summary>
    protected SpriteRenderer? spriteRenderer;

    protected Routine? dumpCoroutine;

    public override void Init()
    {
        base.Init();
        id = ID.SIMPLE;
        MergeId = mergerID;
        onReleaseFilter.AddInteractors(
            ID.GROUND, ID.WALL, ID.OBSTRUCTWALL, ID.GROUNDSURFACE, ID.CHARACTER_HAND, ID.BOUNDARIES, ID.BASKET,
            ID.CHAIR, ID.BASKET, ID.GIFTPACKINGAREA, ID.DUSTBIN, ID.TRASH);
        // An object that fits a kind of holder may be let go into one.
        if (holderId != 0) onReleaseFilter.AddInteractors(ID.OBJECTHOLD);
        spriteRenderer = SceneObject.GetComponent<SpriteRenderer>();
    }

    /// <summary>The object's sprite: of the cached renderer, else of the renderer on the object itself.</summary>
    public Sprite? GetSprite()
    {
        if (spriteRenderer != null) return spriteRenderer.Sprite;
        var own = SceneObject.GetComponent<SpriteRenderer>();
        return own != null ? own.Sprite : null;
    }

    /// <summary>Wearables stay with the trash; anything else rises, shrinks and is destroyed.</summary>
    public override bool OnDump()
    {
        if (ID.IsCharacterAsset(id)) return false;
        if (dumpCoroutine != null) StopRoutine(dumpCoroutine);
        dumpCoroutine = StartRoutine(DumpAnimation());
        return true;
    }

    private IEnumerator DumpAnimation()
    {
        ToggleAllColliders(false);
        var start = Transform.Position;
        var end = start + new Vector3(0f, 1f, 0f);
        var big = new Vector3(1.2f);
        var small = new Vector3(0.12f);
        float d = 0f;
        while (d <= 1f)
        {
            d += 2.35f * Time.DeltaTime;
            Position = start + (end - start) * Mathx.Clamp01(Easing.Evaluate(EasingKind.EaseOutCubic, 0f, 1f, d));
            LocalScale = Vector3.One + (big - Vector3.One) * Mathx.Clamp01(d);
            yield return null;
        }
        while (d >= 0f)
        {
            d -= 2.7f * Time.DeltaTime;
            Position = start + (end - start) * Mathx.Clamp01(Easing.Evaluate(EasingKind.EaseOutCubic, 0f, 1f, d));
            LocalScale = small + (big - small) * Mathx.Clamp01(d);
            yield return null;
        }
        DestroyGameObject();
        dumpCoroutine = null;
    }

    protected override void OnMoved(Vector2 move)
    {
        base.OnMoved(move);
        var palette = BoundSystem?.creator.palette;
        if (palette != null && IsSelected && Transform.Position.X > CreatorPaletteLeft && palette.IsShowing == Palette.State.Visible)
            palette.TogglePalette(Palette.State.Hidden);
    }

    public override void OnReleased()
    {
        base.OnReleased();
        var palette = BoundSystem?.creator.palette;
        if (palette != null && palette.PreviousToggleState == Palette.State.Visible) palette.TogglePalette(Palette.State.Visible);
    }
}
