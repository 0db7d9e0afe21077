namespace Roomcraft.Engine;

/// <summary>
/// Steps the enabled animators of an engine once per frame in the animation phase, in creation order. Animators join
/// when they are enabled and leave when they are disabled, so disabled animators and inactive objects do not step.
/// </summary>
public sealed class AnimationSystem : EngineService
{
    private readonly List<Animator?> animators = new();
    private readonly List<Animator> joining = new();
    private IDisposable? phase;
    private bool stepping;
    private int holes;

    /// <summary>How many animators step each frame.</summary>
    public int Count => animators.Count - holes + joining.Count;

    protected internal override void OnAttach() => phase = Engine.AddPhaseHandler(FramePhase.Animation, 0, Step);

    protected internal override void OnDetach()
    {
        phase?.Dispose();
        phase = null;
    }

    internal void Add(Animator animator)
    {
        if (stepping)
        {
            // Joins after this frame's pass; it steps from the next frame.
            if (!joining.Contains(animator)) joining.Add(animator);
            return;
        }
        Insert(animator);
    }

    internal void Remove(Animator animator)
    {
        if (joining.Remove(animator)) return;
        int at = animators.IndexOf(animator);
        if (at < 0) return;
        // A hole keeps indices stable while a pass is running; holes are closed up after it.
        animators[at] = null;
        holes++;
    }

    private void Insert(Animator animator)
    {
        if (holes > 0) Compact();
        if (animators.Contains(animator)) return;
        int id = animator.InstanceId;
        int lo = 0, hi = animators.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (animators[mid]!.InstanceId < id) lo = mid + 1;
            else hi = mid;
        }
        animators.Insert(lo, animator);
    }

    private void Compact()
    {
        animators.RemoveAll(static a => a is null);
        holes = 0;
    }

    private void Step()
    {
        float dt = Engine.Time.DeltaTime;
        stepping = true;
        try
        {
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                if (a is null || !a.IsActiveAndEnabled) continue;
                try
                {
                    a.StepFrame(dt);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Animator on '{a.Name}' failed");
                }
            }
        }
        finally
        {
            stepping = false;
        }
        if (holes > 0) Compact();
        if (joining.Count > 0)
        {
            foreach (var a in joining) Insert(a);
            joining.Clear();
        }
    }
}
