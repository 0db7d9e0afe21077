using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Toys;

/// <summary>
/// A toy with a part that spins (a pinwheel's sails, a top): idly if told to, while it is dragged by the distance it
/// moves, and, carried by something that moves, by the distance its carrier took it.
/// </summary>
public class IORotateOnDrag : IOSimple
{
    /// <summary>The part that spins.</summary>
    public Transform? rotatingObject;

    /// <summary>Spins all the time at <see cref="angle"/>.</summary>
    public bool rotateIdle;

    /// <summary>The idle speed, degrees per second.</summary>
    public float angle = 45f;

    /// <summary>Spins by the distance it is carried while it has a parent entity.</summary>
    public bool rotateWhenParentSet;

    /// <summary>While dragged, spins the other way when moved left.</summary>
    public bool rotateInMoveDirOnDrag;

    /// <summary>Spins counter-clockwise instead of clockwise.</summary>
    public bool flipRotation;

    /// <summary>The place remembered for the spin while carried.</summary>
    [NonSerializedField] public Vector2 startPos;

    [NonSerializedField] public Vector2 endPos;

    private float Sign => flipRotation ? 1f : -1f;

    public override void Init()
    {
        base.Init();
        startPos = endPos = Here;
    }

    public override void IUpdate()
    {
        base.IUpdate();
        if (rotatingObject == null) return;
        if (rotateIdle) Spin(Sign * angle * Time.DeltaTime);
        if (!IsSelected && rotateWhenParentSet && Parent != null)
        {
            endPos = Here;
            Spin(Sign * Vector2.Distance(endPos, startPos) * IOBall.RollDegreesPerUnit);
            startPos = endPos;
        }
    }

    protected override void OnMoved(Vector2 move)
    {
        base.OnMoved(move);
        if (rotatingObject == null || !IsSelected) return;
        float s = rotateInMoveDirOnDrag && move.X <= 0f ? -1f : 1f;
        Spin(Sign * s * move.Length() * IOBall.RollDegreesPerUnit);
    }

    private Vector2 Here
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private void Spin(float degrees)
    {
        if (degrees != 0f) rotatingObject!.Rotate(new Vector3(0f, 0f, degrees));
    }
}
