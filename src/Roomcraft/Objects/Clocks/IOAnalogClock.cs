using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Clocks;

/// <summary>A wall clock (kind CLOCK) whose hands show the device's time; it takes no touch and nothing is let go on it.</summary>
public class IOAnalogClock : IObject
{
    public Transform? secTransform;

    public Transform? minutesTransform;

    public Transform? hoursTransform;

    /// <summary>Degrees per second, minute or hour step (set by Init).</summary>
    [NonSerializedField] public Vector3 rotateDir = new(0f, 0f, -6f);

    public override void Init()
    {
        base.Init();
        id = ID.CLOCK;
        onReleaseFilter.Reset();
        rotateDir = new Vector3(0f, 0f, -6f);
    }

    public override void IUpdate()
    {
        base.IUpdate();
        UpdateClock();
    }

    /// <summary>Turns the hands to the device's local time.</summary>
    public void UpdateClock()
    {
        var now = Clock.Now;
        if (secTransform != null) secTransform.LocalEulerAngles = rotateDir * now.Second;
        if (minutesTransform != null) minutesTransform.LocalEulerAngles = rotateDir * now.Minute;
        if (hoursTransform != null) hoursTransform.LocalEulerAngles = rotateDir * ((now.Hour + now.Minute / 60f) * 5f);
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;
}
