namespace Roomcraft.Engine;

/// <summary>
/// A data asset as a document: "$type" names the class (short or full name of a <see cref="DataAsset"/>
/// subclass), "$guid" may pin its GUID, every other key is an authored field.
/// </summary>
public static class DataAssetDocument
{
    public static JSONObject Write(DataAsset asset, WriteContext ctx)
    {
        var doc = new JSONObject { ["$type"] = TypeRegistry.DataAssets.NameOf(asset.GetType()) };
        FieldCodec.WriteFields(asset, doc, ctx);
        return doc;
    }

    /// <summary>Creates the asset named by "$type" and reads its fields; null (problem reported) for an unknown type.</summary>
    public static DataAsset? Read(JSONNode doc, ReadContext ctx)
    {
        if (!TryResolveType(doc, ctx, out var type)) return null;
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        ReadInto(asset, doc, ctx);
        return asset;
    }

    public static bool TryResolveType(JSONNode doc, ReadContext ctx, out Type type)
    {
        type = typeof(DataAsset);
        if (doc is not JSONObject)
        {
            ctx.Report("", "a data asset must be a JSON object");
            return false;
        }
        if (!TypeRegistry.DataAssets.TryResolve(doc["$type"].Value, out var t, out var error))
        {
            ctx.Report("$type", error);
            return false;
        }
        type = t!;
        return true;
    }

    /// <summary>Reads the document's fields into an existing instance, then lets it finish (<see cref="DataAsset.OnLoaded"/>).</summary>
    public static void ReadInto(DataAsset asset, JSONNode doc, ReadContext ctx)
    {
        var fields = new JSONObject();
        foreach (var key in doc.Keys)
            if (!key.StartsWith('$')) fields[key] = doc[key];
        FieldCodec.ReadFields(asset, fields, ctx, null);
        // Asset paths were resolved into GUIDs on the copy; the builder keeps the document it was given.
        if (ctx.RewriteAssetReferences)
            foreach (var key in fields.Keys) doc[key] = fields[key];
        try
        {
            asset.OnLoaded();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{asset.GetType().Name}.OnLoaded failed for {ctx.Document}");
        }
    }
}
