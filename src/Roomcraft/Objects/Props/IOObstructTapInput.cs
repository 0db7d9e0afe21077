using System.Numerics;
using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Props;

/// <summary>
/// An invisible area that swallows taps: a tap offered to it stops there, so nothing behind it hears it. It takes no
/// finger and nothing is let go onto it; it keeps the kind its template gives it.
/// </summary>
public class IOObstructTapInput : IObject
{
    public override void Init()
    {
        onReleaseFilter.Reset();
        isStatic = true;
        var interactee = InteracteeCollider;
        if (interactee != null && !ReferenceEquals(interactee, TouchCollider)) interactee.Enabled = false;
    }

    public override bool OnTap(Vector2 worldPoint, int pointerId) => true;

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;
}
