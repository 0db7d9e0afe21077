namespace Roomcraft.Engine;

/// <summary>Steps every enabled particle system once per frame in the animation phase (after the animators).</summary>
public sealed class ParticleService : EngineService
{
    /// <summary>Order inside <see cref="FramePhase.Animation"/>; animators step before, at lower orders.</summary>
    public const int PhaseOrder = 100;

    private readonly List<ParticleSystem?> systems = new();
    private readonly List<ParticleSystem> finished = new();
    private IDisposable? handler;
    private int holes;

    /// <summary>Enabled systems, in the order they were enabled (may hold empty slots).</summary>
    internal int Count => systems.Count - holes;

    protected internal override void OnAttach() => handler = Engine.AddPhaseHandler(FramePhase.Animation, PhaseOrder, Step);

    protected internal override void OnDetach()
    {
        handler?.Dispose();
        handler = null;
    }

    internal void Add(ParticleSystem ps)
    {
        if (ps.serviceSlot >= 0) return;
        ps.serviceSlot = systems.Count;
        systems.Add(ps);
    }

    internal void Remove(ParticleSystem ps)
    {
        int slot = ps.serviceSlot;
        if (slot < 0 || slot >= systems.Count || !ReferenceEquals(systems[slot], ps)) return;
        // Leave a hole: removal may happen while the list is being stepped (a stop action disabling its object).
        systems[slot] = null;
        ps.serviceSlot = -1;
        holes++;
    }

    private void Step()
    {
        float dt = Engine.Time.DeltaTime;
        int n = systems.Count;
        for (int i = 0; i < n; i++)
        {
            var ps = systems[i];
            if (ps is null || ps.DestroyRequested) continue;
            try
            {
                if (ps.Step(dt)) finished.Add(ps);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Particles of '{ps.Name}' failed");
            }
        }
        // Stop actions run after the walk: they disable or destroy objects, which changes the list.
        for (int i = 0; i < finished.Count; i++)
        {
            try
            {
                finished[i].RunStopAction();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Stop action of particles on '{finished[i].Name}' failed");
            }
        }
        finished.Clear();
        if (holes > 32 && holes > systems.Count / 4) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < systems.Count; r++)
        {
            var ps = systems[r];
            if (ps is null) continue;
            ps.serviceSlot = w;
            systems[w++] = ps;
        }
        systems.RemoveRange(w, systems.Count - w);
        holes = 0;
    }
}
