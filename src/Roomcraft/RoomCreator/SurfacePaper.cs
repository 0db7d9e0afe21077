/*
 * Previews a dragged wall or floor paper as a circle on the skinned surface beneath it and papers
 * that surface on release. The callbacks share Current, staticHoldTimer and maskSize: OnHoverEnter
 * takes the surface, OnMoved times how long the paper rests, IUpdate turns that into a mask size,
 * OnHover sends the size to the surface's shader, and OnHoverExit or OnReleased ends the preview.
 * The base class holds this behaviour, while the two subclasses supply the stored fields behind
 * its abstract properties, the kinds and the smallest mask.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.RoomCreator;

/// <summary>
/// A paper object of the older skinned surfaces: held over its own kind of surface it previews there, growing its
/// circle after a rest of 0.6 s; let go it is destroyed, papering the surface when it was over one.
/// </summary>
public abstract class SurfacePaper : IObject
{
    /// <summary>
    /// Mask units per second, so a 0.1 s frame takes the circle from 1.5 to 4.
    /// </summary>
    public const float GrowRate = 25f;
    public const float ShrinkRate = -40f;
    public const float StartMask = 1.5f;

    /// <summary>
    /// Seconds the paper has rested over a surface, held between 0 and 1; OnMoved advances it and
    /// IUpdate compares it with 0.6.
    /// </summary>
    [NonSerializedField] public float staticHoldTimer;

    [NonSerializedField] public float maskSize = StartMask;

    protected abstract SpriteRenderer? PaperRenderer { get; set; }

    /// <summary>The surface under the paper; null when none.</summary>
    protected abstract SkinnedSurface? Current { get; set; }

    protected abstract float SurfaceSize { get; set; }

    protected abstract int Kind { get; }

    protected abstract int SurfaceKind { get; }

    /// <summary>
    /// Lower bound of the mask while over a surface. Where it exceeds StartMask, as 1.8 does for
    /// floors, the first IUpdate over the surface lifts the mask to at least this value.
    /// </summary>
    protected abstract float MinimumMask { get; }

    protected virtual string? EnterLog => null;

    protected virtual string? ExitLog => null;

    /// <summary>The paper's picture: its paper renderer's sprite, else its own renderer's.</summary>
    public Sprite? PaperSprite => (PaperRenderer ?? GetComponent<SpriteRenderer>())?.Sprite;

    public override void Init()
    {
        base.Init();
        // Follows base.Init so that the subclass's kind is the id that stays.
        id = Kind;
        onReleaseFilter.Reset();
        onReleaseFilter.AddInteractors(SurfaceKind);
        // A renderer assigned beforehand is kept; the object's own one only fills the gap.
        if (PaperRenderer == null) PaperRenderer = GetComponent<SpriteRenderer>();
        SetElevationOffset(2.5f);
    }

    public override void IUpdate()
    {
        base.IUpdate();
        if (Current == null) return;
        // A selected paper shrinks until it has rested for more than 0.6 s, so dragging it on
        // pulls the circle back in; an unselected one grows without waiting.
        float rate = staticHoldTimer > 0.6f || !IsSelected ? GrowRate : ShrinkRate;
        // Math.Clamp throws when its minimum exceeds its maximum, so the upper bound is raised to
        // MinimumMask for a surface smaller than that.
        maskSize = Math.Clamp(maskSize + rate * Time.DeltaTime, MinimumMask, MathF.Max(MinimumMask, SurfaceSize));
    }

    protected override void OnMoved(Vector2 move)
    {
        base.OnMoved(move);
        // A move shorter than 0.1 units (squared length below 0.01) counts as rest; a longer one,
        // or having no surface, restarts the wait from zero.
        staticHoldTimer = Current != null && move.LengthSquared() < 0.01f ? Math.Clamp(staticHoldTimer + Time.DeltaTime, 0f, 1f) : 0f;
    }

    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is not SkinnedSurface surface || surface.id != SurfaceKind) return base.OnHoverEnter(interactor);
        // The subclass setter stores the surface with an as cast, so one of another class becomes
        // null and the paper behaves as if it were over nothing.
        Current = surface;
        SurfaceSize = surface.TileSize;
        staticHoldTimer = 0f;
        // The paper's own picture is hidden while the surface's shader shows it; OnHoverExit turns
        // it back on.
        if (PaperRenderer != null) PaperRenderer.Enabled = false;
        if (EnterLog != null) Log.Debug(EnterLog + surface.SceneObject.Name);
        return true;
    }

    public override bool OnHover(IEntity interactor)
    {
        if (Current == null || !ReferenceEquals(interactor, Current)) return base.OnHover(interactor);
        Current.UpdateShader(maskSize, PaperSprite, Position);
        return true;
    }

    public override void OnHoverExit(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (Current != null && ReferenceEquals(interactor, Current))
        {
            // A zero mask takes the preview off the surface, and both this call and the log need
            // Current, so it is cleared only after them.
            Current.UpdateShader(0f, PaperSprite, Position);
            maskSize = StartMask;
            if (ExitLog != null) Log.Debug(ExitLog + Current.SceneObject.Name);
            Current = null;
            if (PaperRenderer != null) PaperRenderer.Enabled = true;
        }
        base.OnHoverExit(interactor);
    }

    /// <summary>Papers the surface it is over, then goes in every case.</summary>
    public override void OnReleased()
    {
        IsGeneratedFromPalette = false;
        // Uses the mask as it stands at release, so a paper let go early hands over a small
        // circle. Must run before the object is destroyed.
        Current?.ApplyPaper(maskSize, PaperSprite, Position, PrefabGuid);
        DestroyGameObject();
    }
}

/// <summary>A wall paper (kind WALLPAPER) for the older skinned wall.</summary>
public class IOWallpaper : SurfacePaper
{
    public SpriteRenderer? wallPaperRenderer;

    [NonSerializedField] public IESkinnedWall? currentWall;

    [NonSerializedField] public float wallSize;

    public Sprite? WallPaperSprite => PaperSprite;

    protected override SpriteRenderer? PaperRenderer { get => wallPaperRenderer; set => wallPaperRenderer = value; }

    /// <summary>
    /// Narrows the base's surface to a wall; anything else is stored as null.
    /// </summary>
    protected override SkinnedSurface? Current { get => currentWall; set => currentWall = value as IESkinnedWall; }

    protected override float SurfaceSize { get => wallSize; set => wallSize = value; }

    protected override int Kind => Roomcraft.Core.ID.WALLPAPER;

    protected override int SurfaceKind => Roomcraft.Core.ID.SKINNEDWALL;

    protected override float MinimumMask => 1.5f;
}

/// <summary>A floor paper (kind FLOORPAPER) for the older skinned floor.</summary>
public class IOFloorpaper : SurfacePaper
{
    public SpriteRenderer? floorPaperRenderer;

    [NonSerializedField] public IESkinnedFloor? currentFloor;

    [NonSerializedField] public float floorSize;

    public Sprite? FloorPaperSprite => PaperSprite;

    protected override SpriteRenderer? PaperRenderer { get => floorPaperRenderer; set => floorPaperRenderer = value; }

    protected override SkinnedSurface? Current { get => currentFloor; set => currentFloor = value as IESkinnedFloor; }

    protected override float SurfaceSize { get => floorSize; set => floorSize = value; }

    protected override int Kind => Roomcraft.Core.ID.FLOORPAPER;

    protected override int SurfaceKind => Roomcraft.Core.ID.SKINNEDFLOOR;

    protected override float MinimumMask => 1.8f;

    protected override string? EnterLog => "Entered the floor ";

    protected override string? ExitLog => "Exiting the floor ";
}
