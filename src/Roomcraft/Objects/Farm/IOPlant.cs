using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// A plant (kind GROWABLE) that grows in a soil patch: each watered interval shows its next stage sprite with a small
/// pop, and after the last stage its produce pops out on its attach points, to be picked; when the last piece is
/// picked the plant shrinks away and leaves its patch. Its record keeps the stage it reached ("CurrentState").
/// </summary>
public class IOPlant : IOSimple, IGrowable
{
    /// <summary>Seconds between two pieces of produce popping out.</summary>
    public const float PopInterval = 0.425f;

    /// <summary>The produce templates.</summary>
    public List<SceneObject> flowers = new();

    /// <summary>Where produce is placed, one piece per point.</summary>
    public List<Transform> outputPos = new();

    /// <summary>The growth stages in order.</summary>
    public List<Sprite> growthStateSprites = new();

    /// <summary>Produce templates are picked at random instead of in order.</summary>
    public bool isGrowthRandom;

    /// <summary>Played at each growth step, the produce step included; empty plays nothing.</summary>
    public string PlantGrowSound = "plant grow magical chime";

    protected SpriteRenderer? plantRenderer;

    /// <summary>Watering time accumulated.</summary>
    [NonSerializedField] public float growthTime;

    /// <summary>Watering time at which the next stage comes.</summary>
    [NonSerializedField] public float nextGrowthTime = 2f;

    /// <summary>The stage counter: the number of stage sprites shown (a root plant: the index of the one shown).</summary>
    [NonSerializedField] public int currentState;

    /// <summary>The running stage pop; growth waits while it runs.</summary>
    protected Routine? scaleRoutine;

    /// <summary>The produce spawned.</summary>
    [NonSerializedField] public List<IObject> fruits = new();

    /// <summary>Produce still on the plant.</summary>
    [NonSerializedField] public int childCount;

    [NonSerializedField] public bool isGrowthComplete;

    [NonSerializedField] public bool isGrowthStarted;

    // Set once the plant has left its patch to be destroyed: it is no longer part of the room.
    protected bool isLeaving;

    public bool IsStagePopRunning => scaleRoutine != null;

    public override void Init()
    {
        base.Init();
        id = ID.GROWABLE;
        onReleaseFilter.AddInteractors(ID.GROWABLEFIELD);
        plantRenderer = SceneObject.GetComponent<SpriteRenderer>();
        fruits = new List<IObject>();
        nextGrowthTime = SeededRandom.Shared.Range(1.6f, 2.0f);
    }

    public bool GrowthStarted() => isGrowthStarted;

    public bool GrowthCompleted() => isGrowthComplete;

    public virtual void Grow()
    {
        growthTime += Time.DeltaTime;
        if (growthTime <= nextGrowthTime || scaleRoutine != null) return;
        GrowToNextStage();
        isGrowthStarted = true;
        nextGrowthTime = growthTime + SeededRandom.Shared.Range(1.5f, 2.2f);
        if (!string.IsNullOrEmpty(PlantGrowSound)) ISystem?.Audio?.PlayOneShot(PlantGrowSound, 1f);
    }

    /// <summary>Shows the next stage sprite with a pop; after the last one, the produce comes out.</summary>
    public virtual void GrowToNextStage()
    {
        if (currentState < growthStateSprites.Count)
        {
            ShowStage(currentState);
            currentState++;
            PopStage();
        }
        else if (!isGrowthComplete)
        {
            fruits = SpawnEatablesOnGrow();
        }
    }

    /// <summary>One piece of produce on each attach point, popping out one after another.</summary>
    public virtual List<IObject> SpawnEatablesOnGrow()
    {
        var made = new List<IObject>();
        childCount = outputPos.Count;
        var sys = BoundSystem;
        for (int i = 0; i < outputPos.Count && flowers.Count > 0; i++)
        {
            var point = outputPos[i];
            var template = isGrowthRandom ? flowers[SeededRandom.Shared.Range(0, flowers.Count)] : flowers[i % flowers.Count];
            var piece = Make(template, point != null ? point.Position : Transform.Position);
            if (piece == null)
            {
                childCount--;
                continue;
            }
            piece.SetParent(this, point);
            piece.LocalPosition = new Vector3(0f, 0f, -0.05f);
            piece.LocalRotation = Quaternion.Identity;
            piece.LocalScale = Vector3.Zero;
            made.Add(piece);
        }
        if (made.Count > 0) StartRoutine(PopOut(made));
        isGrowthComplete = true;
        return made;
    }

