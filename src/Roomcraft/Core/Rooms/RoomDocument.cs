using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core.Rooms;

/// <summary>
/// A room's document in the file store: one JSON object per room ("items", "cameraLocalPos", "DayNightData",
/// "SceneItems", "SkinnedBG"), read and rebuilt when the room is entered, exported and written when it is left or the
/// app goes to the background. Each entity writes and reads its own record; the document asks every entity what it
/// saves (its own record, what it carries, the pieces it owns) and never lists kinds of entity itself.
/// </summary>
public sealed class RoomDocument
{
    /// <summary>The text of a room that has no document yet.</summary>
    public const string EmptyDocument = "{\"items\":[]}";

    private readonly InteractiveSystem room;

    private sealed class Pacing
    {
        public TimeSpan Budget = DefaultRebuildFrameBudget;
    }

    /// <summary>How long a frame of the rebuild may work before the rest waits for the next frame.</summary>
    public static readonly TimeSpan DefaultRebuildFrameBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>
    /// The rebuild makes and releases saved objects until this much time of the frame has gone, then goes on in the
    /// next frame, so a room of any size opens at once on a fast machine and keeps its frames smooth on a slow one.
    /// Zero makes one object a frame.
    /// </summary>
    public static TimeSpan RebuildFrameBudget
    {
        get => PerEngine.Existing<Pacing>()?.Budget ?? DefaultRebuildFrameBudget;
        set => PerEngine.State<Pacing>().Budget = value < TimeSpan.Zero ? TimeSpan.Zero : value;
    }

    public RoomDocument(InteractiveSystem room)
    {
        ArgumentNullException.ThrowIfNull(room);
        this.room = room;
    }

    /// <summary>The room document's name in the file store.</summary>
    public string File => room.sceneId + ".json";

