using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A wrapper that hangs from the ceiling: out of the palette it stays between the scroller's side edges, above
/// y −15, at z −22, and when released it snaps up to just below the scroller's top unless it was let go high enough.
/// </summary>
public class IOCeilingMountWrapper : IOWrapper
{
    /// <summary>The depth at which a ceiling mount hangs.</summary>
    public const float HangingZ = -22f;

    [NonSerializedField] public float yMin = -15f;

    /// <summary>The y at which its top meets the scroller's top minus the banner; recomputed on every position update.</summary>
    [NonSerializedField] public float yMax;

    /// <summary>How far above <see cref="yMax"/> it may go, and how far below the scroller's top it snaps to.</summary>
    public float _VerticalRange = 1.6f;

    [NonSerializedField] public float leftLimit;

    [NonSerializedField] public float rightLimit;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.RemoveInteractors(ID.WALL);
        yMin = -15f;
        var scroller = BoundSystem?.ScrollingListner;
        if (scroller != null && scroller.MainCollider != null)
        {
            leftLimit = PositionAfterSettingLeft(scroller.Left).X;
            rightLimit = PositionAfterSettingRight(scroller.Right).X;
        }
    }

    /// <summary>As the entity's, with half the unscaled height.</summary>
    public override Vector3 PositionAfterSettingBottom(float bottomInWorld)
    {
        var p = Transform.Position;
        return new Vector3(p.X, bottomInWorld + HalfUnscaledHeight - OffsetY, p.Z);
    }

    /// <summary>As the entity's, with half the unscaled height.</summary>
    public override Vector3 PositionAfterSettingTop(float topInWorld)
    {
        var p = Transform.Position;
        return new Vector3(p.X, topInWorld - HalfUnscaledHeight - OffsetY, p.Z);
    }

    private float HalfUnscaledHeight
    {
        get
        {
            float scaleY = Transform.LocalScale.Y;
            return scaleY != 0f ? Height / (2f * scaleY) : Height * 0.5f;
        }
    }

    private float OffsetY => MainCollider?.Offset.Y ?? 0f;

    /// <summary>Replaces the object's position pipeline: no trash snap, no room limits, no hover upkeep.</summary>
    protected override Vector3 OnPositionUpdate(Vector3 wanted)
    {
        float x = wanted.X, y = wanted.Y, z = wanted.Z;
        if (IsRemovedFromPalette)
        {
            if (BoundSystem?.HeldObjectTop is float top) yMax = PositionAfterSettingTop(top).Y;
            if (leftLimit <= rightLimit) x = Mathx.Clamp(wanted.X, leftLimit, rightLimit);
            z = HangingZ;
            y = wanted.Y < yMin ? yMin : MathF.Min(wanted.Y, yMax + _VerticalRange);
        }
        if (IsSelected) HidePaletteWhenOver();
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Offered to <paramref name="interactor"/>: the trash destroys it; let go high enough it is the interactor's to
    /// take; otherwise it snaps to the scroller's top minus the vertical range and counts as taken.
    /// </summary>
    public override bool OnHandleInteractor(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        float t = Top, r = _VerticalRange, ly = LocalPosition.Y;
        Log.Info("Top : " + t + "  VerticalRange : " + r + "  LocPsotion.y : " + ly);
        bool trash = interactor.id == ID.TRASH;
        if (trash) DestroyGameObject();
        if (trash || ly >= -(t + r))
        {
            if (ly >= t + r) return interactor.OnHandleInteractee(this);
        }
        var scroller = BoundSystem?.ScrollingListner;
        if (scroller != null && scroller.MainCollider != null)
        {
            var local = LocalPosition;
            LocalPosition = new Vector3(local.X, scroller.Top - r, local.Z);
        }
        return true;
    }

    public override void OnReleased()
    {
        base.OnReleased();
        ShowPaletteAgain();
    }
}
