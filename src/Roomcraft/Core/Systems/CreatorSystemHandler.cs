using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

/// <summary>
/// Create mode: the room is decorated from the creator palette, its papers are changed and objects go into the
/// trash. The handler makes the creator palette and applies the saved papers when the room is entered (in either
/// mode), keeps "SkinnedBG", and binds the trash only while create mode is active.
/// </summary>
public class CreatorSystemHandler : ISystemHandler
{
    /// <summary>The room's wall, floor and background skins (each saves its paper under its own name).</summary>
    public List<IEntity> skinnedBgs = new();

    /// <summary>The room's trash bin; it slides in and out as an <see cref="IVisibilityToggle"/>.</summary>
    public IEntity? trash;

    /// <summary>Where the creator palette's template is found.</summary>
    public string creatorPalettePath = "";

    /// <summary>The creator palette's template while the tutorial runs.</summary>
    public string tutorialCreatorPalettePath = "";

    /// <summary>The creator palette made for this room; dragged objects hide and show it.</summary>
    [NonSerializedField] public RoomPalette? palette;

    public override void InitIEntity(IEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        entity.InitInCreateMode();
    }

    /// <summary>
    /// Makes the creator palette under the room camera for the room's world and town, applies the saved papers,
    /// and hides and unbinds the trash, so that it takes nothing until create mode is entered.
    /// </summary>
    public override IEnumerator OnSceneLoaded(JSONNode? configData, JSONNode? sceneData)
    {
        var sys = iSystem;
        string path = TutorialRunning ? tutorialCreatorPalettePath : creatorPalettePath;
        var made = MakePalette<RoomPalette>(path, "creator palette", sys?.Camera?.Transform);
        if (made != null)
        {
            palette = made;
            made.SetWorld(MB_JSONHelper.GetWorldName(configData), MB_JSONHelper.GetTownName(configData));
            made.SetISystem(sys);
        }

        var papers = sceneData?["SkinnedBG"];
        foreach (var background in skinnedBgs)
            if (background != null) background.FromJSON(papers);

        if (trash != null)
        {
            (trash as IVisibilityToggle)?.ToggleVisibility(Palette.State.Hidden);
            trash.SetISystem(null);
        }
        yield break;
    }

    /// <summary>The trash joins the room, so dropped objects can reach it.</summary>
    public override IEnumerator OnEnter(ISystemHandler? prev)
    {
        if (trash != null) trash.SetISystem(iSystem);
        yield break;
    }

    /// <summary>The trash hides and leaves the room; then half a second for it to go.</summary>
    public override IEnumerator OnExit(ISystemHandler next)
    {
        if (trash != null)
        {
            (trash as IVisibilityToggle)?.ToggleVisibility(Palette.State.Hidden);
            trash.SetISystem(null);
        }
        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>x from the scroller; y from the scroller when there is a creator palette; the trash takes its step.</summary>
    public override Vector3 UpdateCamera(Vector3 cameraPosition)
    {
        var scroller = iSystem?.ScrollingListner;
        float x = scroller != null ? scroller.camPosition.X : cameraPosition.X;
        float y = palette != null && scroller != null ? scroller.camPosition.Y : cameraPosition.Y;
        if (trash != null) trash.IEUpdate();
        return new Vector3(x, y, -50f);
    }

    public override IEnumerator OnSceneUnload(JSONNode? data)
    {
        if (data != null) SaveSkinnedBGData(data);
        yield break;
    }

    /// <summary>"SkinnedBG": each background's paper and colour under its name; of two alike names the later one's is kept.</summary>
    public void SaveSkinnedBGData(JSONNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var papers = new JSONObject();
        foreach (var background in skinnedBgs)
        {
            if (background == null) continue;
            string name = background.SceneObject.Name;
            if (papers.HasKey(name)) Log.Error($"Content error: two skinned backgrounds are named '{name}'; only the later one's paper is kept.");
            papers[name] = background.ToJSON(null) ?? new JSONObject();
        }
        data["SkinnedBG"] = papers;
    }
}
