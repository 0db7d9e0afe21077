using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// A ground sprinkler fixed in the room: once the pipe that feeds it is repaired, its tap switches it on (state 1: the
/// growing fields inside its area are collected and watered every frame, the spray runs) and off.
/// </summary>
public class GroundSprinkler : IObject
{
    /// <summary>Most colliders the area query considers.</summary>
    public const int ResultCapacity = 75;

    public ParticleSystem? sprinkleEffect;

    /// <summary>The tap that switches it.</summary>
    public IOSimpleTap? tap;

    /// <summary>The watered area.</summary>
    public BoxCollider2D? areaCollider;

    [NonSerializedField] public Sprinkler sprinkler = new();

    /// <summary>The area query filters by nothing; it carries the interactable layer without applying it.</summary>
    protected ContactFilter2D sprinklerFilter;

    protected Collider2D[] results = new Collider2D[ResultCapacity];

    [NonSerializedField] public bool isON;

    /// <summary>False while the pipe feeding it is broken: taps do nothing.</summary>
    [NonSerializedField] public bool isFixed;

    private IOSimpleTap? subscribed;

    public override void Init()
    {
        base.Init();
        isStatic = true;
        if (subscribed != null) subscribed.OnTapped -= OnTap;
        subscribed = tap;
        if (tap != null) tap.OnTapped += OnTap;
        sprinkler = new Sprinkler();
        sprinklerFilter = new ContactFilter2D().NoFilter();
        sprinklerFilter.layerMask = Layers.GetMask(Layer.Interactable);
        results = new Collider2D[ResultCapacity];
        sprinkleEffect?.Stop();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnTapped -= OnTap;
        subscribed = null;
        base.OnDestroy();
    }

    /// <summary>The tap changed: on in its state 1, off otherwise; nothing while the pipe is broken.</summary>
    public void OnTap(int state)
    {
        if (!isFixed || tap == null) return;
        isON = tap.CurrentState == 1;
        if (isON)
        {
            AddGrowingField();
            sprinkleEffect?.Play();
        }
        else
        {
            sprinkler.ClearFieldList();
            sprinkleEffect?.Stop();
        }
    }

    /// <summary>Collects the growing fields inside the area, as it is at this moment.</summary>
    public void AddGrowingField()
    {
        var sys = BoundSystem;
        if (areaCollider == null || sys == null) return;
        int n = Physics2D.OverlapCollider(areaCollider, sprinklerFilter, results);
        for (int i = 0; i < n; i++)
        {
            var hit = results[i];
            if (hit == null) continue;
            if (sys.GetIEntityByInstanceId(hit.InstanceId) is IGrowingField field) sprinkler.AddField(field);
        }
        Array.Clear(results, 0, n);
    }

    public override void IUpdate()
    {
        base.IUpdate();
        if (isON) sprinkler.Watering();
    }

    /// <summary>
    /// The pipe says whether it runs: the tap goes to state 1, showing its running picture at once (without a sound and
    /// without telling its listeners again), and the sprinkler follows it.
    /// </summary>
    public void Startsprinkler(bool isPipeFixed)
    {
        isFixed = isPipeFixed;
        if (tap == null) return;
        tap.CurrentState = 1;
        tap.ShowState();
        OnTap(1);
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    public override JSONNode? ToJSON(JSONNode? node) => node;
}
