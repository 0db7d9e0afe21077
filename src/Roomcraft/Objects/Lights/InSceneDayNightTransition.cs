using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Lights;

/// <summary>
/// A prop of the room that shows the day or the night ("anim1" by day, "anim0" at night) and turns the room's day and
/// night when tapped.
/// </summary>
public class InSceneDayNightTransition : IObject
{
    private static readonly int[] StateHashes = [Animator.StringToHash("anim0"), Animator.StringToHash("anim1")];

    /// <summary>The room's day and night; the room's own when none is set.</summary>
    public IODayNight? dayNightCycle;

    [NonSerializedField] private Animator? animator;

    private IODayNight? heard;

    public override void Init()
    {
        base.Init();
        isStatic = true;
        animator = SceneObject.GetComponent<Animator>();
        if (dayNightCycle == null) dayNightCycle = BoundSystem?.DayNightEntity as IODayNight;
        var room = dayNightCycle;
        if (room == null)
        {
            Log.Warning($"{Name} has no day and night to turn.");
            return;
        }
        if (heard is not null) heard.OnUpdatingGlobalLightEvent -= UpdateAnimationState;
        room.OnUpdatingGlobalLightEvent += UpdateAnimationState;
        heard = room;
        // The room as it is when the prop joins it, at the end of its state: a room is not seen turning as it opens.
        Show(room.state, 1f);
    }

    /// <summary>The tap turns the room's day and night.</summary>
    public override bool OnTap(Vector2 worldPoint, int pointerId) =>
        dayNightCycle != null && dayNightCycle.OnTap(worldPoint, pointerId);

    /// <summary>Shows "anim" + the state on every change of the room's light.</summary>
    public void UpdateAnimationState(int state, float t) => Show(state, float.NegativeInfinity);

    private void Show(int state, float normalizedTime)
    {
        if (animator == null) return;
        int hash = state >= 0 && state < StateHashes.Length ? StateHashes[state] : Animator.StringToHash("anim" + state);
        animator.Play(hash, -1, normalizedTime);
    }

    protected override void OnDestroy()
    {
        if (heard is not null) heard.OnUpdatingGlobalLightEvent -= UpdateAnimationState;
        heard = null;
        base.OnDestroy();
    }
}
