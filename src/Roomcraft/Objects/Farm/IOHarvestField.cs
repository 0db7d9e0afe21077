using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// A harvest field (kind HARVESTFIELD): dug with the shovel for half a second in one go, it takes a seed, which the
/// hand sprinkler waters until its fruits bloom. It saves nothing: a room entered again shows it untilled and empty.
/// </summary>
public class IOHarvestField : IObject
{
    /// <summary>Digging time, in one hover, that digs the field.</summary>
    public const float DigTime = 0.5f;

    /// <summary>[0] untilled, [1] dug.</summary>
    public List<Sprite> harvestState = new();

    protected SpriteRenderer? spriteRenderer;

    /// <summary>The planted seed.</summary>
    [NonSerializedField] public IOSeed? seed;

    /// <summary>0 untilled, 1 dug.</summary>
    [NonSerializedField] public int currentState;

    /// <summary>Seconds of digging in the current hover.</summary>
    [NonSerializedField] public float harvestingTime;

    public override void Init()
    {
        base.Init();
        id = ID.HARVESTFIELD;
        spriteRenderer = SceneObject.GetComponent<SpriteRenderer>();
    }

    /// <summary>One frame of digging; after half a second the callback runs (the shovel's dig) and the field is dug.</summary>
    public void HarvestField(Action? callback)
    {
        if (seed != null || currentState == 1) return;
        harvestingTime += Time.DeltaTime;
        if (harvestingTime < DigTime) return;
        callback?.Invoke();
        StartRoutine(Dig());
    }

    private IEnumerator Dig()
    {
        if (currentState == 1) yield break;
        LocalScaleLerped = new Vector3(0.5f);
        currentState++;
        yield return new WaitForSeconds(0.25f);
        currentState %= 2;
        UpdateState();
        LocalScaleLerped = Vector3.One;
    }

    public void ResetHarvestField() => harvestingTime = 0f;

    /// <summary>One frame of watering for the seed; once it has sprouted it goes behind the soil, shown untilled again.</summary>
    public void StartGrowing()
    {
        if (seed == null) return;
        if (seed.currentState == 1 && currentState != 0)
        {
            currentState = 0;
            var p = seed.LocalPosition;
            seed.LocalPosition = new Vector3(p.X, p.Y, 0.5f);
            UpdateState();
        }
        seed.WateringSeed();
    }

    public void UpdateState()
    {
        if (spriteRenderer != null && currentState >= 0 && currentState < harvestState.Count && harvestState[currentState] != null)
            spriteRenderer.Sprite = harvestState[currentState];
    }

    /// <summary>Takes a seed (kind SEED) into a dug, empty field.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (seed != null || currentState != 1) return false;
        if (interactee.id != ID.SEED || interactee is not IOSeed planted) return false;
        planted.SetParent(this);
        planted.MoveTo(new Vector3(0f, 0f, -1f), null, isLocal: true);
        planted.isStatic = true;
        seed = planted;
        return true;
    }

    /// <summary>The seed has gone (its last fruit was picked): destroyed a second later.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (!ReferenceEquals(child, seed)) return;
        seed = null;
        var gone = child.SceneObject;
        LateExec(() =>
        {
            if (EngineObject.Alive(gone)) Destroy(gone);
        }, new WaitForSeconds(1f));
    }

    /// <summary>A field is part of the scene and keeps nothing.</summary>
    public override JSONNode? ToJSON(JSONNode? node) => node;
}
