using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Objects;

namespace Roomcraft.Core.Systems;

/// <summary>The scroller of scenes whose camera must not scroll: it takes no touch and never moves.</summary>
public class IONoScrollingObject : IOScrollingObject
{
    public override void Init()
    {
        IsRemovedFromPalette = true;
        var sys = BoundSystem;
        if (sys != null) camPosition = new Vector3(sys.CameraPosition.X, sys.CameraPosition.Y, 0f);
        targetPosition = camPosition;
    }

    public override void IUpdate() { }

    public override IObject? OnPointerDown(Vector2 worldPoint, int id) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int id) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int id) => null;

    public override bool OnTap(Vector2 worldPoint, int id) => false;
}
