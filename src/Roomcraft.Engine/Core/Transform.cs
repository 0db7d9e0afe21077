using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// Position (z is depth: smaller is nearer the viewer), rotation and scale of a scene object, relative to its
/// parent, with the world values derived and cached. Matrices use the row-vector convention of System.Numerics:
/// world = scale * rotation * translation * parentWorld.
/// The hierarchy links are tested by reference: a destroyed parent compares equal to null, yet its subtree keeps
/// its world values until the end of the frame.
/// </summary>
public sealed class Transform : Component
{
    [SerializeField] private Vector3 localPosition;
    [SerializeField] private Quaternion localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 localScale = Vector3.One;

    internal Transform? parent;
    internal readonly List<Transform> children = new(0);

    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private bool worldDirty = true;
    private bool inverseDirty = true;

    /// <summary>Bumped whenever the world pose of this transform may have changed (for caches of derived data).</summary>
    internal uint WorldStamp { get; private set; } = 1;

    // Told when the world pose may have changed: usually none or one (a renderer or a collider), so the first has a
    // field of its own.
    private ITransformWatcher? watcher;
    private ITransformWatcher[]? moreWatchers;
    private int moreWatcherCount;

    // ---- local values -------------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Normalise(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value.X, value.Y, value.Z);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Normalise(rotation);
        MarkDirty();
    }

    // ---- world values -----------------------------------------------------------------------------------

    public Vector3 Position
    {
        get
        {
            if (parent is null) return localPosition;
            EnsureWorld();
            return localToWorld.Translation;
        }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent is null) return localRotation;
            EnsureWorld();
            return worldRotation;
        }
        set
        {
            localRotation = parent is null ? Normalise(value) : Normalise(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value.X, value.Y, value.Z);
    }

    /// <summary>The world scale as the product of the local scales along the chain (exact without rotation).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent is null) return localScale;
            EnsureWorld();
            return lossyScale;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = Normalise(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Normalise(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = SafeInverse(localToWorld);
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>A direction rotated into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A vector transformed with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void Translate(Vector3 delta, bool relativeToSelf = false)
    {
        Position += relativeToSelf ? TransformDirection(delta) : delta;
    }

    /// <summary>Rotates by Euler angles in degrees, about the local axes (default) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Mathx.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);
        if (relativeToSelf) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Mathx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    // ---- hierarchy ------------------------------------------------------------------------------------------

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public bool IsChildOf(Transform? other)
    {
        if (other is null) return false;
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: the root of its scene) as the last sibling.
    /// With <paramref name="keepWorld"/> the world pose is kept, also under rotated, scaled and mirrored parents.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (ReferenceEquals(newParent, parent) && newParent is not null) return;
        if (newParent is not null && newParent.DestroyRequested)
        {
            Log.Error($"Cannot move {SceneObject.Name} under {newParent.SceneObject.Name}: it was destroyed.");
            return;
        }
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot make {newParent.SceneObject.Name} the parent of its own ancestor {SceneObject.Name}.");
            return;
        }
        var so = SceneObject;
        if (newParent is not null && newParent.SceneObject.dormant != so.dormant)
            throw new InvalidOperationException("Template objects and live objects cannot be parented to each other.");

        Matrix4x4 world = default;
        Vector3 oldLossy = default;
        if (keepWorld)
        {
            world = LocalToWorldMatrix;
            oldLossy = LossyScale;
        }

        bool wasActive = so.ActiveInHierarchy;
        var oldScene = Root.SceneObject.scene;
        bool wasRoot = parent is null;
        if (parent is null)
        {
            if (newParent is null) return; // already a root
            oldScene?.RemoveRoot(so);
        }
        else
        {
            parent.children.Remove(this);
        }

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
        }
        else
        {
            (oldScene ?? GameEngine.CurrentOrNull?.Scenes.SceneForNewObjects)?.AddRoot(so);
        }

        if (keepWorld) ApplyWorldMatrix(world, oldLossy);
        MarkDirty();

        if (!so.dormant && !so.DestroyRequested)
        {
            bool isActive = so.ActiveInHierarchy;
            var engine = GameEngine.Current;
            if (wasActive != isActive) engine.OnHierarchyActiveChanged(so, isActive);
            engine.OnParentChanged(this, wasRoot);
        }
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return SceneObject.scene?.IndexOfRoot(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is not null)
        {
            var list = parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            SceneObject.scene?.MoveRoot(SceneObject, index);
        }
        GameEngine.CurrentOrNull?.OnSiblingOrderChanged(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a descendant by a path "a/b/c" of child names. Inactive children count.</summary>
    public Transform? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var t = this;
        int start = 0;
        while (t is not null && start <= nameOrPath.Length)
        {
            int slash = nameOrPath.IndexOf('/', start);
            var part = slash < 0 ? nameOrPath.AsSpan(start) : nameOrPath.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (part.SequenceEqual(c.SceneObject.Name) && !c.DestroyRequested)
                {
                    next = c;
                    break;
                }
            }
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
        return null;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name && !c.DestroyRequested) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The path of child names from <paramref name="ancestor"/> (exclusive) to this transform.</summary>
    public string GetPath(Transform? ancestor = null)
    {
        var parts = new List<string>();
        for (var t = this; t is not null && !ReferenceEquals(t, ancestor); t = t.parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // ---- internals ------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts telling <paramref name="watcher"/> when this transform's world pose may have changed: at every change of
    /// the transform itself, and at a change of an ancestor unless the transform's world values were not read since
    /// the last time it was told (it is dirty already, and the watcher still has that telling to act on). So a watcher
    /// brings its cache up to date from the world values when it acts, and is told again at the next change.
    /// </summary>
    internal void AddWatcher(ITransformWatcher added)
    {
        if (watcher is null)
        {
            watcher = added;
            return;
        }
        moreWatchers ??= new ITransformWatcher[2];
        if (moreWatcherCount == moreWatchers.Length) Array.Resize(ref moreWatchers, moreWatcherCount * 2);
        moreWatchers[moreWatcherCount++] = added;
    }

    internal void RemoveWatcher(ITransformWatcher removed)
    {
        if (ReferenceEquals(watcher, removed))
        {
            if (moreWatcherCount == 0)
            {
                watcher = null;
                return;
            }
            // The last of the others takes the first place.
            watcher = moreWatchers![--moreWatcherCount];
            moreWatchers[moreWatcherCount] = null!;
            return;
        }
        for (int i = 0; i < moreWatcherCount; i++)
        {
            if (!ReferenceEquals(moreWatchers![i], removed)) continue;
            moreWatchers[i] = moreWatchers[--moreWatcherCount];
            moreWatchers[moreWatcherCount] = null!;
            return;
        }
    }

    private void MarkDirty()
    {
        if (!worldDirty || children.Count == 0)
        {
            MarkDirtyRecursive(this);
            return;
        }
        // Already dirty: every descendant is dirty too (a clean node never has a dirty ancestor), and everything
        // watching them was told when they became dirty.
        WorldStamp++;
        if (watcher is not null) Notify();
    }

    private void Notify()
    {
        watcher!.WorldPoseChanged(this);
        for (int i = 0; i < moreWatcherCount; i++) moreWatchers![i].WorldPoseChanged(this);
    }

    private static void MarkDirtyRecursive(Transform t)
    {
        t.worldDirty = true;
        t.inverseDirty = true;
        t.WorldStamp++;
        if (t.watcher is not null) t.Notify();
        var list = t.children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.worldDirty) MarkDirtyRecursive(c);
            else c.WorldStamp++;
        }
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.EnsureWorld();
            localToWorld = local * parent.localToWorld;
            worldRotation = parent.worldRotation * localRotation;
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
        inverseDirty = true;
    }

    /// <summary>Gives this transform the world pose <paramref name="world"/> under its current parent.</summary>
    internal void SetWorldPose(in Matrix4x4 world, Vector3 lossyScale)
    {
        ApplyWorldMatrix(world, lossyScale);
        MarkDirty();
    }

    /// <summary>Sets the local values so that the world matrix becomes <paramref name="world"/> under the current parent.</summary>
    private void ApplyWorldMatrix(Matrix4x4 world, Vector3 oldLossy)
    {
        Matrix4x4 local = world;
        Vector3 parentLossy = Vector3.One;
        if (parent is not null)
        {
            local = world * parent.WorldToLocalMatrix;
            parentLossy = parent.LossyScale;
        }
        // Preferred sign pattern of the new local scale: what the old world scale divided by the parent's gives.
        var preferred = new Vector3(Sign(oldLossy.X) * Sign(parentLossy.X), Sign(oldLossy.Y) * Sign(parentLossy.Y), Sign(oldLossy.Z) * Sign(parentLossy.Z));
        Decompose(local, preferred, out localPosition, out localRotation, out localScale);
    }

    private static float Sign(float v) => v < 0 ? -1f : 1f;

    internal static void Decompose(in Matrix4x4 m, Vector3 preferredSigns, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = m.Translation;
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        float sx = r0.Length(), sy = r1.Length(), sz = r2.Length();
        float det = Vector3.Dot(r0, Vector3.Cross(r1, r2));
        var signs = preferredSigns;
        float signProduct = signs.X * signs.Y * signs.Z;
        if ((det < 0) != (signProduct < 0)) signs = det < 0 ? new Vector3(-1, 1, 1) : Vector3.One;
        sx *= signs.X;
        sy *= signs.Y;
        sz *= signs.Z;
        scale = new Vector3(sx, sy, sz);
        const float tiny = 1e-12f;
        if (MathF.Abs(sx) < tiny || MathF.Abs(sy) < tiny || MathF.Abs(sz) < tiny)
        {
            rotation = Quaternion.Identity;
            return;
        }
        r0 /= sx;
        r1 /= sy;
        r2 /= sz;
        var rm = new Matrix4x4(r0.X, r0.Y, r0.Z, 0, r1.X, r1.Y, r1.Z, 0, r2.X, r2.Y, r2.Z, 0, 0, 0, 0, 1);
        rotation = Normalise(Quaternion.CreateFromRotationMatrix(rm));
    }

    private static Matrix4x4 SafeInverse(in Matrix4x4 m)
    {
        // A zero scale makes the matrix singular; invert what can be inverted and drop the collapsed axes.
        Decompose(m, Vector3.One, out var p, out var r, out var s);
        var inv = new Vector3(s.X == 0 ? 0 : 1 / s.X, s.Y == 0 ? 0 : 1 / s.Y, s.Z == 0 ? 0 : 1 / s.Z);
        return Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(r)) * Matrix4x4.CreateScale(inv);
    }

    private static Quaternion Normalise(Quaternion q)
    {
        float l = q.LengthSquared();
        if (l < 1e-20f) return Quaternion.Identity;
        if (MathF.Abs(l - 1f) < 1e-6f) return q;
        return Quaternion.Normalize(q);
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    /// <summary>Appends a child without life-cycle side effects (template and copy building).</summary>
    internal void AddChildSilently(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    internal void RemoveChildSilently(Transform child)
    {
        children.Remove(child);
        child.parent = null;
        child.MarkDirty();
    }
}

/// <summary>Something that caches what a transform's world pose gives and must hear when that pose may change.</summary>
internal interface ITransformWatcher
{
    void WorldPoseChanged(Transform transform);
}
