using Roomcraft.Engine;

namespace Roomcraft.PackBuilder;

/// <summary>
/// Room documents shipped with the app: a pack's files under "storage/" are the first state of the rooms whose
/// document names they carry (storage/premade_rooms/Kitchen_Mrg.json is the room "premade_rooms/Kitchen_Mrg").
/// Each is checked, every item record's "template" (a template path or GUID, resolved like the references of
/// scenes) becomes the "guid" and "path" the room loader reads, and the result goes to the output's Storage/
/// folder under the same relative name.
/// </summary>
internal static class RoomDocuments
{
    public const string SourceFolder = "storage";

    public const string OutputFolder = "Storage";

    private static readonly HashSet<string> DocumentKeys = new(StringComparer.Ordinal) { "items", "cameraLocalPos", "DayNightData", "SceneItems", "SkinnedBG" };

    /// <summary>Every pack's room documents as output name → compact text; mistakes go to the index's errors.</summary>
    public static SortedDictionary<string, string> Compile(ContentIndex index)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var origin = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pack in index.Packs)
        {
            foreach (var file in pack.StorageFiles)
            {
                var display = index.Display(file);
                var name = Path.GetRelativePath(Path.Combine(pack.Folder, SourceFolder), file).Replace('\\', '/');
                if (!name.EndsWith(".json", StringComparison.Ordinal) || !PathGuard.IsSafeFileName(Path.GetFileName(name)))
                {
                    index.Error(display, "", "a room document is a .json file named after its room");
                    continue;
                }
                if (origin.TryGetValue(name, out var first))
                {
                    index.Error(display, "", $"the room document '{name}' is also shipped by {first}");
                    continue;
                }
                origin[name] = display;
                var doc = index.ParseJson(file);
                if (doc == null) continue;
                var compiled = new Checker(index, pack, display).Document(doc);
                if (compiled != null) result[name] = compiled.ToString();
            }
        }
        return result;
    }

    /// <summary>Writes the documents under the output's Storage/ folder (unchanged files untouched) and removes the ones no pack ships any more.</summary>
    public static void Write(string output, SortedDictionary<string, string> documents, TextWriter log)
    {
        var folder = Path.Combine(output, OutputFolder);
        foreach (var (name, text) in documents)
        {
            var target = Path.Combine(folder, name);
            if (File.Exists(target) && File.ReadAllText(target) == text) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var temp = target + $".{Environment.ProcessId}.tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, target, overwrite: true);
            log.WriteLine($"PackBuilder: room document {name} -> {target}");
        }
        if (!Directory.Exists(folder)) return;
        foreach (var stale in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(folder, stale).Replace('\\', '/');
            if (!documents.ContainsKey(name)) File.Delete(stale);
        }
    }

    private sealed class Checker(ContentIndex index, PackSource pack, string display)
    {
        private int errors;

        public JSONObject? Document(JSONNode doc)
        {
            if (doc is not JSONObject root)
            {
                Error("", "expected a JSON object");
                return null;
            }
            var result = new JSONObject();
            foreach (var key in root.Keys)
            {
                var value = root[key];
                if (!DocumentKeys.Contains(key))
                {
                    Error(key, "unknown key of a room document");
                    continue;
                }
                switch (key)
                {
                    case "items":
                        result[key] = Records(value, key);
                        break;
                    case "cameraLocalPos":
                        Numbers(value, key, 3);
                        result[key] = value;
                        break;
                    case "SceneItems":
                        result[key] = SceneItems(value, key);
                        break;
                    default:
                        if (value is not JSONObject) Error(key, "expected an object");
                        result[key] = value;
                        break;
                }
            }
            return errors == 0 ? result : null;
        }

        private JSONNode SceneItems(JSONNode value, string field)
        {
            if (value is not JSONObject members)
            {
                Error(field, "expected an object of scene item name → its saved state");
                return value;
            }
            var result = new JSONObject();
            foreach (var name in members.Keys)
            {
                var member = members[name];
                var at = $"{field}.{name}";
                if (member is not JSONObject)
                {
                    Error(at, "expected the scene item's saved state (an object)");
                    continue;
                }
                // A scene item is the scene's own object: it has no template, only what it carries.
                if (member.HasKey("template") || member.HasKey("guid")) Error(at, "a scene item belongs to the scene and names no template");
                result[name] = Holder(member, at);
            }
            return result;
        }

        /// <summary>A list of item records ("items", a container's "children").</summary>
        private JSONNode Records(JSONNode value, string field)
        {
            if (value is not JSONArray list)
            {
                Error(field, "expected a list of item records");
                return value;
            }
            var result = new JSONArray();
            for (int i = 0; i < list.Count; i++) result.Add(Record(list[i], $"{field}[{i}]"));
            return result;
        }

        /// <summary>One saved object: its template becomes "guid" and "path"; what it carries is checked below it.</summary>
        private JSONNode Record(JSONNode value, string field)
        {
            if (value is not JSONObject record)
            {
                Error(field, "expected an item record (an object with \"template\" and \"pos\")");
                return value;
            }
            var template = Template(record, field);
            if (!record.HasKey("pos")) Error(field + ".pos", "an item record needs its world position [x, y, z]");
            var result = new JSONObject();
            if (record.HasKey("name")) result["name"] = record["name"];
            // The loader names a made object after its template's root.
            else if (template != null) result["name"] = template.Doc?["name"] is { IsString: true } n ? n.Value : template.Name;
            if (template != null)
            {
                result["guid"] = template.Guid;
                result["path"] = template.Path;
            }
            foreach (var key in record.Keys)
            {
                if (key is "name" or "template" or "guid" or "path") continue;
                result[key] = Member(record, key, field);
            }
            return result;
        }

        /// <summary>A carrier's saved state that is not an item itself (a scene item, a wrapped piece, a surface).</summary>
        private JSONNode Holder(JSONNode node, string field)
        {
            var result = new JSONObject();
            foreach (var key in node.Keys) result[key] = Member(node, key, field);
            return result;
        }

        private JSONNode Member(JSONNode owner, string key, string field)
        {
            var value = owner[key];
            var at = $"{field}.{key}";
            switch (key)
            {
                case "pos":
                case "scale":
                    Numbers(value, at, 3);
                    return value;
                case "rot":
                    Numbers(value, at, 4);
                    return value;
                case "child":
                case "stacked child":
                    return value.IsNull ? value : Record(value, at);
                case "children":
                    return Children(value, at);
                default:
                    return value;
            }
        }

        /// <summary>
        /// "children": item records where the carrier holds objects (surfaces, containers), the saved states of its
        /// pieces where it is a group (wrappers, tables); an element with a template is an item, null keeps its place.
        /// </summary>
        private JSONNode Children(JSONNode value, string field)
        {
            if (value is not JSONArray list)
            {
                Error(field, "expected a list");
                return value;
            }
            var result = new JSONArray();
            for (int i = 0; i < list.Count; i++)
            {
                var element = list[i];
                var at = $"{field}[{i}]";
                if (element.IsNull) result.Add(new JSONNull());
                else if (element is not JSONObject)
                {
                    Error(at, "expected an item record, a piece's saved state or null");
                    result.Add(element);
                }
                else if (element.HasKey("template") || element.HasKey("guid")) result.Add(Record(element, at));
                else result.Add(Holder(element, at));
            }
            return result;
        }

        private SourceAsset? Template(JSONNode record, string field)
        {
            bool byTemplate = record.HasKey("template"), byGuid = record.HasKey("guid");
            if (byTemplate == byGuid)
            {
                Error(field, byTemplate ? "an item record names its template once: \"template\" or \"guid\"" : "an item record needs \"template\": the path of the template it is made from");
                return null;
            }
            var key = byTemplate ? "template" : "guid";
            var reference = record[key];
            if (!reference.IsString || reference.Value.Length == 0)
            {
                Error($"{field}.{key}", "expected a template path");
                return null;
            }
            var asset = index.Find(pack, reference.Value);
            if (asset == null)
            {
                Error($"{field}.{key}", $"no template at '{reference.Value}'");
                return null;
            }
            if (asset.Kind != AssetKinds.Template)
            {
                Error($"{field}.{key}", $"'{reference.Value}' is a {asset.Kind}, not a template");
                return null;
            }
            return asset;
        }

        private void Numbers(JSONNode value, string field, int count)
        {
            if (value is not JSONArray list || list.Count != count || list.Children.Any(n => !n.IsNumber))
                Error(field, $"expected a list of {count} numbers");
        }

        private void Error(string field, string message)
        {
            errors++;
            index.Error(display, field, message);
        }
    }
}
