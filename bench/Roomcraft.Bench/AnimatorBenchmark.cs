using System.Globalization;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// 200 animators on the headless engine sharing one two-layer controller: the body layer cross-fades between an idle
/// and a hop loop on exit times, the arms layer (an override at 0.7) cross-fades into a wave when a trigger is set
/// and back when it ends; the clips move, turn and scale a three-object tree and fire events that a component on
/// each object receives. Reports the whole frame and the animators' step in it.
/// </summary>
public sealed class AnimatorBenchmark : IBenchmarkCase
{
    private const int Animators = 200;
    private const int MeasuredFrames = 600;

    public string Name => "animators";

    public string Description => $"{Animators} animators, two layers cross-fading and firing events";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var controller = BuildController();
        var random = new Random(11);
        var animators = new Animator[Animators];
        for (int i = 0; i < Animators; i++)
        {
            var doll = new SceneObject($"Doll {i}");
            var arm = new SceneObject("Arm");
            arm.Transform.SetParent(doll.Transform, false);
            new SceneObject("Hand").Transform.SetParent(arm.Transform, false);
            var animator = doll.AddComponent<Animator>();
            animator.Controller = controller;
            // Spread the loops, fades and waves over the frames, as in a room where things started at different times.
            animator.Speed = 0.9f + 0.2f * (float)random.NextDouble();
            animator.Play("Idle", 0, (float)random.NextDouble());
            doll.AddComponent<Waver>().Countdown = 1.5f * (float)random.NextDouble();
            animators[i] = animator;
        }

        var frame = FrameTimer.Measure(() => host.Step(), frames: MeasuredFrames);
        report.Add("frame", frame.ToString());

        // The animators' part is timed in frames of its own: the timer's handlers cost the frame a little.
        using (var step = new PhaseTimer(host.Engine, FramePhase.Animation, 0))
        {
            FrameTimer.Measure(() => host.Step(), warmup: 60, frames: MeasuredFrames);
            report.Add("animator step", step.Last(MeasuredFrames).ToString());
        }

        // What the frames did, counted outside the measured frames.
        Waver.Events = 0;
        long fading = 0;
        for (int f = 0; f < MeasuredFrames; f++)
        {
            host.Step();
            foreach (var a in animators)
            {
                if (a.IsInTransition(0)) fading++;
                if (a.IsInTransition(1)) fading++;
            }
        }
        report.Add("work per frame", string.Create(CultureInfo.InvariantCulture,
            $"{Waver.Events / (double)MeasuredFrames:F1} events received, {fading / (double)MeasuredFrames:F1} of {2 * Animators} layers cross-fading (on average)"));
        if (Waver.Events == 0) report.Add("warning", "no animation event was received");
    }

    private static AnimatorController BuildController()
    {
        var idle = Clip("idle", 1f, ClipWrapMode.Loop,
            Track("", "localPosition.y", AnimationCurve.EaseInOut(0f, 0f, 1f, 0.1f)),
            Track("Arm", "localEulerAngles.z", AnimationCurve.Linear(0f, -5f, 1f, 5f)));
        idle.events.Add(new AnimationEvent(0.5f, "Footstep"));

        var hop = Clip("hop", 0.8f, ClipWrapMode.Loop,
            Track("", "localPosition.y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 0.6f), new Keyframe(0.8f, 0f))),
            new AnimationTrack
            {
                path = "",
                property = "localScale",
                curves = [AnimationCurve.Linear(0f, 1f, 0.8f, 1.1f), AnimationCurve.Linear(0f, 1.1f, 0.8f, 0.9f)],
            },
            Track("Arm", "localEulerAngles.z", AnimationCurve.Linear(0f, 20f, 0.8f, -20f)));
        hop.events.Add(new AnimationEvent(0f, "Footstep"));
        hop.events.Add(new AnimationEvent(0.7f, "Land"));

        var rest = Clip("rest", 1f, ClipWrapMode.Loop,
            Track("Arm", "localEulerAngles.z", AnimationCurve.Constant(0f, 1f, -10f)),
            Track("Arm/Hand", "localPosition.x", AnimationCurve.Constant(0f, 1f, 0.2f)));

        var wave = Clip("wave", 0.6f, ClipWrapMode.Once,
            Track("Arm", "localEulerAngles.z", new AnimationCurve(new Keyframe(0f, -10f), new Keyframe(0.3f, 60f), new Keyframe(0.6f, -10f))),
            Track("Arm/Hand", "localPosition.x", AnimationCurve.EaseInOut(0f, 0.2f, 0.6f, 0.4f)));
        wave.events.Add(new AnimationEvent(0.3f, "Wave"));

        var body = new AnimatorLayer
        {
            name = "Body",
            defaultState = "Idle",
            states =
            [
                new AnimatorState { name = "Idle", clip = idle, transitions = [new AnimatorTransition { to = "Hop", hasExitTime = true, exitTime = 0.85f, duration = 0.25f }] },
                new AnimatorState { name = "Hop", clip = hop, transitions = [new AnimatorTransition { to = "Idle", hasExitTime = true, exitTime = 0.85f, duration = 0.25f }] },
            ],
        };
        var arms = new AnimatorLayer
        {
            name = "Arms",
            weight = 0.7f,
            blending = AnimatorLayerBlending.Override,
            defaultState = "Rest",
            states =
            [
                new AnimatorState
                {
                    name = "Rest", clip = rest,
                    transitions = [new AnimatorTransition { to = "Wave", duration = 0.2f, conditions = [new AnimatorCondition { parameter = "wave", mode = AnimatorConditionMode.If }] }],
                },
                new AnimatorState { name = "Wave", clip = wave, transitions = [new AnimatorTransition { to = "Rest", hasExitTime = true, exitTime = 1f, duration = 0.2f }] },
            ],
        };
        return new AnimatorController
        {
            Name = "Bench doll",
            parameters = [new AnimatorParameter { name = "wave", type = AnimatorParameterType.Trigger }],
            layers = [body, arms],
        };
    }

    private static AnimationClip Clip(string name, float length, ClipWrapMode wrap, params AnimationTrack[] tracks) =>
        new() { Name = name, length = length, wrapMode = wrap, tracks = tracks.ToList() };

    private static AnimationTrack Track(string path, string property, AnimationCurve curve) => new() { path = path, property = property, curve = curve };

    /// <summary>Sets the wave trigger every second and a half, and receives the clips' events.</summary>
    private sealed class Waver : Behaviour
    {
        private static readonly int WaveId = Animator.StringToHash("wave");

        public static long Events;

        public float Countdown;
        private Animator animator = null!;

        protected override void Start() => animator = GetComponent<Animator>()!;

        protected override void Update()
        {
            Countdown -= Time.DeltaTime;
            if (Countdown > 0f) return;
            Countdown += 1.5f;
            animator.SetTrigger(WaveId);
        }

        private void Footstep() => Events++;

        private void Land() => Events++;

        private void Wave() => Events++;
    }
}
