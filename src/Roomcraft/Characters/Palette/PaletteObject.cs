using System.Globalization;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Characters.Palette;

/// <summary>
/// Base of everything that can live in the character palette: the characters and the palette's placeholders. It
/// gives the object its key in every character record (<see cref="PreferredGuid"/>), knows whether the object sits
/// in a palette page, and places it into a room from its scene record or unloads it into the character database.
/// </summary>
public abstract class PaletteObject : IObject
{
    public const string PositionKey = "pos";
    public const string PositionXKey = "pos_x";
    public const string PositionYKey = "pos_y";
    public const string PositionZKey = "pos_z";

    /// <summary>The storage path of the custom-character file the object was built from; empty for a shipped character.</summary>
    [SerializeField] protected string customizedGuid = "";

    /// <summary>True while the object sits in a palette page with its touch collider withdrawn.</summary>
    [NonSerializedField] protected bool inPalette;

    public string CustomizedGuid
    {
        get => customizedGuid;
        set => customizedGuid = value ?? "";
    }

    public bool InPalette => inPalette;

    /// <summary>The component that orders the object's renderers as one unit; taken by <see cref="Init"/>.</summary>
    public SortingGroup? SortingGroup { get; protected set; }

    /// <summary>The key under which the object is listed in tabs and pages and saved: the custom file, else the template.</summary>
    public virtual string PreferredGuid => !string.IsNullOrEmpty(customizedGuid) ? customizedGuid : prefabGuid;

    // ---- hooks --------------------------------------------------------------------------------------------

    /// <summary>Takes the sorting group; the base object's set-up does not apply to palette objects.</summary>
    public override void Init() => SortingGroup = GetComponent<SortingGroup>();

    public override void InitInCreateMode() { }

    public override void InitInPlayMode() { }

    /// <summary>A palette object takes nothing while it sits in a page.</summary>
    public override bool OnHandleInteractee(IObject interactee) => !inPalette;

    /// <summary>A palette object blocks nothing while it sits in a page.</summary>
    public override bool OnObstructInteractee(IObject interactee) => !inPalette;

    /// <summary>Characters leave a room only through the character records, never with the room's objects.</summary>
    public override bool IsReadyToUnload()
    {
        Log.Info("Refused to unload " + this);
        return false;
    }

    // ---- the palette --------------------------------------------------------------------------------------

    /// <summary>
    /// Gives the object its touch collider back in its room (<paramref name="enable"/> true) or withdraws it while it
    /// sits in a page; nothing for an object bound to no room.
    /// </summary>
    public void EnableTouchCollider(bool enable)
    {
        var system = BoundSystem;
        if (system == null) return;
        inPalette = !enable;
        var touch = TouchCollider;
        if (touch == null) return;
        if (enable) system.RegisterTouchCollider(touch, this);
        else system.UnRegisterTouchCollider(touch);
    }

    /// <summary>The object's scale in a palette page.</summary>
    public virtual void ScaleInPalette() => Transform.LocalScale = Vector3.One;

    /// <summary>Switches the posture state by name; nothing for objects without postures.</summary>
    public virtual void ChangeStateTo(string stateName) { }

    /// <summary>Hands the object back to the palette's pager; nothing for objects that are no characters.</summary>
    public virtual void PlaceInsidePalette() { }

    /// <summary>
    /// Puts the object into its room from its scene record: at "pos" (else at "pos_x", "pos_y", "pos_z"), easing to the
    /// room's character scale. A record with neither keeps the present position.
    /// </summary>
    public virtual void PlaceInsideScene(JSONNode? node)
    {
        if (TryReadPosition(node, out Vector3 position)) Position = position;
        else Log.Warning($"{Name}: the scene record has no \"{PositionKey}\" and no \"{PositionXKey}\", \"{PositionYKey}\", \"{PositionZKey}\"; it stays where it is.");
        float scale = BoundSystem?.CharScale ?? 1f;
        LocalScaleLerped = new Vector3(scale, scale, 1f);
    }

    /// <summary>The object's scene record in a room: its world position; characters add their posture.</summary>
    public virtual JSONNode GetSceneStateData(ISystemTab? tab) => new JSONObject { [PositionKey] = JSONNode.FromVector3(Position) };

    /// <summary>Stores the object's record in the character database of the room's palette and destroys it.</summary>
    public virtual void UnloadObject()
    {
        var store = SceneBuilder.characterPalette?.CharacterStore;
        if (store != null) store.SaveCharacterState(this);
        else Log.Warning($"{Name} is unloaded without a character palette; its record is not kept.");
        SceneObject.SetActive(false);
        var system = BoundSystem;
        if (system != null) system.UnRegisterIEntity(this);
        Destroy(SceneObject);
    }

    /// <summary>"pos" as a vector, else all three "pos_*" keys as numbers in the invariant culture.</summary>
    internal static bool TryReadPosition(JSONNode? node, out Vector3 position)
    {
        position = default;
        if (node is not JSONObject record) return false;
        if (record.HasKey(PositionKey) && record[PositionKey] is JSONArray or JSONObject)
        {
            position = record[PositionKey].ReadVector3();
            return true;
        }
        if (!TryReadCoordinate(record, PositionXKey, out float x) || !TryReadCoordinate(record, PositionYKey, out float y)
            || !TryReadCoordinate(record, PositionZKey, out float z))
            return false;
        position = new Vector3(x, y, z);
        return true;
    }

    private static bool TryReadCoordinate(JSONObject record, string key, out float value)
    {
        value = 0f;
        if (!record.HasKey(key)) return false;
        JSONNode node = record[key];
        string text = (node.Tag == JSONNodeKind.String ? node.Value : node.ToString()).Replace("\"", "", StringComparison.Ordinal).Trim();
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }
}
