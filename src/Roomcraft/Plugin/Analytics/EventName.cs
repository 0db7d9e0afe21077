/*
 * Supplies fixed event names for AnalyticsManager.Builder, whose constructor trims the name and
 * turns each space into "_" before Send passes it to the analytics service. Letter case is kept,
 * so the capitals written here reach the service unchanged. Roomcraft.Plugin has its own EventName
 * with four of these values, and code in that namespace binds the short name to that class even
 * with a using for this one, so a shared value has to be edited in both to stay equal.
 */
namespace Roomcraft.Plugin.Analytics;

/// <summary>Analytics event names, as written before the builder's clean-up (spaces become "_").</summary>
public static class EventName
{
    public const string Obstruction = "Obstruction";
    public const string Interaction = "Interaction";
    public const string ObjectSelected = "Object_Selected";
    public const string Tapped = "Tapped";
    public const string SceneOpened = "Scene_Opened";
    public const string SceneClosed = "Scene_Closed";
    /// <summary>
    /// The value differs from the constant's name: events are logged as "Placed_On_Character".
    /// </summary>
    public const string PlacedInCharacterHand = "Placed_On_Character";
    public const string AnimationSelectTriggered = "Animation_selector_triggered";
    public const string AnimationSelected = "Animation_selected";
    public const string RateUs = "Rate_Us";
    public const string ScreenShot = "Screenshot";
    public const string Spawned = "Spawned";
    /// <summary>
    /// Logged as "Palette_Open", so spelling it with an underscore here would give the same event.
    /// </summary>
    public const string PaletteOpen = "Palette Open";
    public const string PaletteClose = "Palette Close";
    public const string Delete = "Delete";
    public const string PaletteCategory = "Palette Category";
    public const string PaletteSubCategory = "Palette SubCategory";
    public const string Wallpaper = "Wallpaper";
    public const string Drawer = "Drawer";
    public const string Door = "Door";
    public const string CharacterCreator = "Character Creator";
    public const string CharacterCreatorUI = "Character Creator Buttons";
    public const string SceneCreatorUI = "Scene Creator Buttons";
    public const string PR_Interaction = "PR_Interaction";
    public const string CR_Interaction = "CR_Interaction";
    public const string PR_ObjectSpawned = "PR_ObjectSpawned";
    public const string CR_ObjectSpawned = "CR_ObjectSpawned";
    public const string PR_ObjectDeleted = "PR_ObjectDeleted";
    public const string CR_ObjectDeleted = "CR_ObjectDeleted";
    public const string TimePlayed = "Time Played";
    public const string CreatedCharacter = "Created Character";
    public const string CharacterPalette_On = "CharacterPalette_On";
    public const string CharacterPalette_Off = "CharacterPalette_Off";
}
