using System.Numerics;
using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Props;

/// <summary>
/// A tap target of a scene (the way back to the scene before): a tap on it is accepted and goes no further. It
/// never takes a pointer, so it is never lifted or dragged.
/// </summary>
public class IOPreviousScene : IObject
{
    /// <summary>Nothing to set up: no kind, no release filter.</summary>
    public override void Init() { }

    public override bool OnTap(Vector2 worldPoint, int pointerId) => true;

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;
}
