using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Gifts;

/// <summary>
/// A dustbin (kind DUSTBIN) that swallows what is let go into it with a poof; it stands where it is and takes no touch.
/// Its lid closes it: a closed bin takes nothing until the lid is lifted again.
/// </summary>
public class IODustbin : IOSimple
{
    /// <summary>y: the rim's height above the bin's position (the lid's bottom rests there); x: the lid's place across.</summary>
    public Vector3 baseLine;

    public string trashSound = "sfx_trash";

    [NonSerializedField] public ParticleSystem? vfxPoof;

    [NonSerializedField] public bool isClosed;

    /// <summary>The world height of the rim.</summary>
    public float RimLine => Transform.Position.Y + baseLine.Y * Transform.LossyScale.Y;

    public override void Init()
    {
        base.Init();
        id = ID.DUSTBIN;
        onReleaseFilter.AddInteractors(ID.DUSTBIN_TOP);
        vfxPoof = SceneObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (vfxPoof != null) vfxPoof.Stop();
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (isClosed) return false;
        // A room being rebuilt puts back what was left in it: nothing saved beside the bin falls into it.
        if (BoundSystem is { IsRoomBuilding: true } && interactee.id != ID.DUSTBIN_TOP) return false;
        var bin = Transform.Position;
        if (interactee.id == ID.DUSTBIN_TOP)
        {
            interactee.SetParent(this);
            var rest = interactee.PositionAfterSettingBottom(RimLine);
            var world = new Vector3(bin.X + baseLine.X, rest.Y, bin.Z - 0.1f);
            interactee.MoveTo(Transform.InverseTransformPoint(world), null, isLocal: true);
            if (interactee is IODustbinTop lid) lid.PlayLidSound();
            isClosed = true;
            return true;
        }
        // Into the bin's mouth, below the rim, in front of the bin; then it dumps itself.
        float y0 = interactee.PositionAfterSettingBottom(RimLine).Y - bin.Y;
        interactee.Transform.Position = new Vector3(bin.X, 0.4f * y0 + bin.Y, bin.Z - 0.5f);
        if (!interactee.OnDump()) return false;
        if (vfxPoof != null) vfxPoof.Play();
        if (!string.IsNullOrEmpty(trashSound)) ISystem?.Audio?.PlayOneShot(trashSound, 1f);
        return true;
    }

    public override void OnChildRemoved(IEntity child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.id == ID.DUSTBIN_TOP)
        {
            if (child is IODustbinTop lid) lid.PlayLidSound();
            isClosed = false;
        }
        base.OnChildRemoved(child);
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;
}
