using Roomcraft.Engine;

namespace Roomcraft.PackBuilder;

/// <summary>
/// Checks templates, scenes and data assets against the real component and data types (unknown types and
/// fields, wrong kinds of value, missing assets and children) and turns their asset paths into GUIDs. Template
/// variants and template instances in scenes are flattened onto their bases here, so packs hold plain trees.
/// </summary>
internal sealed class Documents
{
    private static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal) { "roots", "$guid" };
    private static readonly HashSet<string> RootExtraKeys = new(StringComparer.Ordinal) { "$guid" };

    private readonly ContentIndex index;
    private readonly SpriteColliders? spriteColliders;
    private readonly Dictionary<SourceAsset, JSONObject?> flattened = new();
    private readonly HashSet<SourceAsset> flattening = new();

    public Documents(ContentIndex index, SpriteColliders? spriteColliders = null)
    {
        this.index = index;
        this.spriteColliders = spriteColliders;
    }

    /// <summary>The pack-ready document of a template, scene or data asset; null after reporting its errors.</summary>
    public JSONObject? Compile(SourceAsset asset) => asset.Kind switch
    {
        AssetKinds.Template => CompileTemplate(asset),
        AssetKinds.Scene => CompileScene(asset),
        AssetKinds.Data => CompileData(asset, (JSONObject)asset.Doc!),
        _ => null,
    };

    private JSONObject? CompileTemplate(SourceAsset asset)
    {
        var doc = Flattened(asset);
        if (doc == null) return null;
        doc = (JSONObject)doc.Clone();
        return Check(asset, doc, RootExtraKeys) ? doc : null;
    }

    private JSONObject? CompileScene(SourceAsset asset)
    {
        var doc = (JSONObject)asset.Doc!;
        bool ok = true;
        foreach (var key in doc.Keys)
        {
            if (SceneKeys.Contains(key)) continue;
            index.Error(asset.DisplayPath, key, "unknown key of a scene (its objects go under \"roots\")");
            ok = false;
        }
        if (doc["roots"] is not JSONArray roots)
        {
            index.Error(asset.DisplayPath, "roots", "expected a list of root objects");
            return null;
        }
        var result = new JSONArray();
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] is not JSONObject r)
            {
                index.Error(asset.DisplayPath, $"roots[{i}]", "expected an object");
                ok = false;
                continue;
            }
            var flat = Flatten(asset, r, $"roots[{i}]", "");
            if (flat == null)
            {
                ok = false;
                continue;
            }
            if (spriteColliders != null) flat = spriteColliders.Expand(asset, flat);
            ok &= Check(asset, flat, null);
            result.Add(flat);
        }
        return ok ? new JSONObject { ["roots"] = result } : null;
    }

    public JSONObject? CompileData(SourceAsset asset, JSONObject source)
    {
        var doc = (JSONObject)source.Clone();
        var ctx = Context(asset);
        if (!DataAssetDocument.TryResolveType(doc, ctx, out var type))
        {
            Report(asset, ctx);
            return null;
        }
        var instance = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        DataAssetDocument.ReadInto(instance, doc, ctx);
        if (Report(asset, ctx)) return null;
        doc["$type"] = type.FullName;
        doc.Remove("$guid");
        return doc;
    }

    private bool Check(SourceAsset asset, JSONObject tree, IReadOnlySet<string>? extraKeys)
    {
        var ctx = Context(asset);
        var root = SceneObjectDocument.Read(tree, ctx, extraKeys);
        if (root != null) EngineObject.DestroyImmediate(root);
        tree.Remove("$guid");
        return !Report(asset, ctx);
    }

    private ReadContext Context(SourceAsset asset) => new(asset.DisplayPath, new Resolver(index, asset.Pack), strict: true) { RewriteAssetReferences = true };

    private bool Report(SourceAsset asset, ReadContext ctx)
    {
        foreach (var p in ctx.Problems) index.Error(asset.DisplayPath, p.Field, p.Message);
        return ctx.HasProblems;
    }

    /// <summary>A template's document with its base (and its children's bases) applied.</summary>
    private JSONObject? Flattened(SourceAsset template)
    {
        if (flattened.TryGetValue(template, out var done)) return done;
        if (!flattening.Add(template))
        {
            index.Error(template.DisplayPath, "base", "the template is its own base (through a chain of bases)");
            return null;
        }
        var doc = (JSONObject)template.Doc!.Clone();
        doc.Remove("$guid");
        // Without a name of its own or from a base, a template is named after its file.
        if (!doc.HasKey("name") && !doc.HasKey("base")) doc["name"] = template.Name;
        var result = Flatten(template, doc, "", "");
        // Sprite shapes are made here, where the template's own pack is searched first: scenes of other packs hold
        // the flattened template, and a sprite path there could name another pack's sprite.
        if (result != null && spriteColliders != null) result = spriteColliders.Expand(template, result);
        flattening.Remove(template);
        flattened[template] = result;
        return result;
    }

    /// <param name="treePath">The node's path of child names from the document's root ("" for the root itself).</param>
    private JSONObject? Flatten(SourceAsset owner, JSONObject node, string field, string treePath)
    {
        JSONObject result = node;
        if (node.HasKey("base"))
        {
            var at = field.Length == 0 ? "base" : $"{field}.base";
            var reference = node["base"];
            if (!reference.IsString)
            {
                index.Error(owner.DisplayPath, at, "expected the path of a template");
                return null;
            }
            var b = index.Find(owner.Pack, reference.Value);
            if (b == null || b.Kind != AssetKinds.Template)
            {
                index.Error(owner.DisplayPath, at, b == null ? $"no template at '{reference.Value}'" : $"'{reference.Value}' is a {b.Kind}, not a template");
                return null;
            }
            var baseDoc = Flattened(b);
            if (baseDoc == null) return null;
            var variant = (JSONObject)node.Clone();
            variant.Remove("$guid");
            // A base's in-tree references are written from the base's own root; placed below another tree's root,
            // they must name their targets from that root. The variant's own references already do.
            if (treePath.Length > 0)
            {
                baseDoc = (JSONObject)baseDoc.Clone();
                PrefixReferences(baseDoc, treePath);
            }
            result = TemplateVariants.Merge(baseDoc, variant);
        }
        if (result["children"] is JSONArray kids)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                if (kids[i] is not JSONObject k || !HasBaseBelow(k)) continue;
                string childName = k["name"].Value;
                if (childName.Length == 0 && k.HasKey("base")) childName = BaseName(owner, k["base"].Value);
                string childPath = treePath.Length == 0 ? childName : treePath + "/" + childName;
                var flat = Flatten(owner, k, $"{(field.Length == 0 ? "" : field + ".")}children[{i}]", childPath);
                if (flat == null) return null;
                kids[i] = flat;
            }
        }
        return result;
    }

    /// <summary>The name a child made from a base gets when it names none: the base's (flattened) name.</summary>
    private string BaseName(SourceAsset owner, string basePath)
    {
        var b = index.Find(owner.Pack, basePath);
        return b == null ? "" : Flattened(b)?["name"].Value ?? "";
    }

    /// <summary>Puts <paramref name="prefix"/> in front of every in-tree reference of the node's components and children.</summary>
    private static void PrefixReferences(JSONObject node, string prefix)
    {
        if (node["components"] is JSONArray comps)
            foreach (var c in comps.Children) PrefixIn(c, prefix);
        if (node["children"] is JSONArray kids)
            foreach (var k in kids.Children.OfType<JSONObject>()) PrefixReferences(k, prefix);
    }

    private static void PrefixIn(JSONNode value, string prefix)
    {
        if (value is JSONObject o)
        {
            if (o.HasKey("ref") && o["ref"].IsString)
            {
                string path = o["ref"].Value;
                o["ref"] = path.Length == 0 ? prefix : prefix + "/" + path;
                return;
            }
            foreach (var key in o.Keys.ToList()) PrefixIn(o[key], prefix);
        }
        else if (value is JSONArray a)
        {
            foreach (var item in a.Children) PrefixIn(item, prefix);
        }
    }

    private static bool HasBaseBelow(JSONObject node) =>
        node.HasKey("base") || node["children"] is JSONArray kids && kids.Children.OfType<JSONObject>().Any(HasBaseBelow);

    /// <summary>Resolves references by asset path (or GUID) at build time and checks the kind fits the field.</summary>
    private sealed class Resolver(ContentIndex index, PackSource pack) : IAssetResolver
    {
        public AssetLookup Resolve(string reference, Type type)
        {
            var a = index.Find(pack, reference);
            if (a == null) return AssetLookup.Missing($"no asset at '{reference}'");
            if (!Fits(a, type)) return AssetLookup.Missing($"'{reference}' is {Describe(a)}, which does not fit a {type.Name} field");
            return new AssetLookup(null, a.Guid, null);
        }

        public string? GuidOf(EngineObject asset) => null;

        private static bool Fits(SourceAsset a, Type type) => a.Kind switch
        {
            AssetKinds.Template => type == typeof(Template),
            AssetKinds.Sprite => type.IsAssignableFrom(typeof(Sprite)),
            AssetKinds.Audio => type.IsAssignableFrom(typeof(AudioClip)),
            AssetKinds.Font => type.IsAssignableFrom(typeof(Font)),
            AssetKinds.Text => type.IsAssignableFrom(typeof(TextAsset)),
            AssetKinds.Data => a.DataType != null && type.IsAssignableFrom(a.DataType),
            _ => false,
        };

        private static string Describe(SourceAsset a) => a.Kind switch
        {
            AssetKinds.Data => $"a data asset of type {a.DataType?.Name ?? "?"}",
            AssetKinds.Audio => "a sound",
            _ => "a " + a.Kind,
        };
    }
}
