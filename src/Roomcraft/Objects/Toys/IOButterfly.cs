using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Toys;

/// <summary>
/// A butterfly (kind BUTTERFLY): it always rests at its own depth, stays in the air where it is let go, leans its head
/// into the drag and relaxes upright when let go. Only the trash takes it.
/// </summary>
public class IOButterfly : IOSimple
{
    /// <summary>Share of the lean given up each frame.</summary>
    public const float TiltRelax = 0.1f;

    /// <summary>Share of the way to the lean the picture turns each frame.</summary>
    public const float TiltFollow = 0.2f;

    /// <summary>How far it rises above the finger while held.</summary>
    public const float HeldElevation = 0.7f;

    /// <summary>The depth at which it always rests.</summary>
    public float zPosition;

    /// <summary>The last move.</summary>
    [NonSerializedField] public Vector2 moveVector;

    /// <summary>The lean it turns toward.</summary>
    [NonSerializedField] public Quaternion tiltRotation = Quaternion.Identity;

    public override void Init()
    {
        base.Init();
        ToRestingDepth();
        id = ID.BUTTERFLY;
        onReleaseFilter.Reset();
        onReleaseFilter.AddInteractors(ID.TRASH);
        elevationOffset = HeldElevation;
    }

    protected override void OnMoved(Vector2 move)
    {
        base.OnMoved(move);
        moveVector = move;
    }

    public override void IUpdate()
    {
        base.IUpdate();
        // Without a move there is no way to lean: the lean it had stays the target.
        if (IsSelected && moveVector.LengthSquared() > 0f)
            tiltRotation = Mathx.LookRotation(Vector3.UnitZ, new Vector3(moveVector.X, moveVector.Y, 0f));
        tiltRotation = Mathx.Nlerp(tiltRotation, Quaternion.Identity, TiltRelax);
        LocalRotation = Mathx.Nlerp(LocalRotation, tiltRotation, TiltFollow);
    }

    /// <summary>
    /// Back to its own depth, then the common release; what takes it (the floor, when nothing else does) may give it
    /// another depth, so a butterfly left loose goes back to its own once more, as it always rests there.
    /// </summary>
    public override void OnReleased()
    {
        ToRestingDepth();
        base.OnReleased();
        if (Parent == null && !IsSelected) ToRestingDepth();
    }

    private void ToRestingDepth()
    {
        var p = Transform.Position;
        Transform.Position = p with { Z = zPosition };
    }
}
