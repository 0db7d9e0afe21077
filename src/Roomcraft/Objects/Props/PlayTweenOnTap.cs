using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>
/// A decoration that pops up when tapped: its picture grows in, stays a moment and shrinks away. While it shows, taps
/// go on to what lies behind it.
/// </summary>
public class PlayTweenOnTap : IObject
{
    /// <summary>What pops up.</summary>
    public Transform? scaleTransform;

    public const float GrowSeconds = 0.5f;
    public const float ShowSeconds = 0.85f;
    public const float ShrinkSeconds = 0.5f;

    private Routine? sequence;

    /// <summary>The decoration is popping up or showing.</summary>
    public bool IsPlaying => sequence is { IsDone: false };

    public override void Init() => isStatic = true;

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (IsPlaying) return false;
        sequence = StartRoutine(Sequence());
        return true;
    }

    private IEnumerator Sequence()
    {
        if (scaleTransform != null)
        {
            yield return scaleTransform.TweenScale(Vector3.One, GrowSeconds).SetEase(Ease.OutBack).WaitForCompletion();
            yield return new WaitForSeconds(ShowSeconds);
            yield return scaleTransform.TweenScale(Vector3.Zero, ShrinkSeconds).SetEase(Ease.InBack).WaitForCompletion();
        }
        sequence = null;
    }
}
