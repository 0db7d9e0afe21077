using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>
/// What an <see cref="IOHoverDrag"/> works on: while the operator is held over it, its <see cref="Change"/> runs. The
/// change of this class waits a frame and ends; a kind of thing that changes visibly puts its change there.
/// </summary>
public class IOHoverModify : IObject
{
    /// <summary>Its own kind.</summary>
    public int selfID = ID.SIMPLE;

    private Routine? changing;

    /// <summary>The change is running.</summary>
    public bool IsChanging => changing is { IsDone: false };

    public override void Init() => id = selfID;

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDown(worldPoint, pointerId);

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDrag(worldPoint, pointerId);

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerUp(worldPoint, pointerId);

    public void HoverEnterDetected()
    {
        if (changing != null) StopRoutine(changing);
        changing = StartRoutine(Change());
    }

    public void HoverExitDetected()
    {
        if (changing == null) return;
        StopRoutine(changing);
        changing = null;
    }

    public virtual IEnumerator Change()
    {
        yield return null;
    }
}
