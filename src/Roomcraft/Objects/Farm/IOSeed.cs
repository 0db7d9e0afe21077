using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// A seed (kind SEED) for a harvest field: watered by the hand sprinkler it grows through its stage sprites, each
/// threshold about twice the last, and after the last stage its fruits bloom at its bloom points; when the last fruit
/// is picked it shrinks and leaves its field.
/// </summary>
public class IOSeed : IOSimple
{
    public List<Sprite> growthStates = new();

    public List<Transform> bloomPos = new();

    /// <summary>One fruit template per bloom point (<see cref="flowers"/>) instead of <see cref="flower"/> everywhere.</summary>
    public bool haveMultiFruits;

    public SceneObject? flower;

    public List<SceneObject> flowers = new();

    /// <summary>Stages grown.</summary>
    [NonSerializedField] public int currentState;

    protected Routine? growthRoutine;

    [NonSerializedField] public float wateringTime;

    [NonSerializedField] public float nextGrowthTime = 1.5f;

    [NonSerializedField] public int childCount;

    [NonSerializedField] public List<IObject> fruitsSpawned = new();

    public bool IsGrowing => growthRoutine != null;

    public override void Init()
    {
        base.Init();
        id = ID.SEED;
        onReleaseFilter.AddInteractors(ID.HARVESTFIELD);
        childCount = bloomPos.Count;
        nextGrowthTime = SeededRandom.Shared.Range(1.3f, 2.0f);
    }

    /// <summary>One frame of watering; watering time does not count while a growth step runs.</summary>
    public void WateringSeed()
    {
        if (growthRoutine != null) return;
        wateringTime += Time.DeltaTime;
        if (wateringTime > nextGrowthTime && currentState < growthStates.Count)
        {
            growthRoutine = StartRoutine(GrowPlantToNextStage());
            nextGrowthTime = wateringTime + nextGrowthTime;
        }
    }

    public IEnumerator GrowPlantToNextStage()
    {
        float dx = 0f;
        while (dx <= 1f)
        {
            dx += Time.DeltaTime * 2.5f;
            float s = 1f + (0.5f - 1f) * Mathx.Clamp01(dx);
            Transform.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        if (spriteRenderer != null && currentState < growthStates.Count && growthStates[currentState] != null)
            spriteRenderer.Sprite = growthStates[currentState];
        currentState++;
        dx = 0f;
        var elastic = Easing.GetFunction(EasingKind.EaseOutElastic);
        while (dx <= 1f)
        {
            dx += 2f * Time.DeltaTime;
            float s = 0.5f + (1f - 0.5f) * Mathx.Clamp01(elastic(0f, 1f, dx));
            Transform.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        Log.Debug($"{Name} grew to stage {currentState}");
        if (currentState >= growthStates.Count)
        {
            var bloom = BloomSeed();
            while (bloom.MoveNext()) yield return bloom.Current;
        }
        growthRoutine = null;
    }

    public IEnumerator BloomSeed()
    {
        fruitsSpawned = SpawnObject();
        float dx = 0f;
        while (dx <= 1f)
        {
            dx += Time.DeltaTime;
            float s = 0.2f + (1f - 0.2f) * Mathx.Clamp01(dx);
            foreach (var fruit in fruitsSpawned)
                if (EngineObject.Alive(fruit) && ReferenceEquals(fruit.Parent, this)) fruit.Transform.LocalScale = new Vector3(s);
            yield return null;
        }
    }

    public List<IObject> SpawnObject()
    {
        var made = new List<IObject>();
        var sys = BoundSystem;
        if (sys == null) return made;
        for (int i = 0; i < bloomPos.Count; i++)
        {
            var template = haveMultiFruits ? (i < flowers.Count ? flowers[i] : null) : flower;
            var point = bloomPos[i];
            if (template == null || point == null)
            {
                childCount--;
                continue;
            }
            var instance = Instantiate(template, point.Position, Quaternion.Identity, sys.Transform);
            instance.Name = template.Name;
            var fruit = instance.GetComponent<IObject>();
            if (fruit == null)
            {
                Log.Error($"Content error: {Name}'s fruit '{template.Name}' is not an object.");
                Destroy(instance);
                childCount--;
                continue;
            }
            var info = Template.Of(template);
            fruit.StampTemplateIdentity(info?.Guid ?? "", info?.AssetPath ?? "");
            fruit.SetISystem(sys);
            fruit.SetParent(this);
            fruit.Transform.Position = point.Position;
            made.Add(fruit);
        }
        return made;
    }

    /// <summary>A fruit was picked; with the last one the seed shrinks away and leaves its field.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        base.OnChildRemoved(child);
        childCount--;
        if (childCount != 0) return;
        LocalScaleLerped = Vector3.Zero;
        SetParent(null);
    }

    /// <summary>A seed planted in a field is the field's and goes with it; a loose seed is saved as any object.</summary>
    public override JSONNode? ToJSON(JSONNode? node) => Parent is IOHarvestField || childCount <= 0 && currentState > 0 ? null : base.ToJSON(node);
}
