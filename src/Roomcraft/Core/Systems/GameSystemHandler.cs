using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

/// <summary>
/// Play mode: characters come out of the character palette, expressions out of the expression palette. The handler
/// makes both palettes when the room is entered (in either mode), keeps the state of the scene's own items under
/// "SceneItems" and saves the characters placed in the room.
/// </summary>
public class GameSystemHandler : ISystemHandler
{
    /// <summary>The objects that belong to the scene itself (their state is kept under "SceneItems").</summary>
    public IObject[] sceneItems = [];

    /// <summary>Where the mannequin template is found.</summary>
    public string mannequinPath = "";

    /// <summary>Where the character palette's template is found.</summary>
    public string characterPalettePath = "";

    /// <summary>The character palette's template while the tutorial runs.</summary>
    public string tutorialCharacterPalettePath = "";

    /// <summary>Where the expression palette's template is found.</summary>
    public string animationPalettePath = "";

    /// <summary>The character palette made for this room.</summary>
    [NonSerializedField] public RoomPalette? palette;

    /// <summary>The expression palette made for this room.</summary>
    [NonSerializedField] public RoomPalette? animationPalette;

    /// <summary>The characters placed in this room; the character palette keeps it current.</summary>
    [NonSerializedField] public List<IObject> paletteObjects = new();

    /// <summary>The mannequin template's component (an <see cref="IRoomMannequin"/>, not an instance); garments make their mannequins from it.</summary>
    [NonSerializedField] public Component? mannequin;

    /// <summary>The room's character record, set by the character palette.</summary>
    public ICharacterRecord? Tab { get; set; }

    public override void InitIEntity(IEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        entity.InitInPlayMode();
    }

    /// <summary>
    /// Finds the mannequin, makes the character palette and the expression palette (each set up to its end, then
    /// put away inactive) and gives every scene item its saved state.
    /// </summary>
    public override IEnumerator OnSceneLoaded(JSONNode? configData, JSONNode? sceneData)
    {
        var sys = iSystem;
        // A room whose content names no mannequin or palette simply has none.
        mannequin = string.IsNullOrEmpty(mannequinPath) ? null : AssetLoader.LoadAssetByPath<SceneObject>(mannequinPath)?.GetComponent<IRoomMannequin>() as Component;
        if (mannequin == null && !string.IsNullOrEmpty(mannequinPath)) Log.Warning($"No mannequin template at '{mannequinPath}'.");

        string path = TutorialRunning ? tutorialCharacterPalettePath : characterPalettePath;
        var made = MakePalette<RoomPalette>(path, "character palette");
        if (made != null)
        {
            palette = made;
            SceneBuilder.characterPalette = made;
            yield return made.OnSceneLoaded(sys, configData);
            made.SceneObject.SetActive(false);
        }

        var expressions = MakePalette<RoomPalette>(animationPalettePath, "expression palette");
        if (expressions != null)
        {
            animationPalette = expressions;
            SceneBuilder.animationPalette = expressions;
            yield return expressions.OnSceneLoaded(sys, configData);
            expressions.SceneObject.SetActive(false);
        }

        if (sceneData == null || !ReferenceEquals(sceneData, sceneItemsRestoredFrom)) RestoreSceneItems(sceneData);
        sceneItemsRestoredFrom = null;
    }

    // The document whose "SceneItems" the rebuild has already given back, before the room's loose objects.
    private JSONNode? sceneItemsRestoredFrom;

    /// <summary>
    /// Gives every scene item its saved state from the document's "SceneItems". The rebuild does this before it
    /// restores the room's loose objects, so that a chair or basket of the scene holds its saved objects again before
    /// a loose object released beside it could take their place.
    /// </summary>
    public void RestoreSceneItems(JSONNode? sceneData)
    {
        sceneItemsRestoredFrom = sceneData;
        var saved = sceneData?["SceneItems"];
        foreach (var item in sceneItems)
        {
            if (item == null) continue;
            string name = item.SceneObject.Name;
            var state = saved != null && saved.HasKey(name) ? saved[name] : null;
            try
            {
                Restore(item, state);
            }
            catch (Exception ex)
            {
                // One bad record must not keep the room from opening: the item stays as the scene built it.
                Log.Error($"Room '{iSystem?.sceneId}': the saved state of scene item '{name}' could not be read; it stays as the scene has it.");
                Log.Exception(ex);
            }
        }
    }

    private static void Restore(IObject item, JSONNode? state)
    {
        // A scene item the player moved (a basket carried across the room, a wrapper dragged while decorating)
        // stands where it was left; the objects it carries are restored at their saved places, on it.
        if (state != null && state["pos"].IsArray) item.Position = state["pos"].ReadVector3();
        if (state != null && state["rot"].IsArray)
        {
            // The entry holds the local rotation, unless the item's own record (its object keys, with "guid") was
            // written over it: that one is the world rotation.
            var rotation = state["rot"].ReadQuaternion();
            if (state.HasKey("guid")) item.Transform.Rotation = rotation;
            else item.LocalRotation = rotation;
        }
        item.FromJSON(state);
    }

