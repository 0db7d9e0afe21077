using System.Collections;

namespace Roomcraft.Engine;

/// <summary>Marks a private or protected field as authored: it is copied by Instantiate and stored in templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Excludes a public field from the authored fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute
{
}

/// <summary>Something attached to a <see cref="SceneObject"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>A component is named after its object.</summary>
    public override string Name
    {
        get => sceneObject?.Name ?? base.Name;
        set
        {
            if (sceneObject is not null) sceneObject.Name = value;
            else base.Name = value;
        }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    // Reference tests on the owner: a destroyed owner compares equal to null but still holds this component.
    internal bool IsAttached => sceneObject is not null;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    private protected override void RequestDestroy(float delay)
    {
        if (this is Transform) throw new InvalidOperationException("A Transform is destroyed with its object.");
        if (sceneObject is null || sceneObject.dormant)
        {
            DestroyRequested = true;
            sceneObject?.RemoveComponent(this);
            return;
        }
        GameEngine.Current.RequestDestroy(this, delay);
    }

    private protected override void DestroyNow()
    {
        if (sceneObject is null || sceneObject.dormant)
        {
            DestroyRequested = true;
            sceneObject?.RemoveComponent(this);
            return;
        }
        GameEngine.Current.DestroyComponentNow(this);
    }
}

/// <summary>
/// A component with an enabled flag, the life-cycle callbacks and routines. Game components derive from it.
/// Order: OnCreate, OnEnable (when the object is active), Start before the first Update, then Update /
/// LateUpdate / FixedUpdate every frame while active and enabled, OnDisable, OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField] private bool enabled = true;

    internal bool createDelivered;   // OnCreate ran
    internal bool enableDelivered;   // OnEnable ran and OnDisable did not yet
    internal bool startDelivered;
    internal bool startQueued;
    internal int updateSlot = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsAttached || SceneObject.dormant || DestroyRequested) return;
            GameEngine.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enableDelivered && !DestroyRequested;

    internal void SetEnabledSilently(bool value) => enabled = value;

    // ---- life cycle -------------------------------------------------------------------------------------

    /// <summary>Called once, when the object is first active (at once for an object created active).</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    // ---- routines -----------------------------------------------------------------------------------------

    /// <summary>Starts a routine hosted by this component; it runs synchronously to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameEngine.Current.Routines.Start(this, routine);

    /// <summary>Stops a routine; a finished or unknown one is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
    }

    public void StopAllRoutines() => GameEngine.CurrentOrNull?.Routines.StopAll(this);

    // ---- delayed and repeating calls ---------------------------------------------------------------------

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds unless the component is destroyed first.</summary>
    public void Invoke(Action action, float delay) => GameEngine.Current.Timers.Add(this, action, null, delay, -1f);

    /// <summary>Calls one of this component's own parameterless methods by name after a delay.</summary>
    public void Invoke(string methodName, float delay) => GameEngine.Current.Timers.Add(this, MethodAction(methodName), methodName, delay, -1f);

    public void InvokeRepeating(Action action, float delay, float rate) => GameEngine.Current.Timers.Add(this, action, null, delay, Math.Max(rate, 0f));

    public void InvokeRepeating(string methodName, float delay, float rate) => GameEngine.Current.Timers.Add(this, MethodAction(methodName), methodName, delay, Math.Max(rate, 0f));

    public void CancelInvoke() => GameEngine.CurrentOrNull?.Timers.Cancel(this, null);

    public void CancelInvoke(string methodName) => GameEngine.CurrentOrNull?.Timers.Cancel(this, methodName);

    /// <summary>Cancels the calls of <paramref name="action"/> started with Invoke or InvokeRepeating.</summary>
    public void CancelInvoke(Action action) => GameEngine.CurrentOrNull?.Timers.CancelAction(this, action);

    public bool IsInvoking() => GameEngine.CurrentOrNull?.Timers.IsInvoking(this, null) ?? false;

    public bool IsInvoking(string methodName) => GameEngine.CurrentOrNull?.Timers.IsInvoking(this, methodName) ?? false;

    private Action MethodAction(string methodName)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null)
        {
            Log.Warning($"Trying to invoke method {GetType().Name}.{methodName} couldn't be called.");
            return static () => { };
        }
        return () => m.Invoke(this, null);
    }
}
