/*
 * Writes a tree of scene objects as nested JSON nodes and builds such a tree again, leaving the
 * values themselves to FieldCodec. Write sets the context's root and recurses through WriteNode.
 * Read works in two passes: BuildNode creates the objects and components and collects the "fields"
 * nodes in a shared pending list, then ReadFields fills them with the finished root as scope. A
 * part that does not fit is reported to the context and skipped, and the rest of the tree is still
 * built.
 */
using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// A tree of scene objects as a JSON document: name, active, layer (by name), tag, local position / rotation /
/// scale, components (type by short or full name, authored fields by name) and children.
/// <code>
/// { "name": "Apple", "layer": "Default", "position": [0, 0, 0],
///   "components": [ { "type": "SpriteRenderer", "fields": { "sprite": "…guid…" } } ],
///   "children": [ { "name": "Shadow" } ] }
/// </code>
/// </summary>
public static class SceneObjectDocument
{
    /// <summary>The keys a tree node may have (a template's root may also name a "base" and pin "$guid").</summary>
    public static readonly IReadOnlySet<string> NodeKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "name", "active", "layer", "tag", "position", "rotation", "eulerAngles", "scale", "components", "children",
    };

    public static JSONObject Write(SceneObject root, WriteContext ctx)
    {
        // WriteReference uses ctx.Root to tell in-tree targets from assets. The old root is put
        // back even after an exception, so a context can serve several writes, also one inside
        // another.
        var previous = ctx.Root;
        ctx.Root = root;
        try
        {
            return WriteNode(root, ctx, root.Name);
        }
        finally
        {
            ctx.Root = previous;
        }
    }

    /// <summary>
    /// The path only serves messages: a field "sprite" on a child is reported as
    /// "Apple/Shadow.SpriteRenderer.sprite".
    /// </summary>
    private static JSONObject WriteNode(SceneObject o, WriteContext ctx, string path)
    {
        var t = o.Transform;
        var node = new JSONObject
        {
            ["name"] = o.Name,
            ["active"] = o.ActiveSelf,
            ["layer"] = o.LayerName,
            ["tag"] = o.Tag,
            ["position"] = FieldCodec.Write(t.LocalPosition, typeof(Vector3), ctx),
            ["rotation"] = FieldCodec.Write(t.LocalRotation, typeof(Quaternion), ctx),
            ["scale"] = FieldCodec.Write(t.LocalScale, typeof(Vector3), ctx),
        };
        var comps = new JSONArray();
        foreach (var c in o.Components)
        {
            // The Transform is already covered by position, rotation and scale, and BuildNode
            // refuses one in the component list.
            if (c is Transform || !EngineObject.Alive(c)) continue;
            var type = c.GetType();
            var fields = new JSONObject();
            FieldCodec.WriteFields(c, fields, ctx, $"{path}.{type.Name}");
            comps.Add(new JSONObject { ["type"] = TypeRegistry.Components.NameOf(type), ["fields"] = fields });
        }
        // Empty lists are left out, here and for children; BuildNode takes a missing key as none.
        if (comps.Count > 0) node["components"] = comps;
        var children = new JSONArray();
        foreach (var child in t.Children)
        {
            if (!EngineObject.Alive(child)) continue;
            children.Add(WriteNode(child.SceneObject, ctx, $"{path}/{child.SceneObject.Name}"));
        }
        if (children.Count > 0) node["children"] = children;
        return node;
    }

    /// <summary>
    /// Builds a dormant tree from a document: first every object and component, then the fields, so that
    /// references anywhere inside the tree resolve. Problems go to <paramref name="ctx"/>; null only when the
    /// document is not an object at all.
    /// </summary>
    public static SceneObject? Read(JSONNode doc, ReadContext ctx, IReadOnlySet<string>? extraRootKeys = null)
    {
        if (doc is not JSONObject)
        {
            ctx.Report("", "a scene-object document must be a JSON object");
            return null;
        }
        // Filled depth first, an object's own components before those of its children, and read in
        // that order once the whole tree stands.
        var pending = new List<(Component Component, JSONNode Fields, string Field)>();
        var root = BuildNode(doc, ctx, "", pending, extraRootKeys);
        foreach (var (component, fields, field) in pending) FieldCodec.ReadFields(component, fields, ctx, root, field);
        return root;
    }

    /// <summary>
    /// Builds one object and, by recursion, those below it. The extra keys hold for the root alone,
    /// since children are built with null. Component fields are only queued here, because a
    /// reference in them may point to an object not yet built.
    /// </summary>
    private static SceneObject BuildNode(JSONNode node, ReadContext ctx, string parentPath, List<(Component, JSONNode, string)> pending, IReadOnlySet<string>? extraKeys)
    {
        // The name is settled first because the object and each message path need it. A missing
        // name quietly becomes "New Object"; one of the wrong kind does too, but is reported
        // below.
        string name = node.HasKey("name") && node["name"].IsString ? node["name"].Value : "New Object";
        string path = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
        var o = SceneObject.CreateDormant(name);
        foreach (var key in node.Keys)
            if (!NodeKeys.Contains(key) && (extraKeys == null || !extraKeys.Contains(key))) ctx.Report($"{path}.{key}", "unknown key of a scene object");

        if (node.HasKey("name") && !node["name"].IsString) ctx.Report($"{path}.name", "expected a string");
        // Read gives false for a key that is missing or doesn't fit, so the new object then keeps
        // its own default. The same goes for the properties that follow.
        if (Read<bool>(node, "active", ctx, path, out var active)) o.SetActiveSilently(active);
        if (Read<string>(node, "layer", ctx, path, out var layer) && layer != null) o.SetLayerSilently(Layers.NameToLayer(layer));
        if (Read<string>(node, "tag", ctx, path, out var tag) && tag != null) o.Tag = tag;
        var t = o.Transform;
        if (Read<Vector3>(node, "position", ctx, path, out var pos)) t.LocalPosition = pos;
        if (Read<Quaternion>(node, "rotation", ctx, path, out var rot)) t.LocalRotation = rot;
        // Comes after "rotation", so the angles win when a node has both. WriteNode writes only
        // "rotation".
        if (Read<Vector3>(node, "eulerAngles", ctx, path, out var euler)) t.LocalEulerAngles = euler;
        if (Read<Vector3>(node, "scale", ctx, path, out var scale)) t.LocalScale = scale;

        var comps = node["components"];
        // HasKey tells a list that is missing, which is fine, from a value of the wrong kind,
        // which is reported.
        if (node.HasKey("components") && comps is not JSONArray) ctx.Report($"{path}.components", "expected a list of components");
        if (comps is JSONArray list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var cn = list[i];
                string at = $"{path}.components[{i}]";
                if (cn is not JSONObject)
                {
                    ctx.Report(at, "expected a component object");
                    continue;
                }
                foreach (var key in cn.Keys)
                    if (key is not ("type" or "fields" or "index")) ctx.Report($"{at}.{key}", "unknown key of a component (fields go under \"fields\")");
                var typeName = cn["type"].Value;
                if (typeName == "Transform")
                {
                    ctx.Report($"{at}.type", "the Transform is given by position, rotation and scale");
                    continue;
                }
                if (!TypeRegistry.Components.TryResolve(typeName, out var type, out var error))
                {
                    ctx.Report($"{at}.type", error);
                    continue;
                }
                Component c;
                try
                {
                    // A component that cannot be created costs only its own entry: the exceptions
                    // named below are reported and the loop goes on. Others pass through and end
                    // the read.
                    c = o.AddComponent(type!);
                }
                catch (Exception ex) when (ex is ArgumentException or MissingMethodException or System.Reflection.TargetInvocationException)
                {
                    ctx.Report($"{at}.type", $"{typeName} cannot be created: {ex.Message}");
                    continue;
                }
                // Without a "fields" key nothing is queued and the component keeps its defaults.
                if (cn.HasKey("fields")) pending.Add((c, cn["fields"], $"{path}.{type!.Name}"));
            }
        }

        var children = node["children"];
        if (node.HasKey("children") && children is not JSONArray) ctx.Report($"{path}.children", "expected a list of objects");
        if (children is JSONArray kids)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                if (kids[i] is not JSONObject)
                {
                    ctx.Report($"{path}.children[{i}]", "expected an object");
                    continue;
                }
                var child = BuildNode(kids[i], ctx, path, pending, null);
                t.AddChildSilently(child.Transform);
            }
        }
        return o;
    }

    /// <summary>
    /// Reads one property of a node through FieldCodec, with no scope as these values hold no
    /// references. False means there is nothing to apply: the key is missing, the value was refused
    /// and reported, or it is null. A null string passes without a report, while a null for a value
    /// type such as bool is reported by TryRead.
    /// </summary>
    private static bool Read<T>(JSONNode node, string key, ReadContext ctx, string path, out T value)
    {
        value = default!;
        if (!node.HasKey(key)) return false;
        var holder = node[key];
        if (!FieldCodec.TryRead(holder, typeof(T), ctx, null, $"{path}.{key}", new NodeSite(node, key), 0, out var v) || v is null) return false;
        value = (T)v;
        return true;
    }
}
