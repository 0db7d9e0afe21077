namespace Roomcraft.Engine;

/// <summary>
/// Applies a variant document to its base: keys of the variant replace the base's; a component entry replaces
/// the named fields of the base's component of the same type ("index" picks among several, default the first)
/// or is added when the base has none; a child entry merges into the base's child of the same name or is
/// added. Everything the variant does not name stays as in the base.
/// </summary>
public static class TemplateVariants
{
    /// <summary>A new document: <paramref name="baseDoc"/> with <paramref name="variant"/> applied (neither is changed).</summary>
    public static JSONObject Merge(JSONObject baseDoc, JSONObject variant)
    {
        var result = (JSONObject)baseDoc.Clone();
        Apply(result, variant);
        return result;
    }

    private static void Apply(JSONObject target, JSONObject variant)
    {
        foreach (var key in variant.Keys)
        {
            var value = variant[key];
            switch (key)
            {
                case "base":
                    break;
                case "components" when value is JSONArray comps:
                    MergeComponents(target, comps);
                    break;
                case "children" when value is JSONArray kids:
                    MergeChildren(target, kids);
                    break;
                default:
                    target[key] = value.Clone();
                    break;
            }
        }
    }

    private static void MergeComponents(JSONObject target, JSONArray overrides)
    {
        if (target["components"] is not JSONArray baseComps)
        {
            baseComps = new JSONArray();
            target["components"] = baseComps;
        }
        foreach (var entry in overrides.Children)
        {
            if (entry is not JSONObject e)
            {
                baseComps.Add(entry.Clone());
                continue;
            }
            int wanted = e.HasKey("index") ? e["index"].AsInt : 0;
            var match = FindComponent(baseComps, e["type"].Value, wanted);
            if (match == null)
            {
                var added = (JSONObject)e.Clone();
                added.Remove("index");
                baseComps.Add(added);
                continue;
            }
            if (e["fields"] is JSONObject fields)
            {
                if (match["fields"] is not JSONObject baseFields)
                {
                    baseFields = new JSONObject();
                    match["fields"] = baseFields;
                }
                foreach (var f in fields.Keys) baseFields[f] = fields[f].Clone();
            }
        }
    }

    private static JSONObject? FindComponent(JSONArray comps, string typeName, int index)
    {
        var wanted = Resolve(typeName);
        int seen = 0;
        foreach (var c in comps.Children)
        {
            if (c is not JSONObject o) continue;
            var name = o["type"].Value;
            bool same = name == typeName || (wanted != null && Resolve(name) == wanted);
            if (same && seen++ == index) return o;
        }
        return null;
    }

    private static Type? Resolve(string name) => TypeRegistry.Components.TryResolve(name, out var t, out _) ? t : null;

    private static void MergeChildren(JSONObject target, JSONArray overrides)
    {
        if (target["children"] is not JSONArray baseKids)
        {
            baseKids = new JSONArray();
            target["children"] = baseKids;
        }
        foreach (var entry in overrides.Children)
        {
            JSONObject? match = null;
            if (entry is JSONObject e && e["name"].IsString)
            {
                foreach (var k in baseKids.Children)
                {
                    if (k is JSONObject ko && ko["name"].Value == e["name"].Value)
                    {
                        match = ko;
                        break;
                    }
                }
            }
            if (match == null) baseKids.Add(entry.Clone());
            else Apply(match, (JSONObject)entry);
        }
    }
}