    // ---- reading ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// The rebuild: reads the room document, starts the camera where the room was left, makes the saved objects in
    /// their order (as many a frame as <see cref="RebuildFrameBudget"/> allows; records that make nothing cost no
    /// time), restores the day and night, releases the restored objects back to front the same way and lets both
    /// handlers set up their palettes and their keys.
    /// </summary>
    public IEnumerator Load(JSONNode? configData)
    {
        string file = File;
        var read = StorageManager.Read(file, EmptyDocument);
        yield return read.Read();
        var document = Parse(file, read.data);
        if (document == null)
        {
            // The room's own file was kept aside: the room starts as it does without one (from the shipped document).
            read = StorageManager.Read(file, EmptyDocument);
            yield return read.Read();
            document = Parse(file, read.data) ?? JSONNode.Parse(EmptyDocument);
        }

        room.ScrollingListner?.InitializeCameraPosition(document);

        // The scene's own holders take back what they held first: a loose object saved beside a chair that was
        // taken stays beside it instead of taking the seat while the chair is still empty.
        if (room.ISystemHandler != null) room.gameplay.RestoreSceneItems(document);

        var budget = RebuildFrameBudget;
        var frame = Stopwatch.StartNew();
        var restored = new List<IObject>();
        var items = document["items"];
        if (items.IsArray)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var obj = RestoreItem(items[i], i);
                if (obj == null) continue;
                restored.Add(obj);
                if (frame.Elapsed < budget) continue;
                yield return null;
                frame.Restart();
            }
        }
        else if (document.HasKey("items"))
        {
            Log.Error($"Room document '{file}' has an \"items\" that is not a list; no saved objects are restored.");
        }

        var dayNight = room.DayNightEntity;
        if (dayNight != null)
        {
            try
            {
                dayNight.FromJSON(document["DayNightData"]);
            }
            catch (Exception ex)
            {
                Log.Error(InteractiveSystem.HandledException + dayNight.Name);
                Log.Exception(ex);
            }
        }

        restored.Sort(static (a, b) => a.CompareTo(b));
        foreach (var obj in restored)
        {
            // An object may have been taken out again by an earlier release (a merge, the trash).
            if (obj == null || !obj.SceneObject.ActiveInHierarchy) continue;
            obj.OnReleased();
            if (frame.Elapsed < budget) continue;
            yield return null;
            frame.Restart();
        }

        GameManager.ShowBackButton(true);

        if (room.ISystemHandler != null)
        {
            yield return room.gameplay.OnSceneLoaded(configData, document);
            yield return room.creator.OnSceneLoaded(configData, document);
        }
    }

    // Set when the room's own document could not be kept aside: writing over it would lose what the player made.
    private bool keepsFile;

    /// <summary>
    /// The document as a JSON object with the shape a room has ("items" a list of records). The room's own file that
    /// is not one is kept aside (moved to ".corrupt", so that no save can overwrite what the player made) and null is
    /// returned: the room then starts as it does without a file of its own. A shipped document that is not one gives
    /// an empty room.
    /// </summary>
    private JSONNode? Parse(string file, string? text)
    {
        string? fault = Fault(text, out var node);
        if (fault == null) return node;
        if (!StorageManager.TryResolveStorage(file, out string path) || !System.IO.File.Exists(path))
        {
            Log.Error($"The shipped room document '{file}' {fault}; the room starts empty.");
            return JSONNode.Parse(EmptyDocument);
        }
        string? aside = AtomicFile.MoveAside(path, StorageManager.CorruptSuffix);
        if (aside is null)
        {
            keepsFile = true;
            Log.Error($"Room document '{file}' {fault} and could not be moved aside; the room starts empty and is not saved this visit.");
            return JSONNode.Parse(EmptyDocument);
        }
        Log.Error($"Room document '{file}' {fault}; kept as '{Path.GetFileName(aside)}', the room starts from its shipped document (empty without one).");
        return null;
    }

    /// <summary>What is wrong with the text as a room document, or null when it is one.</summary>
    private static string? Fault(string? text, out JSONNode? document)
    {
        if (!JSONNode.TryParse(text, out document)) return "is not JSON";
        if (!document.IsObject) return "is not a JSON object";
        if (!document.HasKey("items")) return null;
        var items = document["items"];
        if (!items.IsArray) return "has an \"items\" that is not a list";
        for (int i = 0; i < items.Count; i++)
            if (!items[i].IsObject) return $"has an item ({i}) that is not a record";
        return null;
    }

    /// <summary>Makes and reads one saved item; a record that fails is logged and skipped, so the rest still load.</summary>
    private IObject? RestoreItem(JSONNode record, int index)
    {
        var obj = Restore(record, $"item {index}", keptItems);
        if (obj == null) return null;
        ReadState(obj, record, $"item {index}");
        return obj;
    }

    // ---- records of things whose template is not in the packs --------------------------------------------------------

    // The room's own items whose template no open pack holds: written back as they were read.
    private readonly List<JSONNode> keptItems = new();

    /// <summary>Keeps an item record in the room's "items" as it is (a thing whose template is not in the packs now).</summary>
    public void KeepItem(JSONNode record)
    {
        ArgumentNullException.ThrowIfNull(record);
        keptItems.Add(record);
    }

    /// <summary>
    /// Makes a thing <paramref name="keeper"/> carried from its record (see <see cref="GenerateIObject"/>), then lets it
    /// read the record; <paramref name="placed"/> runs between the two. A keeper that came back elsewhere than it was
    /// saved gives how far it <paramref name="moved"/>: the thing is made that far from its saved place. A null entry
    /// is skipped without a word; an entry that is not a record, or one that fails, is logged and skipped; a record
    /// whose template no pack holds is kept by the keeper and written back unchanged with what it carries, so nothing
    /// is lost while a pack is missing.
    /// </summary>
    public IObject? RestoreCarried(IEntity keeper, JSONNode? record, Action<IObject>? placed = null, Vector3 moved = default)
    {
        ArgumentNullException.ThrowIfNull(keeper);
        if (record is null || record.IsNull) return null;
        string what = $"a thing on '{keeper.Name}'";
        if (!record.IsObject)
        {
            Log.Error($"Room '{room.sceneId}': {what} is saved as {record.Tag}, not as a record; skipped.");
            return null;
        }
        var obj = Restore(record, what, keeper.KeptRecords, moved);
        if (obj == null) return null;
        if (placed != null)
        {
            try
            {
                placed(obj);
            }
            catch (Exception ex)
            {
                Log.Error($"Room '{room.sceneId}': {what} ({obj.Name}) could not be put back on it.");
                Log.Exception(ex);
            }
        }
        ReadState(obj, record, what);
        return obj;
    }

    // Makes the object of a record; an unknown template's record goes to the keeper's list, once, with one line.
    private IObject? Restore(JSONNode record, string what, ICollection<JSONNode> kept, Vector3 moved = default)
    {
        if (!record.IsObject)
        {
            Log.Error($"Room '{room.sceneId}': {what} is not a record; skipped.");
            return null;
        }
        try
        {
            var obj = Make(record, out bool unknown, moved);
            if (obj == null && unknown)
            {
                kept.Add(record);
                Log.Warning(Missing(record) + "; its record is kept as saved.");
            }
            else if (obj == null)
            {
                Log.Info(Missing(record));
            }
            return obj;
        }
        catch (Exception ex)
        {
            Log.Error($"Room '{room.sceneId}': {what} ({record["guid"].Value}) could not be made; skipped.");
            Log.Exception(ex);
            return null;
        }
    }

    private void ReadState(IObject obj, JSONNode record, string what)
    {
        try
        {
            obj.FromJSON(record);
        }
        catch (Exception ex)
        {
            // The object is in the room already; it keeps what its template gave it.
            Log.Error($"Room '{room.sceneId}': {what} ({obj.Name}) could not read its own state; it keeps its template's.");
            Log.Exception(ex);
        }
    }

    // One line for a record that made nothing, without the record itself (a room of many would flood the log).
    private static string Missing(JSONNode record) =>
        $"{record["guid"].Value} not found ('{record["name"].Value}', {record["path"].Value})";

    /// <summary>
    /// Makes one object from an item record: the template named by its "guid" at its saved "pos" and "rot", under
    /// the room root, bound to the room and released there, so that it lands on its holder. None when the GUID is
    /// empty or names no object template (logged in one line); a missing record (none or JSON null) is none without a
    /// log line.
    /// </summary>
    public IObject? GenerateIObject(JSONNode? record)
    {
        if (record is null || record.IsNull) return null;
        var obj = Make(record, out _);
        if (obj == null) Log.Info("<color=#00ffff>" + Missing(record) + "</color>");
        return obj;
    }

    // Unknown: the record names a template (a GUID) that no open pack holds as an object template.
    private IObject? Make(JSONNode record, out bool unknown, Vector3 moved = default)
    {
        string guid = record["guid"].Value;
        var template = string.IsNullOrEmpty(guid) ? null : AssetLoader.LoadAssetByGUID<SceneObject>(guid);
        if (template == null || template.GetComponent<IObject>() == null)
        {
            unknown = !string.IsNullOrEmpty(guid);
            return null;
        }
        unknown = false;
        var position = record["pos"].ReadVector3() + moved;
        var rotation = record["rot"].IsArray ? record["rot"].ReadQuaternion() : Quaternion.Identity;
        var made = EngineObject.Instantiate(template, position, rotation, room.Transform);
        made.Name = template.Name;
        var obj = made.GetComponent<IObject>()!;
        var info = Template.Of(template);
        obj.StampTemplateIdentity(info?.Guid ?? guid, info?.AssetPath ?? record["path"].Value);
        obj.SetISystem(room);
        obj.OnReleased();
        return obj;
    }

    // ---- writing ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// The room's share of its document: "items" (the loose objects), "cameraLocalPos" (y on the nearest floor
    /// track) and, with a day-and-night entity, "DayNightData".
    /// </summary>
    public JSONNode Export()
    {
        var document = new JSONObject();
        var items = new JSONArray();
        SerializeChildren(room.Transform, items);
        foreach (var kept in keptItems) items.Add(kept);
        document["items"] = items;
        var camera = room.Camera;
        var local = camera != null ? camera.Transform.LocalPosition : room.cameraPosition;
        document["cameraLocalPos"] = JSONNode.FromVector3(new Vector3(local.X, room.NearestTrack(local.Y), local.Z));
        var dayNight = room.DayNightEntity;
        if (dayNight != null)
        {
            var data = dayNight.ToJSON(null);
            if (data != null) document["DayNightData"] = data;
        }
        return document;
    }

    /// <summary>The whole document as a pause writes it: the room's share, the papers, "SceneItems"; the characters are saved to their own records.</summary>
    public JSONNode ExportWithModes()
    {
        var document = Export();
        room.creator.SaveSkinnedBGData(document);
        room.gameplay.SaveCharacterData();
        document["SceneItems"] = room.gameplay.SceneItemsToJSON();
        return document;
    }

    /// <summary>
    /// Appends the record of every object standing directly under <paramref name="parent"/>, in sibling order:
    /// things kept by their own records (characters) are left out, a children serializer stands aside for the
    /// objects under it, and objects that belong to the scene write nothing.
    /// </summary>
    public static void SerializeChildren(Transform parent, JSONArray items)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(items);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy) continue;
            var entity = child.GetComponent<IEntity>();
            if (entity != null && entity.IsActiveAndEnabled && entity.id == ID.CHILDREN_SERIALIZER)
            {
                SerializeChildren(child, items);
                continue;
            }
            var obj = child.GetComponent<IObject>();
            if (obj == null || !obj.IsActiveAndEnabled || obj.SavedByOwnRecords) continue;
            var record = obj.ToJSON(null);
            if (record != null) items.Add(record);
        }
    }

    /// <summary>Writes the document's compact text as the room's file; a room without an id has no file and writes nothing.</summary>
    public void Save(JSONNode document)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (string.IsNullOrEmpty(room.sceneId))
        {
            Log.Warning($"Room '{room.Name}' has no scene id; its document is not written.");
            return;
        }
        if (keepsFile)
        {
            Log.Error($"Room document '{File}' is not written: the unreadable one it found is still in its place.");
            return;
        }
        Write(File, document);
    }

    /// <summary>A scene selection left without a mode keeps only where its camera was, between its lowest and highest floor.</summary>
    public void SaveSelectionCamera()
    {
        var camera = room.Camera;
        var local = camera != null ? camera.Transform.LocalPosition : room.cameraPosition;
        var tracks = room.multilevelCameraTracks;
        if (tracks != null && tracks.Length > 0) local.Y = Mathx.Clamp(local.Y, tracks[0], tracks[^1]);
        string scene = room.SceneObject.Scene?.Name ?? GameEngine.Current.Scenes.ActiveScene.Name;
        Write(scene + ".json", new JSONObject { ["cameraLocalPos"] = JSONNode.FromVector3(local) });
    }

    // A failing disk (full, no permission) is logged; leaving or pausing goes on and the old file stays whole.
    private static void Write(string file, JSONNode document)
    {
        try
        {
            StorageManager.Write(file, document.ToString());
        }
        catch (Exception ex) when (StorageManager.IsFileError(ex))
        {
            Log.Exception(ex, $"The room document '{file}' could not be written");
        }
    }

    // ---- content check ---------------------------------------------------------------------------------------------

    /// <summary>
    /// A content check made when a saved room is entered. What stands on a carrier (an entity that
    /// <see cref="IEntity.CarriesObjects"/>) is saved only in that carrier's record, and a carrier has a record only
    /// when it is a scene item of the play-mode handler, an object made from a template, or one of the
    /// <see cref="IEntity.SavedPieces"/> of those. A carrier outside every such chain, for instance a scene's own
    /// table that is no scene item, would lose what is put on it, so each one is named here.
    /// </summary>
    public void WarnOfUnsavedCarriers()
    {
        var saved = new HashSet<IEntity>(ReferenceEqualityComparer.Instance);
        foreach (var item in room.gameplay.sceneItems)
            if (item != null) AddSaved(item, saved);
        foreach (var obj in room.SceneObject.GetComponentsInChildren<IObject>())
            if (!string.IsNullOrEmpty(obj.PrefabGuid)) AddSaved(obj, saved);

        foreach (var entity in room.SceneObject.GetComponentsInChildren<IEntity>())
        {
            if (!entity.CarriesObjects || saved.Contains(entity) || InPalettes(entity)) continue;
            Log.Warning($"Content warning: room '{room.sceneId}': '{PathOf(entity)}' ({entity.GetType().Name}) carries objects but is " +
                     "neither a scene item nor saved by one; what is put on it is not kept when the room is left.");
        }
    }

    // The entities an object's own record restores: itself, and the pieces it saves, and theirs.
    private static void AddSaved(IEntity entity, HashSet<IEntity> saved)
    {
        if (!saved.Add(entity)) return;
        foreach (var piece in entity.SavedPieces)
            if (piece != null) AddSaved(piece, saved);
    }

    // The palettes hang below the camera: what they show is not in the room.
    private bool InPalettes(IEntity entity)
    {
        var camera = room.Camera?.Transform;
        for (var t = entity.Transform; camera != null && t != null && t != room.Transform; t = t.Parent)
            if (t == camera) return true;
        return false;
    }

    private string PathOf(IEntity entity)
    {
        var names = new List<string>();
        for (var t = entity.Transform; t != null && t != room.Transform; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