    public virtual List<IObject>? GetEatableOutput() => isGrowthComplete ? fruits : null;

    /// <summary>A piece was picked; with the last one the plant shrinks away and leaves its patch.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        ArgumentNullException.ThrowIfNull(child);
        base.OnChildRemoved(child);
        childCount--;
        if (child is IObject piece) piece.LocalRotationLerped = Quaternion.Identity;
        if (childCount != 0) return;
        isGrowthComplete = false;
        LeavePatch();
    }

    /// <summary>The plant shrinks to nothing and leaves its patch, which destroys it a little later.</summary>
    protected void LeavePatch()
    {
        isLeaving = true;
        StartRoutine(ScaleRoutine(Transform, Vector3.One, Vector3.Zero, 1f, EasingKind.EaseInBack, null, null));
        SetParent(null);
    }

    /// <summary>The object base record, then "name" and "CurrentState"; a plant on its way out writes nothing.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        if (isLeaving) return null;
        var saved = base.ToJSON(node) ?? node ?? new JSONObject();
        saved["name"] = SceneObject.Name;
        saved["CurrentState"] = currentState;
        return saved;
    }

    /// <summary>Back to the stage it had reached; a plant saved complete bears its produce again.</summary>
    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull || !node["CurrentState"].IsNumber) return;
        int saved = node["CurrentState"].AsInt;
        int count = growthStateSprites.Count;
        currentState = Math.Clamp(saved, 0, count);
        if (currentState != saved) Log.Warning($"{Name}: saved stage {saved} is out of 0 … {count}; it grows on from {currentState}.");
        if (currentState > 0) ShowStage(currentState - 1);
        if (currentState == count && !isGrowthComplete) fruits = SpawnEatablesOnGrow();
    }

    // ---- helpers --------------------------------------------------------------------------------------------------

    protected void ShowStage(int index)
    {
        if (plantRenderer != null && index >= 0 && index < growthStateSprites.Count && growthStateSprites[index] != null)
            plantRenderer.Sprite = growthStateSprites[index];
    }

    /// <summary>The stage pop: from half size back to full, out-bounce, in about a second.</summary>
    protected void PopStage()
    {
        LocalScale = new Vector3(0.5f);
        scaleRoutine = StartRoutine(ScaleRoutine(Transform, new Vector3(0.5f), Vector3.One, 1f, EasingKind.EaseOutBounce, null, () => scaleRoutine = null));
    }

    /// <summary>Makes <paramref name="template"/> at <paramref name="position"/> under the room, bound to it, with the template's identity.</summary>
    protected IObject? Make(SceneObject? template, Vector3 position)
    {
        var sys = BoundSystem;
        if (template == null || sys == null) return null;
        var made = Instantiate(template, position, Quaternion.Identity, sys.Transform);
        made.Name = template.Name;
        var obj = made.GetComponent<IObject>();
        if (obj == null)
        {
            Log.Error($"Content error: {Name}'s produce '{template.Name}' is not an object.");
            Destroy(made);
            return null;
        }
        var info = Template.Of(template);
        obj.StampTemplateIdentity(info?.Guid ?? "", info?.AssetPath ?? "");
        obj.SetISystem(sys);
        return obj;
    }

    private IEnumerator PopOut(List<IObject> pieces)
    {
        foreach (var piece in pieces)
        {
            if (EngineObject.Alive(piece))
                StartRoutine(ScaleRoutine(piece.Transform, Vector3.Zero, Vector3.One, 2f, EasingKind.EaseOutBack, null, null));
            yield return new WaitForSeconds(PopInterval);
        }
    }

    /// <summary>
    /// Scales <paramref name="target"/> from <paramref name="start"/> to <paramref name="end"/> at
    /// <paramref name="rate"/> per second along <paramref name="easing"/> (clamped to 0 … 1, so no overshoot), running
    /// the start and end actions around it: about 1/rate seconds.
    /// </summary>
    public static IEnumerator ScaleRoutine(Transform target, Vector3 start, Vector3 end, float rate, EasingKind easing, Action? onStart, Action? onEnd)
    {
        ArgumentNullException.ThrowIfNull(target);
        var curve = Easing.GetFunction(easing);
        float dx = 0f;
        onStart?.Invoke();
        while (true)
        {
            if (dx > 1f)
            {
                onEnd?.Invoke();
                yield break;
            }
            dx += Time.DeltaTime * rate;
            float v = Mathx.Clamp01(curve(0f, 1f, dx));
            if (EngineObject.Alive(target)) target.LocalScale = start + (end - start) * v;
            yield return null;
        }
    }
}
