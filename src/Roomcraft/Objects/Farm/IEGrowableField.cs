using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// A soil patch (kind GROWABLEFIELD): the shovel digs it until it is prepared, a plant is planted in it (by a seed
/// packet, or dropped on it), watering grows the plant, and when the plant has gone the patch is untilled again. Its
/// record ("name", and "child": the plant's record) is written through the wrapper that holds it.
/// </summary>
public class IEGrowableField : IEntity, IGrowingField
{
    /// <summary>Digging time, in seconds in all, that prepares a patch.</summary>
    public const float PrepareTime = 0.4f;

    /// <summary>Seconds after the plant has left before it is destroyed.</summary>
    public const float DestroyDelay = 1.2f;

    /// <summary>Seconds after the plant has left before the patch is untilled again.</summary>
    public const float ResetDelay = 0.5f;

    /// <summary>Untilled soil.</summary>
    public Sprite? nonCultivated;

    /// <summary>Prepared soil.</summary>
    public Sprite? cultivated;

    /// <summary>The plant in this patch.</summary>
    [NonSerializedField] public IObject? growable;

    /// <summary>Digging time accumulated so far; never reset, so a patch dug once is prepared again at once.</summary>
    [NonSerializedField] public float fieldReadyTime;

    [NonSerializedField] public bool isFieldReady;

    protected SpriteRenderer? fieldRenderer;

    private IGrowable? Plant => growable != null ? growable as IGrowable : null;

    public override void Init()
    {
        id = ID.GROWABLEFIELD;
        fieldRenderer = SceneObject.GetComponent<SpriteRenderer>();
    }

    public bool IsFieldReady() => isFieldReady;

    public bool IsPlantReady() => Plant is { } plant && plant.GrowthCompleted();

    public bool PrepareField()
    {
        if (growable != null || isFieldReady) return false;
        fieldReadyTime += Time.DeltaTime;
        if (fieldReadyTime < PrepareTime) return false;
        isFieldReady = true;
        ShowSoil(cultivated);
        StartRoutine(IOPlant.ScaleRoutine(Transform, new Vector3(0.5f), Vector3.One, 1.7f, EasingKind.EaseOutQuad, null, null));
        return true;
    }

    public virtual bool CultivateGrowable()
    {
        var plant = Plant;
        if (plant == null) return false;
        if (plant.GrowthCompleted()) return true;
        if (plant.GrowthStarted() && fieldRenderer != null) fieldRenderer.Enabled = false;
        plant.Grow();
        return false;
    }

    public void ResetField()
    {
        ShowSoil(nonCultivated);
        if (fieldRenderer != null) fieldRenderer.Enabled = true;
        isFieldReady = false;
    }

    /// <summary>Plants a plant (kind GROWABLE) in a prepared, empty patch.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (growable != null || !isFieldReady) return false;
        if (interactee.id != ID.GROWABLE) return base.OnHandleInteractee(interactee);
        interactee.SetParent(this);
        interactee.MoveTo(new Vector3(0f, 0f, -0.001f), null, isLocal: true);
        interactee.isStatic = true;
        growable = interactee;
        return true;
    }

    /// <summary>The plant has left: it is destroyed a little later, and the patch is untilled again.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (!ReferenceEquals(child, growable)) return;
        growable = null;
        var gone = child.SceneObject;
        LateExec(() =>
        {
            if (EngineObject.Alive(gone)) Destroy(gone);
        }, new WaitForSeconds(DestroyDelay));
        LateExec(ResetField, new WaitForSeconds(ResetDelay));
    }

    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node) ?? new JSONObject();
        saved["name"] = SceneObject.Name;
        var record = growable != null ? growable.ToJSON(null) : FirstKeptRecord;
        if (record != null && record.Count > 0) saved["child"] = record;
        return saved;
    }

    /// <summary>
    /// A saved "child" is planted again: the patch counts as prepared, the plant is made from its record, planted and
    /// restored. A record whose template no pack holds is kept and written back; the patch stays as it was.
    /// </summary>
    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull || !node.HasKey("child") || growable != null) return;
        var sys = BoundSystem;
        if (sys == null) return;
        bool wasReady = isFieldReady;
        isFieldReady = true;
        var made = sys.RestoreCarried(this, node["child"], placed: plant => OnHandleInteractee(plant));
        if (made == null || !ReferenceEquals(made, growable))
        {
            isFieldReady = wasReady;
            if (made != null) Log.Warning($"{Name}: the saved '{made.Name}' is not a plant; it is left where it was saved.");
            return;
        }
        if (Plant is { } plant && !plant.GrowthStarted()) ShowSoil(cultivated);
    }

    private void ShowSoil(Sprite? sprite)
    {
        if (fieldRenderer != null && sprite != null) fieldRenderer.Sprite = sprite;
    }
}
