/*
 * Switches the hover tool between two fixed angles about the Z axis. Init turns the degree fields
 * into the quaternions that OnEnter and OnExit assign, so it must run first, and a later change to
 * the degrees shows only after another Init.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core.Hover;

/// <summary>Tilts the tool to <see cref="toRotate"/> degrees while it hovers, back to <see cref="fromRotate"/> after.</summary>
public class RotateHoverAction : HoverAction
{
    public float fromRotate;

    public float toRotate;

    [NonSerializedField] public Quaternion fromRotation = Quaternion.Identity;

    [NonSerializedField] public Quaternion toRotation = Quaternion.Identity;

    public override void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        base.Init(interactiveSystem, hoverObject);
        fromRotation = AboutZ(fromRotate);
        toRotation = AboutZ(toRotate);
    }

    /// <summary>
    /// The factory takes radians: 90 degrees becomes about 1.571, giving roughly (0, 0, 0.707,
    /// 0.707).
    /// </summary>
    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    public override bool OnEnter(IObject interactee, IEntity interactor)
    {
        interactee.LocalRotationLerped = toRotation;
        return true;
    }

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    /// <summary>
    /// IOHover also calls this when a later action refuses the enter, which undoes the tilt.
    /// </summary>
    public override void OnExit(IObject interactee, IEntity interactor) => interactee.LocalRotationLerped = fromRotation;
}
