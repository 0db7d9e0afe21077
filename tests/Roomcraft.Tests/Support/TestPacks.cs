/*
 * Builds a small asset pack on disk out of a test's own rows and template documents, without any
 * of the checks a pack builder would apply. Write first gathers the asset rows and their texts in
 * memory, the templates and then a WorldAssetManager document that carries the caller's catalogue
 * rows. It then zips the pack's own catalogue together with one file per asset. The caller's rows
 * and the templates are never compared, so a row may name a GUID that no template has.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Tests.Support;

/// <summary>
/// Pack files written by hand: templates plus a catalogue asset whose template list holds any rows, so that a test
/// can set up what the pack builder refuses (one GUID in two packs, or twice in one catalogue).
/// </summary>
internal static class TestPacks
{
    public sealed record Row(string Name, string Guid, string Path);

    /// <summary>A template document: a root of that name carrying one component.</summary>
    public static JSONNode Template(string root, Type component) =>
        JSONNode.Parse($"{{\"name\":\"{root}\",\"components\":[{{\"type\":\"{component.FullName}\"}}]}}");

    public static void Write(string folder, string name, Row[] catalogue, params (string Path, string Guid, JSONNode Doc)[] templates)
    {
        var assets = new JSONArray();
        var entries = new Dictionary<string, string>();
        // Keeps the two halves of an asset together: its row in the pack catalogue and the text of
        // the file that row points to. A path given twice yields two rows but one file, the later
        // text replacing the earlier.
        void Add(string path, string kind, string guid, JSONNode doc, string? type = null)
        {
            string file = $"assets/{path}.json";
            var row = new JSONObject { ["name"] = path.Split('/')[^1], ["guid"] = guid, ["path"] = path, ["kind"] = kind, ["file"] = file };
            if (type != null) row["type"] = type;
            assets.Add(row);
            entries[file] = doc.ToString();
        }
        foreach (var (path, guid, doc) in templates) Add(path, AssetKinds.Template, guid, doc);
        var rows = new JSONArray();
        foreach (var r in catalogue) rows.Add(new JSONObject { ["name"] = r.Name, ["guid"] = r.Guid, ["path"] = r.Path });
        var manager = new JSONObject
        {
            ["$type"] = typeof(WorldAssetManager).FullName!,
            ["prefabHandler"] = new JSONObject { ["type"] = "prefab", ["assetContainers"] = rows },
            ["spriteHandler"] = new JSONObject { ["type"] = "sprite", ["assetContainers"] = new JSONArray() },
        };
        // Hashing the pack name gives 32 hex digits that stay the same on each run and differ
        // between packs of different names.
        string managerGuid = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(name)));
        Add(name, AssetKinds.Data, managerGuid, manager, typeof(WorldAssetManager).FullName);
        var catalogueDoc = new JSONObject
        {
            ["format"] = 1, ["name"] = name, ["scenePack"] = false, ["inputHash"] = "", ["buildScenes"] = new JSONArray(), ["assets"] = assets,
        };
        Directory.CreateDirectory(folder);
        // Create mode throws if the pack file already exists, so each name can be written once per
        // folder.
        using var zip = ZipFile.Open(Path.Combine(folder, name + AssetPack.FileExtension), ZipArchiveMode.Create);
        void Entry(string entryName, string text)
        {
            // Disposed before the next entry starts, because a zip archive in create mode allows
            // one open entry at a time.
            using var w = new StreamWriter(zip.CreateEntry(entryName).Open(), new UTF8Encoding(false));
            w.Write(text);
        }
        Entry(AssetPack.CatalogueEntry, catalogueDoc.ToString());
        foreach (var (k, v) in entries) Entry(k, v);
    }
}
