/*
 * Turns the authored fields of an object into JSON nodes and back, using reflection. WriteFields
 * calls Write for each field, and Write calls WriteFields again for nested records; ReadFields and
 * TryRead mirror this on the way in. The field path and the depth travel down each recursion, so a
 * problem names its exact spot and nesting ends past MaxDepth. References to engine objects take
 * their own route: a target inside the tree becomes an object with a "ref" key, an asset becomes a
 * GUID string. WriteContext.Root must be set before writing, and a scope passed when reading, for
 * in-tree references to work.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Roomcraft.Engine;

/// <summary>The settings of one document write: how assets are named and which tree in-tree references point into.</summary>
public sealed class WriteContext
{
    private readonly List<ContentProblem> problems = new();

    public WriteContext(IAssetResolver? assets = null, string document = "")
    {
        Assets = assets;
        Document = document;
    }

    public IAssetResolver? Assets { get; }

    public string Document { get; }

    /// <summary>The root of the tree being written; references to objects below it are written as paths.</summary>
    public SceneObject? Root { get; set; }

    public IReadOnlyList<ContentProblem> Problems => problems;

    /// <summary>
    /// Keeps the problem and logs it at once, as writing has no strict mode. The codec then puts a
    /// JSON null where the value would have been and carries on.
    /// </summary>
    internal void Report(string field, string message)
    {
        var p = new ContentProblem(Document, field, message);
        problems.Add(p);
        Log.Warning($"Not stored: {p}");
    }
}

/// <summary>
/// Writes and reads authored field values as JSON nodes, by field name: numbers, strings, booleans, enums (by
/// name), vectors, quaternions, colours, rectangles, lists and arrays, nested plain records, references to
/// objects and components inside the same tree (path from the root, component type and index) and references
/// to assets (by GUID).
/// </summary>
public static class FieldCodec
{
    /// <summary>
    /// Depth is 0 for a top-level field and grows by one for each list or record entered, so a
    /// value at depth 10 is still handled and one at 11 is refused. This also ends the recursion
    /// when plain records refer to each other in a circle.
    /// </summary>
    private const int MaxDepth = 10;

    // ---- writing ------------------------------------------------------------------------------------------

    /// <summary>Writes every authored field of an object into <paramref name="into"/>.</summary>
    public static void WriteFields(object obj, JSONObject into, WriteContext ctx, string prefix = "", int depth = 0)
    {
        foreach (var f in AuthoredFields.Of(obj.GetType()))
        {
            // A field that cannot be stored is left out without a report, so its key is missing
            // from the document. A null value, in contrast, is written as an explicit JSON null.
            if (!IsStorable(f.FieldType)) continue;
            into[f.Name] = Write(f.GetValue(obj), f.FieldType, ctx, Join(prefix, f.Name), depth);
        }
    }

    public static JSONNode Write(object? value, Type type, WriteContext ctx, string field = "", int depth = 0)
    {
        if (value is null) return new JSONNull();
        if (depth > MaxDepth)
        {
            ctx.Report(field, "nested too deeply");
            return new JSONNull();
        }
        // The known structs and engine objects have to be caught here, before the general
        // value-type and record branch below. That branch would write a vector as an object of
        // fields, while TryRead expects a list of numbers.
        switch (value)
        {
            case bool b: return new JSONBool(b);
            case string s: return new JSONString(s);
            case char ch: return new JSONString(ch.ToString());
            case float f: return new JSONNumber(f);
            case double d: return new JSONNumber(d);
            case decimal m: return new JSONNumber((double)m);
            // A flags value made of several names comes out as "A, B", the form that TryParseEnum
            // takes apart again.
            case Enum e: return new JSONString(e.ToString());
            case Vector2 v2: return new JSONArray { v2.X, v2.Y };
            case Vector3 v3: return new JSONArray { v3.X, v3.Y, v3.Z };
            case Vector4 v4: return new JSONArray { v4.X, v4.Y, v4.Z, v4.W };
            case Quaternion q: return new JSONArray { q.X, q.Y, q.Z, q.W };
            case Color c: return new JSONArray { c.R, c.G, c.B, c.A };
            case Rect r: return new JSONArray { r.X, r.Y, r.Width, r.Height };
            case EngineObject eo: return WriteReference(eo, ctx, field);
        }
        // The value's own type picks the form from here on. A nullable field needs no case,
        // because boxing it gives either the bare value or null.
        var vt = value.GetType();
        // Kept apart from the other whole numbers because Convert.ToInt64 throws for a ulong above
        // long.MaxValue.
        if (vt == typeof(ulong)) return new JSONNumber((double)(ulong)value);
        if (IsIntegral(vt)) return new JSONNumber(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        if (AuthoredFields.IsListLike(vt, out var et))
        {
            var arr = new JSONArray();
            int i = 0;
            // The index goes into the path, so a problem in the third element of "items" is
            // reported at "items[2]", and one in its member "count" at "items[2].count".
            foreach (var item in (IEnumerable)value) arr.Add(Write(item, et, ctx, $"{field}[{i++}]", depth + 1));
            return arr;
        }
        if (vt.IsValueType || AuthoredFields.IsPlainRecord(vt))
        {
            var obj = new JSONObject();
            WriteFields(value, obj, ctx, field, depth + 1);
            return obj;
        }
        ctx.Report(field, $"a value of type {vt.Name} cannot be stored");
        return new JSONNull();
    }

    /// <summary>
    /// Tries the ways of naming a target from the nearest to the widest: a path inside the tree
    /// being written, the GUID known to the resolver, the GUID of the owner's template, then the
    /// data asset's own GUID. The first that works wins; if none does, the reference is reported
    /// and written as null.
    /// </summary>
    private static JSONNode WriteReference(EngineObject eo, WriteContext ctx, string field)
    {
        // A reference to an object that is no longer alive counts as empty: it becomes null with
        // no problem reported.
        if (!EngineObject.Alive(eo)) return new JSONNull();
        var root = ctx.Root;
        if (root != null)
        {
            // An unattached component, or an engine object that is neither a scene object nor a
            // component, has no place in the tree. It gives null here and goes on to the asset
            // look-up.
            SceneObject? so = eo switch
            {
                SceneObject s => s,
                Component c when c.IsAttached => c.SceneObject,
                _ => null,
            };
            // The target counts as in-tree when its Transform.Root is the very transform of
            // ctx.Root; anything else falls through to the asset look-up.
            if (so != null && ReferenceEquals(so.Transform.Root, root.Transform))
            {
                var r = new JSONObject { ["ref"] = so.Transform.GetPath(root.Transform) };
                if (eo is Component comp)
                {
                    var t = comp.GetType();
                    r["component"] = t == typeof(Transform) ? "Transform" : TypeRegistry.Components.NameOf(t);
                    // Counts the components of exactly the same type that come before this one on
                    // the object. With components A, B, A the second A gets index 1. Index 0 is
                    // left out, since ReadInTree assumes it, and both sides must go on counting
                    // the same way.
                    int index = 0;
                    foreach (var other in so.Components)
                    {
                        if (ReferenceEquals(other, comp)) break;
                        if (other.GetType() == t) index++;
                    }
                    if (index > 0) r["index"] = index;
                }
                return r;
            }
        }
        var guid = ctx.Assets?.GuidOf(eo);
        // A scene object or component outside the tree can stand for its template. Only the
        // template's GUID is written, even for a component; ReadReference finds the component
        // again from the field's type.
        if (guid == null && eo is SceneObject or Component)
        {
            var owner = eo is Component c2 ? c2.SceneObject : (SceneObject)eo;
            var template = Template.Of(owner);
            if (template != null && !string.IsNullOrEmpty(template.Guid)) guid = template.Guid;
        }
        if (guid == null && eo is DataAsset da && da.Guid.Length > 0) guid = da.Guid;
        if (guid == null)
        {
            ctx.Report(field, $"'{eo.Name}' is neither inside the tree nor an asset of a pack; written as null");
            return new JSONNull();
        }
        return new JSONString(guid);
    }

    // ---- reading ------------------------------------------------------------------------------------------

    /// <summary>
    /// Reads the members of <paramref name="fields"/> into the authored fields of <paramref name="obj"/>; a key
    /// that names no authored field is a problem. <paramref name="scope"/> is the tree that in-tree references
    /// point into.
    /// </summary>
    public static void ReadFields(object obj, JSONNode fields, ReadContext ctx, SceneObject? scope, string prefix = "", int depth = 0)
    {
        // A JSON null counts as "no fields" and passes quietly; any other kind of node is
        // reported. Either way the object keeps the values it has.
        if (fields is not JSONObject o)
        {
            if (!fields.IsNull) ctx.Report(prefix, "expected an object of fields");
            return;
        }
        var known = AuthoredFields.Of(obj.GetType());
        // The keys are copied first because reading a value may replace its node in this same
        // object through NodeSite, and a collection must not change while it is being enumerated.
        foreach (var key in o.Keys.ToArray())
        {
            var name = Join(prefix, key);
            var f = Find(known, key);
            if (f == null)
            {
                ctx.Report(name, $"unknown field of {obj.GetType().Name}");
                continue;
            }
            // A value that fails to read has already been reported, so the field is just left at
            // its present value and the next key is read.
            if (!TryRead(o[key], f.FieldType, ctx, scope, name, new NodeSite(o, key), depth, out var value)) continue;
            try
            {
                f.SetValue(obj, value);
            }
            catch (ArgumentException ex)
            {
                ctx.Report(name, ex.Message);
            }
        }
    }

    private static FieldInfo? Find(FieldInfo[] fields, string name)
    {
        foreach (var f in fields)
            if (f.Name == name) return f;
        return null;
    }

    /// <summary>Reads one value of a type; false (with the problem reported) when the node does not fit.</summary>
    public static bool TryRead(JSONNode node, Type type, ReadContext ctx, SceneObject? scope, string field, NodeSite site, int depth, out object? value)
    {
        value = null;
        if (depth > MaxDepth)
        {
            ctx.Report(field, "nested too deeply");
            return false;
        }
        // From here on, type is the bare type of a nullable. Null is accepted for nullable and
        // reference types only; for a plain value type it falls through to that type's case and is
        // reported as the wrong kind, such as "expected a number but found null".
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (node.IsNull) return true;
            type = nullable;
        }
        if (node.IsNull && !type.IsValueType) return true;

        if (type == typeof(bool))
        {
            if (!node.IsBool) return Wrong(ctx, field, "a boolean", node);
            value = node.AsBool;
            return true;
        }
        if (type == typeof(string))
        {
            if (!node.IsString) return Wrong(ctx, field, "a string", node);
            value = node.Value;
            return true;
        }
        if (type == typeof(char))
        {
            // Length counts UTF-16 units, so a symbol that takes a surrogate pair has length 2 and
            // is refused.
            if (!node.IsString || node.Value.Length != 1) return Wrong(ctx, field, "a one-character string", node);
            value = node.Value[0];
            return true;
        }
        if (type.IsEnum)
        {
            if (!node.IsString || !TryParseEnum(type, node.Value, out var e))
            {
                ctx.Report(field, $"expected one of {string.Join(", ", Enum.GetNames(type))} but found {Describe(node)}");
                return false;
            }
            value = e;
            return true;
        }
        // bool and char are primitive types too, so their cases must stay above this line.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(node, type, ctx, field, out value);
        if (type == typeof(Vector2)) return ReadFloats(node, 2, 2, ctx, field, out value, f => new Vector2(f[0], f[1]));
        // Two numbers are enough for a Vector3: [1, 2] gives (1, 2, 0).
        if (type == typeof(Vector3)) return ReadFloats(node, 2, 3, ctx, field, out value, f => new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f));
        if (type == typeof(Vector4)) return ReadFloats(node, 4, 4, ctx, field, out value, f => new Vector4(f[0], f[1], f[2], f[3]));
        if (type == typeof(Quaternion)) return ReadFloats(node, 4, 4, ctx, field, out value, f => new Quaternion(f[0], f[1], f[2], f[3]));
        if (type == typeof(Rect)) return ReadFloats(node, 4, 4, ctx, field, out value, f => new Rect(f[0], f[1], f[2], f[3]));
        if (type == typeof(Color))
        {
            if (node.IsString)
            {
                if (ColorText.TryParseHtml(node.Value, out var c))
                {
                    value = c;
                    return true;
                }
                return Wrong(ctx, field, "a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])", node);
            }
            // Alpha may be left out and is then 1, so [1, 0, 0] reads the same as [1, 0, 0, 1].
            return ReadFloats(node, 3, 4, ctx, field, out value, f => new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f));
        }
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(node, type, ctx, scope, field, site, out value);
        if (AuthoredFields.IsListLike(type, out var et))
        {
            if (node is not JSONArray arr) return Wrong(ctx, field, "a list", node);
            var items = new List<object?>(arr.Count);
            bool ok = true;
            for (int i = 0; i < arr.Count; i++)
            {
                if (TryRead(arr[i], et, ctx, scope, $"{field}[{i}]", new NodeSite(arr, i), depth + 1, out var item)) items.Add(item);
                else
                {
                    // A bad element leaves a default in its place so that later ones keep their
                    // positions: [1, "x", 3] read as whole numbers gives 1, 0, 3. In strict mode
                    // the whole list is then refused by the return below, and the field is not
                    // set.
                    ok = false;
                    items.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
                }
            }
            if (type.IsArray)
            {
                var a = Array.CreateInstance(et, items.Count);
                for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
                value = a;
            }
            else
            {
                // The count goes to the constructor, which for List<T> is a starting capacity and
                // adds no elements, so the type needs a constructor taking one int.
                var list = (IList)Activator.CreateInstance(type, items.Count)!;
                foreach (var item in items) list.Add(item);
                value = list;
            }
            // A bad element was reported; the rest of the list is still worth keeping at run time.
            return ok || !ctx.Strict;
        }
        if (type.IsValueType || AuthoredFields.IsPlainRecord(type))
        {
            if (node is not JSONObject) return Wrong(ctx, field, $"an object ({type.Name})", node);
            // Running the constructor means that keys missing from the node keep the type's own
            // defaults. A struct is held boxed here, and ReadFields sets the fields of that box,
            // so the values read are kept.
            var made = Activator.CreateInstance(type, nonPublic: true)!;
            ReadFields(made, node, ctx, scope, field, depth + 1);
            value = made;
            // True even if a member inside failed, in strict mode too: ReadFields has reported it
            // and left that member at its default. Look at ctx.Problems, not only at this result,
            // to learn whether a document is good.
            return true;
        }
        ctx.Report(field, $"fields of type {type.Name} cannot be stored");
        return false;
    }

    /// <summary>
    /// Takes an object with a "ref" key as an in-tree reference and a string as an asset reference.
    /// Success with a null value is possible: for an empty reference, or when the resolver finds
    /// the asset without loading it.
    /// </summary>
    private static bool ReadReference(JSONNode node, Type type, ReadContext ctx, SceneObject? scope, string field, NodeSite site, out object? value)
    {
        value = null;
        if (node is JSONObject o && o.HasKey("ref")) return ReadInTree(o, type, ctx, scope, field, out value);
        if (!node.IsString) return Wrong(ctx, field, "an asset reference or {\"ref\": path}", node);
        // A string in a scene object or component field names a template, so the resolver is asked
        // for a Template and the field's own type is matched against the template's root
        // afterwards.
        bool templateRef = typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);
        if (!templateRef && !AssetTypes.IsAsset(type))
        {
            ctx.Report(field, $"{type.Name} is not an asset type; only objects inside the tree can be referenced");
            return false;
        }
        var reference = node.Value;
        // An empty string or "none" clears the field. This comes before the resolver check, so
        // such a value also reads where there is no resolver.
        if (reference.Length == 0 || reference == "none") return true;
        if (ctx.Assets == null)
        {
            ctx.Report(field, $"asset reference '{reference}' cannot be resolved here");
            return false;
        }
        var found = ctx.Assets.Resolve(reference, templateRef ? typeof(Template) : type);
        if (found.Problem != null)
        {
            ctx.Report(field, found.Problem);
            return false;
        }
        // Done before the loaded asset is looked at, so paths are turned into GUIDs even when the
        // resolver returns no asset.
        if (ctx.RewriteAssetReferences && found.Guid != null && found.Guid != reference) site.Replace(new JSONString(found.Guid));
        var asset = found.Asset;
        if (asset == null) return true; // the builder checks without loading
        if (templateRef)
        {
            var root = asset is Template t ? t.Root : asset as SceneObject;
            if (root == null)
            {
                ctx.Report(field, $"'{reference}' is not a template");
                return false;
            }
            // True when the field can hold the root object itself. Otherwise the field wants a
            // component, which is looked up on the root by the field's type.
            if (type.IsInstanceOfType(root))
            {
                value = root;
                return true;
            }
            var comp = root.GetComponent(type);
            if (comp == null)
            {
                ctx.Report(field, $"template '{reference}' has no {type.Name}");
                return false;
            }
            value = comp;
            return true;
        }
        if (!type.IsInstanceOfType(asset))
        {
            ctx.Report(field, $"'{reference}' is a {asset.GetType().Name}, not a {type.Name}");
            return false;
        }
        value = asset;
        return true;
    }

    /// <summary>
    /// Finds the object by its path from scope, then chooses what to return. Without a "component"
    /// key the field's type decides; with one, the named type and index pick an exact component,
    /// which must still fit the field.
    /// </summary>
    private static bool ReadInTree(JSONObject o, Type type, ReadContext ctx, SceneObject? scope, string field, out object? value)
    {
        value = null;
        if (scope == null)
        {
            ctx.Report(field, "an in-tree reference outside of a tree");
            return false;
        }
        foreach (var k in o.Keys)
        {
            // An unknown key refuses the whole reference, whereas ReadFields only passes over the
            // key it doesn't know.
            if (k is not ("ref" or "component" or "index"))
            {
                ctx.Report($"{field}.{k}", "unknown key of a reference");
                return false;
            }
        }
        var path = o["ref"].Value;
        var target = path.Length == 0 ? scope.Transform : scope.Transform.Find(path);
        if (target == null)
        {
            ctx.Report(field, $"no child '{path}' in the tree");
            return false;
        }
        var so = target.SceneObject;
        if (!o.HasKey("component"))
        {
            // Holds for a SceneObject field and for one of a base type such as EngineObject, which
            // therefore gets the object and not a component.
            if (type.IsAssignableFrom(typeof(SceneObject)))
            {
                value = so;
                return true;
            }
            if (type == typeof(Transform))
            {
                value = so.Transform;
                return true;
            }
            if (typeof(Component).IsAssignableFrom(type))
            {
                var c = so.GetComponent(type);
                if (c == null)
                {
                    ctx.Report(field, $"'{path}' has no {type.Name}");
                    return false;
                }
                value = c;
                return true;
            }
            ctx.Report(field, $"a {type.Name} field cannot hold an object");
            return false;
        }
        var typeName = o["component"].Value;
        Type? ct;
        if (typeName == "Transform") ct = typeof(Transform);
        else if (!TypeRegistry.Components.TryResolve(typeName, out ct, out var error))
        {
            ctx.Report($"{field}.component", error);
            return false;
        }
        int index = o.HasKey("index") ? o["index"].AsInt : 0;
        int seen = 0;
        Component? match = null;
        foreach (var c in so.Components)
        {
            // Compares exact types, as WriteReference does, so a derived component doesn't shift
            // the count. For A, B, A and index 1, the first A raises seen to 1, B is passed over
            // and the second A matches. A negative index matches nothing and is reported below.
            if (c.GetType() != ct) continue;
            if (seen++ == index)
            {
                match = c;
                break;
            }
        }
        if (match == null)
        {
            ctx.Report(field, $"'{path}' has no {typeName} number {index}");
            return false;
        }
        if (!type.IsInstanceOfType(match))
        {
            ctx.Report(field, $"a {typeName} does not fit a {type.Name} field");
            return false;
        }
        value = match;
        return true;
    }

    private static bool ReadNumber(JSONNode node, Type type, ReadContext ctx, string field, out object? value)
    {
        value = null;
        if (!node.IsNumber) return Wrong(ctx, field, "a number", node);
        double d = node.AsDouble;
        if (IsIntegral(type))
        {
            // The value counts, not its spelling: 2.0 is fine for an int, 2.5 is refused.
            if (d != Math.Floor(d)) return Wrong(ctx, field, "a whole number", node);
            try
            {
                // The 64-bit types are read as a long because a double is exact only up to 2^53.
                // Convert throws when the target is too small, for example for 300 into a byte or
                // -1 into a ulong, and the catch turns that into a problem.
                value = type == typeof(long) || type == typeof(ulong) ? Convert.ChangeType(node.AsLong, type, CultureInfo.InvariantCulture) : Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                ctx.Report(field, $"{node.Value} is out of range for {type.Name}");
                return false;
            }
            return true;
        }
        // Each branch is boxed as its own type. Reflection widens numbers but does not narrow
        // them, so a boxed double could not be set on a float field.
        value = type == typeof(float) ? (float)d : type == typeof(decimal) ? (decimal)d : d;
        return true;
    }

    /// <summary>
    /// Checks the length and each element before calling make, so make gets between min and max
    /// floats. A caller whose min is below its max must test the array's length before using the
    /// optional ones.
    /// </summary>
    private static bool ReadFloats(JSONNode node, int min, int max, ReadContext ctx, string field, out object? value, Func<float[], object> make)
    {
        value = null;
        if (node is not JSONArray arr || arr.Count < min || arr.Count > max || arr.Children.Any(c => !c.IsNumber))
            return Wrong(ctx, field, min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers", node);
        var f = new float[arr.Count];
        for (int i = 0; i < f.Length; i++) f[i] = arr[i].AsFloat;
        value = make(f);
        return true;
    }

    private static bool TryParseEnum(Type type, string text, out object? value)
    {
        value = null;
        // Enum.TryParse also accepts numbers such as "3" or "-1"; they are refused here so that a
        // document holds names only.
        if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-') return false;
        if (!Enum.TryParse(type, text, ignoreCase: false, out var parsed)) return false;
        // Enum.TryParse accepts names of any member list; make sure each part is a real name.
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
            if (!Enum.IsDefined(type, part)) return false;
        value = parsed;
        return true;
    }

    /// <summary>
    /// Returns false so that a reader can report and leave in one statement; the reader must have
    /// set its out value before that.
    /// </summary>
    private static bool Wrong(ReadContext ctx, string field, string expected, JSONNode found)
    {
        ctx.Report(field, $"expected {expected} but found {Describe(found)}");
        return false;
    }

    private static string Describe(JSONNode n) => n.Tag switch
    {
        JSONNodeKind.String => $"the string \"{Shorten(n.Value)}\"",
        JSONNodeKind.Number => $"the number {n.Value}",
        JSONNodeKind.Bool => n.AsBool ? "true" : "false",
        JSONNodeKind.Array => "a list",
        JSONNodeKind.Object => "an object",
        _ => "null",
    };

    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "…" : s;

    /// <summary>
    /// Write and ReadNumber both rely on this list, so a type added here changes both directions.
    /// Enum types don't match, as the comparison is with the exact type.
    /// </summary>
    private static bool IsIntegral(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) ||
                                              t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort);

    /// <summary>Whether a field of this type is written at all (delegates, dictionaries and interfaces are not).</summary>
    public static bool IsStorable(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (typeof(EngineObject).IsAssignableFrom(type)) return true;
        // A list is storable only if its elements are, so a list of delegates is left out. A
        // struct passes without a look inside, because WriteFields tests its fields one by one.
        if (AuthoredFields.IsListLike(type, out var et)) return IsStorable(et);
        if (type.IsValueType) return true;
        return AuthoredFields.IsPlainRecord(type);
    }

    /// <summary>
    /// Builds the dotted path used in messages: "speed" at the top level, "items[2].count" inside a
    /// list element.
    /// </summary>
    private static string Join(string prefix, string name) => prefix.Length == 0 ? name : $"{prefix}.{name}";
}
