using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Plugin.Analytics;

namespace Roomcraft.Characters.Palette;

/// <summary>
/// Holds a palette slot until the character it names is loaded (it is never dragged), or, as the creator slot
/// (<see cref="CreatorSlotGuid"/>), shows the <see cref="silhouette"/> and opens the character creator when tapped.
/// </summary>
public class PalettePlaceHolder : PaletteObject
{
    /// <summary>The <see cref="guid"/> of the creator slot.</summary>
    public const string CreatorSlotGuid = "EMPTY";

    /// <summary>Where the placeholder template is shipped.</summary>
    public const string TemplatePath = "templates/palette/PalettePlaceHolder";

    /// <summary>The scene the creator slot opens.</summary>
    public const string CharacterCreatorScene = "CharacterCreator";

    /// <summary>The analytics category of the creator slot's tap.</summary>
    public const string CreatorSlotCategory = "Palette_CharacterCreator";

    /// <summary>Seconds the puff plays before the placeholder is gone.</summary>
    public const float PoofSeconds = 3f;

    /// <summary>The picture the creator slot shows.</summary>
    public Sprite? silhouette;

    /// <summary>The GUID of the character the slot stands for, or "EMPTY" for the creator slot.</summary>
    public string guid = "";

    /// <summary>The character loaded for the slot, once loaded.</summary>
    [NonSerializedField] public PaletteObject? originalObject;

    /// <summary>The puff played when the placeholder gives way to its character.</summary>
    public ParticleSystem? poof;

    public bool IsCreatorSlot => guid == CreatorSlotGuid;

    /// <summary>Runs when the placeholder is bound to a room's system (only the creator slot is): the puff waits.</summary>
    public override void Init()
    {
        base.Init();
        if (poof != null) poof.SceneObject.SetActive(false);
    }

    public override bool OnObstructInteractee(IObject interactee) => false;

    /// <summary>A placeholder never takes a pointer.</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    /// <summary>The creator slot opens the character creator; any other placeholder ignores taps.</summary>
    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (!IsCreatorSlot) return base.OnTap(worldPoint, pointerId);
        new AnalyticsManager.Builder(EventName.SceneOpened).Add(ParameterName.CategoryName, CreatorSlotCategory).Send();
        var config = new JSONObject();
        MB_JSONHelper.SetSceneIDName(config, CharacterCreatorScene);
        MB_JSONHelper.SetNextSceneType(config, GameManager.SceneType.CHARACTER_CREATOR);
        config[MB_JSONHelper.CHARACTER_CREATOR] = true;
        GameManager.LoadScene(CharacterCreatorScene, config);
        return true;
    }

    /// <summary>
    /// The creator slot shows its silhouette and gives nothing; any other slot asks the database for its character,
    /// which it keeps in <see cref="originalObject"/> and returns when it is a <typeparamref name="T"/>.
    /// </summary>
    public T? LoadOriginalObject<T>(CharacterDatabase? database) where T : PaletteObject
    {
        if (IsCreatorSlot)
        {
            var renderer = GetComponent<SpriteRenderer>();
            if (renderer != null) renderer.Sprite = silhouette;
            return null;
        }
        if (database == null)
        {
            Log.Warning($"No character database to load '{guid}' from; the placeholder stays.");
            return null;
        }
        var loaded = database.GetCharacterByGuid<PaletteObject>(guid);
        originalObject = loaded;
        return loaded as T;
    }

    /// <summary>Moves to the loaded character, unloads it into the database and removes it.</summary>
    public void UnloadOriginalObject()
    {
        var original = originalObject;
        if (original == null) return;
        Transform.Position = original.Transform.Position;
        original.UnloadObject();
        Destroy(original.SceneObject);
        originalObject = null;
    }

    /// <summary>Puffs and is gone <see cref="PoofSeconds"/> later; a placeholder keeps no record.</summary>
    public override void UnloadObject()
    {
        // Only the puff shows from here on: the slot's picture and touch go at once.
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Enabled = false;
        EnableTouchCollider(false);
        if (poof != null)
        {
            poof.SceneObject.SetActive(true);
            poof.Play();
        }
        Destroy(SceneObject, PoofSeconds);
    }
}