    /// <summary>Both palettes come back hidden, the back and screenshot buttons show.</summary>
    public override IEnumerator OnEnter(ISystemHandler? prev)
    {
        if (palette != null)
        {
            palette.TogglePalette(Palette.State.Hidden);
            palette.SceneObject.SetActive(true);
        }
        if (animationPalette != null)
        {
            animationPalette.TogglePalette(Palette.State.Hidden);
            animationPalette.SceneObject.SetActive(true);
        }
        var manager = GameManager.instance;
        if (manager != null)
        {
            manager.ToggleBackButtonVisibility(Palette.State.Visible);
            manager.screenShotCamera?.ToggleButtonVisibility(Palette.State.Visible);
        }
        yield break;
    }

    /// <summary>The palettes and buttons go away; half a second later (their slide) the palettes are deactivated.</summary>
    public override IEnumerator OnExit(ISystemHandler next)
    {
        if (palette != null) palette.TogglePalette(Palette.State.NA);
        if (animationPalette != null) animationPalette.TogglePalette(Palette.State.NA);
        var manager = GameManager.instance;
        if (manager != null)
        {
            manager.ToggleBackButtonVisibility(Palette.State.Hidden);
            manager.screenShotCamera?.ToggleButtonVisibility(Palette.State.Hidden);
        }
        yield return new WaitForSeconds(0.5f);
        if (palette != null) palette.SceneObject.SetActive(false);
        if (animationPalette != null) animationPalette.SceneObject.SetActive(false);
    }

    /// <summary>
    /// x and y from the scroller, y plus the character palette's offset while there is one. (Without a palette the
    /// scroller's height still counts: a room of several floors is moved between them by its floor buttons.)
    /// </summary>
    public override Vector3 UpdateCamera(Vector3 cameraPosition)
    {
        var scroller = iSystem?.ScrollingListner;
        float x = scroller != null ? scroller.camPosition.X : cameraPosition.X;
        float y = scroller != null ? scroller.camPosition.Y : cameraPosition.Y;
        if (palette != null)
        {
            palette.UpdatePositions();
            if (scroller != null) y += palette.camOffsetY;
        }
        if (animationPalette != null) animationPalette.UpdatePositions();
        return new Vector3(x, y, -50f);
    }

    /// <summary>Saves the characters, lets the character palette store them away, and writes "SceneItems" into the document.</summary>
    public override IEnumerator OnSceneUnload(JSONNode? data)
    {
        SaveCharacterData();
        if (palette != null) palette.OnSceneUnload();
        SceneBuilder.characterPalette = null;
        SceneBuilder.animationPalette = null;
        if (data != null) data["SceneItems"] = SceneItemsToJSON();
        yield break;
    }

    /// <summary>Called by the character palette while it loads: the room's record and the characters it placed.</summary>
    public void SetCharacterPalette(ICharacterRecord? tab, RoomPalette palette)
    {
        Tab = tab;
        this.palette = palette;
        paletteObjects = tab != null ? tab.ApplyPlacement() : new List<IObject>();
    }

    /// <summary>Each placed character's full record into the database, its state in this room into the room's record.</summary>
    public void SaveCharacterData()
    {
        var shown = SceneBuilder.characterPalette;
        var store = shown != null ? shown.CharacterStore : null;
        if (store == null) return;
        foreach (var character in paletteObjects)
        {
            if (character == null) continue;
            store.SaveCharacterState(character);
            Tab?.SaveObjectData(character);
        }
    }

    /// <summary>The expression palette opened or closed: the character palette is put away, or comes back.</summary>
    public void ToggleCharacterPalette()
    {
        if (palette == null) return;
        palette.TogglePalette(Palette.State.Hidden);
        palette.SceneObject.SetActive(!palette.SceneObject.ActiveSelf);
    }

    /// <summary>The character palette opened or closed: the expression palette is put away, or comes back.</summary>
    public void ToggleAnimationPalette()
    {
        if (animationPalette == null) return;
        animationPalette.TogglePalette(Palette.State.Hidden);
        animationPalette.SceneObject.SetActive(!animationPalette.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// "SceneItems": one member per scene item, named like it, holding its world position and local rotation with
    /// the item's own record written over them. Two items of one name keep the later one's state.
    /// </summary>
    public JSONObject SceneItemsToJSON()
    {
        var result = new JSONObject();
        foreach (var item in sceneItems)
        {
            if (item == null) continue;
            string name = item.SceneObject.Name;
            if (result.HasKey(name)) Log.Error($"Content error: two scene items are named '{name}'; only the later one's state is kept.");
            var node = new JSONObject
            {
                ["pos"] = JSONNode.FromVector3(item.Position),
                ["rot"] = JSONNode.FromQuaternion(item.LocalRotation),
            };
            result[name] = item.ToJSON(node) ?? node;
        }
        return result;
    }
}
