using System.Collections;
using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// Copies of live objects and templates: the tree is rebuilt, authored fields copied, references into the copied
/// tree remapped to the copies, references to assets and outside objects kept, run-time fields left at their
/// defaults; then the copy comes to life (OnCreate/OnEnable) before Instantiate returns.
/// </summary>
public static class Instantiator
{
    private const int MaxDepth = 10;

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var (root, result) = CopyTree(original, parent, worldPositionStays, null, null);
        Finish(root);
        return result;
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
    {
        var (root, result) = CopyTree(original, parent, false, position, rotation);
        Finish(root);
        return result;
    }

    /// <summary>
    /// Brings a freshly built dormant tree (one nobody else holds, such as a scene root just read from a document)
    /// to life as it is, without copying or renaming it: it joins the scene that receives new objects.
    /// </summary>
    public static SceneObject BringToLife(SceneObject dormantRoot)
    {
        ArgumentNullException.ThrowIfNull(dormantRoot);
        if (!dormantRoot.IsDormant) throw new ArgumentException("The tree is live already.", nameof(dormantRoot));
        if (dormantRoot.Transform.Parent is not null) throw new ArgumentException("Only a root can be brought to life.", nameof(dormantRoot));
        MakeLive(dormantRoot);
        GameEngine.Current.Scenes.SceneForNewObjects.AddRoot(dormantRoot);
        Finish(dormantRoot);
        return dormantRoot;
    }

    /// <summary>A dormant copy (for templates made from live objects or from other templates).</summary>
    public static SceneObject CopyDormant(SceneObject original)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, map, dormant: true);
        CopyAllFields(map);
        return copy;
    }

    private static void Finish(SceneObject root)
    {
        if (root.IsDormant) return;
        GameEngine.Current.BringToLife(root);
    }

    private static (SceneObject Root, T Result) CopyTree<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        SceneObject source = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated.", nameof(original)),
        };
        if (source.DestroyRequested && !source.IsDormant) throw new ArgumentException("The object to copy was destroyed.", nameof(original));
        var engine = GameEngine.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(source, map, dormant: true);
        copy.Name = source.Name + "(Clone)";
        CopyAllFields(map);

        // Place the copy: it joins the live world (still without life cycle) and then gets its pose.
        MakeLive(copy);
        var t = copy.Transform;
        if (parent != null)
        {
            parent.AddChildSilently(t);
        }
        else
        {
            engine.Scenes.SceneForNewObjects.AddRoot(copy);
        }
        if (position.HasValue)
        {
            t.Position = position.Value;
            t.Rotation = rotation ?? Quaternion.Identity;
        }
        else if (parent != null && worldPositionStays && !source.IsDormant)
        {
            // The whole world pose, scale included, as SetParent keeping the world pose would leave it.
            t.SetWorldPose(source.Transform.LocalToWorldMatrix, source.Transform.LossyScale);
        }

        T result = original switch
        {
            SceneObject => (T)(EngineObject)copy,
            _ => (T)map[original],
        };
        return (copy, result);
    }

    private static void MakeLive(SceneObject o)
    {
        o.dormant = false;
        foreach (var c in o.Transform.children) MakeLive(c.SceneObject);
    }

    private static SceneObject CopyStructure(SceneObject src, Dictionary<EngineObject, EngineObject> map, bool dormant)
    {
        var dst = new SceneObject(src.Name, dormant: true)
        {
            Tag = src.Tag,
        };
        dst.SetLayerSilently(src.Layer);
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.DestroyRequested && !src.IsDormant) continue;
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AddComponentSilently(made);
            map[c] = made;
        }
        foreach (var child in src.Transform.children)
        {
            if (child.DestroyRequested && !src.IsDormant) continue;
            var cc = CopyStructure(child.SceneObject, map, dormant);
            dst.Transform.AddChildSilently(cc.Transform);
        }
        return dst;
    }

    private static void CopyAllFields(Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var (from, to) in map.ToArray())
        {
            if (from is not Component src || from is Transform) continue;
            var dst = (Component)to;
            CopyFields(src, dst, map, 0);
            if (src is Behaviour sb && dst is Behaviour db) db.SetEnabledSilently(sb.Enabled);
        }
    }

    /// <summary>Copies the authored fields of one object into another of the same type.</summary>
    public static void CopyFields(object src, object dst, IDictionary<EngineObject, EngineObject>? map, int depth)
    {
        foreach (var f in AuthoredFields.Of(src.GetType()))
        {
            var value = f.GetValue(src);
            f.SetValue(dst, CopyValue(value, f.FieldType, map, depth));
        }
    }

    private static object? CopyValue(object? value, Type declared, IDictionary<EngineObject, EngineObject>? map, int depth)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (value is EngineObject eo)
        {
            if (map != null && map.TryGetValue(eo, out var mapped)) return mapped;
            return eo;
        }
        if (AuthoredFields.IsValueLike(type)) return value;
        if (depth >= MaxDepth) return null;
        if (type.IsArray && AuthoredFields.IsListLike(type, out var et))
        {
            var srcArr = (Array)value;
            var arr = Array.CreateInstance(et, srcArr.Length);
            for (int i = 0; i < srcArr.Length; i++) arr.SetValue(CopyValue(srcArr.GetValue(i), et, map, depth + 1), i);
            return arr;
        }
        if (AuthoredFields.IsListLike(type, out var lt))
        {
            var srcList = (IList)value;
            var list = (IList)Activator.CreateInstance(type, srcList.Count)!;
            foreach (var item in srcList) list.Add(CopyValue(item, lt, map, depth + 1));
            return list;
        }
        if (type.IsValueType)
        {
            // A struct holding references: copy its authored fields into a boxed copy.
            var boxed = Activator.CreateInstance(type)!;
            CopyFields(value, boxed, map, depth + 1);
            return boxed;
        }
        if (AuthoredFields.IsPlainRecord(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(value, copy, map, depth + 1);
            return copy;
        }
        // Anything else (dictionaries, interfaces to services) is shared as it is.
        return value;
    }
}
