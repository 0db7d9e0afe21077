using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a layer, a tag, a <see cref="Transform"/> and components.
/// A scene object lives either in a loaded scene or, dormant, inside a template (no life cycle runs there).
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private int layer;
    internal Scene? scene;
    internal bool dormant;

    /// <summary>Creates an object at the root of the scene that receives new objects (the active scene).</summary>
    public SceneObject(string name = "New Object") : this(name, dormant: false)
    {
    }

    public SceneObject(string name, params Type[] componentTypes) : this(name, dormant: false)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal SceneObject(string name, bool dormant)
    {
        Name = name;
        this.dormant = dormant;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (!dormant)
        {
            GameEngine.Current.Scenes.SceneForNewObjects.AddRoot(this);
        }
    }

    /// <summary>Creates a dormant object for building a template; it belongs to no scene and runs no life cycle.</summary>
    public static SceneObject CreateDormant(string name) => new(name, dormant: true);

    public Transform Transform { get; }

    public Scene? Scene => Transform.Root.SceneObject.scene;

    /// <summary>True for objects that belong to a template (never live).</summary>
    public bool IsDormant => dormant;

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            GameEngine.CurrentOrNull?.OnLayerChanged(this);
        }
    }

    /// <summary>The layer by its name (see <see cref="Layers"/>).</summary>
    public string LayerName
    {
        get => Layers.LayerToName(layer);
        set => Layer = Layers.NameToLayer(value);
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (dormant || DestroyRequested) return false;
            for (var t = Transform; t != null; t = t.parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        if (dormant || DestroyRequested)
        {
            activeSelf = value;
            return;
        }
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) GameEngine.Current.OnHierarchyActiveChanged(this, isActive);
    }

    public IReadOnlyList<Component> Components => components;

    // ---- components -------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInternal(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("An object has exactly one Transform.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        return AddComponentInternal(c);
    }

    private Component AddComponentInternal(Component c)
    {
        if (c is Transform) throw new ArgumentException("An object has exactly one Transform.");
        c.Attach(this);
        components.Add(c);
        if (!dormant)
        {
            var engine = GameEngine.Current;
            engine.Register(c);
            if (ActiveInHierarchy) engine.DeliverCreate(c, enable: true);
        }
        return c;
    }

    /// <summary>Adds a component without running its life cycle; used while building trees that are activated as a whole.</summary>
    internal void AddComponentSilently(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].DestroyRequested) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.DestroyRequested) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.DestroyRequested) results.Add(t);
    }

    /// <summary>Self first, then the parent chain. Inactive objects are searched only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy && !t.SceneObject.dormant) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy && !t.SceneObject.dormant) continue;
            foreach (var c in t.SceneObject.components)
                if (c is T x && !c.DestroyRequested) result.Add(x);
        }
        return result.ToArray();
    }

    /// <summary>Self, then the children depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !SearchableWhenActiveOnly) return null;
        return FindInChildren(this, includeInactive);

        static T? FindInChildren(SceneObject o, bool inactive)
        {
            if (!inactive && !o.activeSelf) return null;
            var c = o.GetComponent<T>();
            if (c != null) return c;
            var children = o.Transform.children;
            for (int i = 0; i < children.Count; i++)
            {
                var r = FindInChildren(children[i].SceneObject, inactive);
                if (r != null) return r;
            }
            return null;
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        if (!includeInactive && !SearchableWhenActiveOnly) return;
        Collect(this, results, includeInactive);

        static void Collect(SceneObject o, List<T> results, bool inactive)
        {
            if (!inactive && !o.activeSelf) return;
            foreach (var c in o.components)
                if (c is T t && !c.DestroyRequested) results.Add(t);
            var children = o.Transform.children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, results, inactive);
        }
    }

    /// <summary>
    /// Whether a search of the active part starts here: the object must be active in the hierarchy, not only by its
    /// own flag (below it, the own flags decide). A template is searched by its own flags.
    /// </summary>
    private bool SearchableWhenActiveOnly => dormant ? activeSelf : ActiveInHierarchy;

    // ---- messages by name are in MessageDispatch (engine services) ------------------------------------------

    // ---- static look-ups --------------------------------------------------------------------------------

    /// <summary>All live components of a type across the loaded scenes (and persistent objects), in creation order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => GameEngine.Current.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => GameEngine.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>The first active object with this name in the loaded scenes, or a path "a/b/c" from a root.</summary>
    public static SceneObject? Find(string nameOrPath) => GameEngine.Current.FindObject(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => GameEngine.Current.FindWithTag(tag);

    /// <summary>Keeps a root object (and its tree) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so == null || so.dormant) return;
        GameEngine.Current.Scenes.MakePersistent(so.Transform.Root.SceneObject);
    }

    private protected override void RequestDestroy(float delay)
    {
        if (dormant)
        {
            DestroyRequested = true;
            return;
        }
        GameEngine.Current.RequestDestroy(this, delay);
    }

    private protected override void DestroyNow()
    {
        if (dormant)
        {
            DestroyRequested = true;
            return;
        }
        GameEngine.Current.DestroyObjectNow(this);
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void SetLayerSilently(int value) => layer = value;


    internal Vector3 DebugPosition => Transform.Position;
}
