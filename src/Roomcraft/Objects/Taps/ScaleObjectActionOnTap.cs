using System.Collections;
using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Taps;

/// <summary>
/// Grows (or shrinks) its own object when a tap-state object enters an odd state, and freezes where it is when it
/// enters an even one. It starts at scale zero.
/// </summary>
public sealed class ScaleObjectActionOnTap : Behaviour
{
    public EasingKind easingFunction = EasingKind.EaseInQuad;

    /// <summary>The tap-state object it listens to.</summary>
    public IOSimpleTap? tappableObject;

    /// <summary>True grows to 1, false shrinks to 0.</summary>
    public bool scaleUp = true;

    /// <summary>The change lasts 1 / speed seconds.</summary>
    public float scaleSpeed = 1f;

    private Routine? scaleRoutine;
    private IOSimpleTap? listening;

    protected override void Start()
    {
        if (tappableObject != null)
        {
            listening = tappableObject;
            listening.OnTapped += OnTapped;
        }
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.OnTapped -= OnTapped;
        listening = null;
    }

    private void OnTapped(int state)
    {
        int now = tappableObject != null ? tappableObject.CurrentState : state;
        if (scaleRoutine != null) StopRoutine(scaleRoutine);
        scaleRoutine = now % 2 != 0 ? StartRoutine(ScaleRoutine()) : null;
    }

    private IEnumerator ScaleRoutine()
    {
        float t = 0f;
        var start = Transform.LocalScale;
        var end = scaleUp ? Vector3.One : Vector3.Zero;
        while (t <= 1f)
        {
            t += Time.DeltaTime * scaleSpeed;
            Transform.LocalScale = start + (end - start) * Mathx.Clamp01(Easing.Evaluate(easingFunction, 0f, 1f, t));
            yield return null;
        }
        scaleRoutine = null;
    }
}
