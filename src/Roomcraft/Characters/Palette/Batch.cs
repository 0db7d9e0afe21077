using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using PaletteState = Roomcraft.Core.Palette.State;

namespace Roomcraft.Characters.Palette;

/// <summary>
/// One page of the character palette: a row of slots that starts as placeholders, turns into live characters one
/// per frame while the page is on screen (<see cref="Load"/>) and back into placeholders when the player pages away
/// (<see cref="Unload"/>). Only the characters of the page on screen exist.
/// </summary>
public class Batch : Behaviour
{
    /// <summary>A GUID containing this text makes the creator slot.</summary>
    public const string CreatorSlotMark = "SILHOUETTE";

    public const float CreatorSlotScale = 0.65f;

    public static readonly Vector2 CreatorSlotTouchSize = new(2f, 3.5f);

    public static readonly Vector2 CreatorSlotTouchOffset = new(0f, 0.5f);

    /// <summary>The share of the remaining distance an eased layout step covers.</summary>
    public const float LayoutEasing = 0.2f;

    /// <summary>How much lower the slots stand while the palette is not shown.</summary>
    public const float HiddenDrop = 1f;

    /// <summary>The palette the page belongs to.</summary>
    [NonSerializedField] public CharacterPalette? palette;

    /// <summary>The pager that owns the page; the page is its child.</summary>
    [NonSerializedField] public BatchPaletteContent? content;

    /// <summary>The slots in display order: placeholders and loaded characters.</summary>
    [NonSerializedField] public List<PaletteObject?> paletteObjects = new();

    public float scaleFactor = 0.6f;
    public float gap = 2.5f;

    /// <summary>The height (in the page's space) on which the slots' main colliders stand.</summary>
    public float restLine = -1.92f;

    public float zOrder;

    /// <summary>The number of slots when the page was built or last unloaded; the pager skips empty pages by it.</summary>
    public int currentCharacterCount;

    public float Width => gap * ((paletteObjects?.Count ?? 0) + 1);

    /// <summary>Builds the page from the GUIDs in order, one placeholder each; empty texts get no slot.</summary>
    public void Init(IReadOnlyList<string?> guids, CharacterPalette palette, BatchPaletteContent content)
    {
        ArgumentNullException.ThrowIfNull(guids);
        ArgumentNullException.ThrowIfNull(palette);
        ArgumentNullException.ThrowIfNull(content);
        this.palette = palette;
        this.content = content;
        Transform.SetParent(content.Transform, keepWorld: false);
        paletteObjects = new List<PaletteObject?>();
        foreach (string? guid in guids)
        {
            if (string.IsNullOrEmpty(guid)) continue;
            var placeholder = GetPlaceHolder(guid);
            if (placeholder != null) paletteObjects.Add(placeholder);
        }
        currentCharacterCount = paletteObjects.Count;
        UpdatePositions(false);
    }

    /// <summary>
    /// Turns the placeholders into their characters, one per frame from left to right, each in its placeholder's
    /// place with a puff; slots that give no character stay placeholders. May be stopped between any two steps.
    /// </summary>
    public IEnumerator Load(CharacterDatabase? database)
    {
        for (int i = 0; i < paletteObjects.Count; i++)
        {
            if (paletteObjects[i] is not PalettePlaceHolder placeholder || placeholder == null) continue;
            var character = placeholder.LoadOriginalObject<PaletteObject>(database);
            if (character == null) continue;

            character.SetParent(palette, Transform);
            character.Transform.LocalPosition = placeholder.Transform.LocalPosition;
            placeholder.UnloadObject();
            paletteObjects[i] = character;
            character.SceneObject.SetActive(true);
            AddObjectInBatch(character);
            character.ScaleInPalette();
            yield return null;
        }
        if (content != null) content.currentCount = paletteObjects.Count;
    }

    /// <summary>
    /// Turns the page's characters back into placeholders (each saved into the database and destroyed), or, with
    /// <paramref name="dispose"/>, destroys the whole page. Placeholders, the creator slot among them, stay.
    /// </summary>
    public void Unload(bool dispose)
    {
        currentCharacterCount = paletteObjects.Count;
        for (int i = 0; i < paletteObjects.Count; i++)
        {
            var slot = paletteObjects[i];
            if (slot is PalettePlaceHolder || slot == null) continue;
            PalettePlaceHolder? placeholder = null;
            if (!dispose)
            {
                placeholder = GetPlaceHolder(slot.PreferredGuid);
                if (placeholder != null) placeholder.Transform.LocalPosition = slot.Transform.LocalPosition;
            }
            slot.UnloadObject();
            paletteObjects[i] = placeholder;
        }
        if (dispose)
        {
            paletteObjects = new List<PaletteObject?>();
            Destroy(SceneObject);
            return;
        }
        UpdatePositions(false);
    }

    /// <summary>
    /// Lays the slots out in a row centred on the page, one <see cref="gap"/> apart, each standing on the rest line
    /// (1 lower while the palette is not shown); eased by a fifth of the way per call with <paramref name="lerp"/>.
    /// </summary>
    public void UpdatePositions(bool lerp)
    {
        float x = gap - Width / 2f;
        bool shown = palette != null && palette.IsShowing == PaletteState.Visible;
        foreach (var slot in paletteObjects)
        {
            if (slot == null) continue;
            var local = slot.Transform.LocalPosition;
            float y = RestingLocalY(slot) - (shown ? 0f : HiddenDrop);
            var target = new Vector3(x, y, zOrder);
            slot.Transform.LocalPosition = lerp ? local + (target - local) * LayoutEasing : target;
            x += gap;
        }
    }

    /// <summary>The loaded character whose touch collider holds the point, first in order; placeholders are passed over.</summary>
    public PaletteObject? GetDragCharacter(Vector2 worldPoint)
    {
        foreach (var slot in paletteObjects)
        {
            if (slot == null || slot is PalettePlaceHolder) continue;
            var touch = slot.TouchCollider;
            if (touch != null && touch.OverlapPoint(worldPoint)) return slot;
        }
        return null;
    }

    /// <summary>Takes a character torn off the page out of the slots.</summary>
    public void RemoveObjectFromBatch(PaletteObject character) => paletteObjects.Remove(character);

    /// <summary>Takes a character dropped on the palette into the row where it was let go.</summary>
    public void OnCharacterDropped(PaletteObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        AddObjectInBatch(character);
        if (content != null) content.currentCount++;
        paletteObjects.Remove(character);
        float x = character.Transform.LocalPosition.X;
        int at = paletteObjects.FindIndex(o => o != null && o.Transform.LocalPosition.X > x);
        paletteObjects.Insert(at < 0 ? paletteObjects.Count : at, character);
        character.ScaleInPalette();
    }

    /// <summary>
    /// Binds the character to the palette's room, withdraws its touch collider, puts it under the page and out of
    /// the room's light. False, and nothing changes, for a character that is placed in the room.
    /// </summary>
    public bool AddObjectInBatch(PaletteObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (palette != null && palette.IsObjectInCurrentScene(character)) return false;
        character.SetISystem(palette != null ? palette.BoundSystem : null);
        character.EnableTouchCollider(false);
        character.SetParent(palette, Transform);
        if (!paletteObjects.Contains(character)) paletteObjects.Add(character);
        if (character.SortingGroup != null) character.SortingGroup.SortingLayerName = SortingLayer.NoLighting;
        return true;
    }

    /// <summary>A placeholder for the GUID under the page, or none when the template is missing.</summary>
    public PalettePlaceHolder? GetPlaceHolder(string guid)
    {
        var template = AssetLoader.LoadAssetByPath<PalettePlaceHolder>(PalettePlaceHolder.TemplatePath);
        if (template == null)
        {
            Log.Error($"No placeholder template at '{PalettePlaceHolder.TemplatePath}'; the slot for '{guid}' is left out.");
            return null;
        }
        var placeholder = Instantiate(template.SceneObject, Transform).GetComponent<PalettePlaceHolder>()!;
        placeholder.SetParent(palette, Transform);
        placeholder.Transform.LocalScale = new Vector3(scaleFactor, scaleFactor, scaleFactor);
        placeholder.guid = guid;
        if (guid.Contains(CreatorSlotMark, StringComparison.Ordinal))
        {
            placeholder.guid = PalettePlaceHolder.CreatorSlotGuid;
            placeholder.Transform.LocalScale = new Vector3(CreatorSlotScale, CreatorSlotScale, CreatorSlotScale);
            if (placeholder.TouchCollider is BoxCollider2D box)
            {
                box.Size = CreatorSlotTouchSize;
                box.Offset = CreatorSlotTouchOffset;
            }
            else Log.Warning("The creator slot's touch collider is no box; it keeps its shape.");
            placeholder.SetISystem(palette != null ? palette.BoundSystem : null);
        }
        return placeholder;
    }

    // The local height that puts the slot's main collider bottom on the rest line, in the page's space.
    private float RestingLocalY(PaletteObject slot)
    {
        if (slot.MainCollider == null) return restLine;
        float bottom = Transform.InverseTransformPoint(new Vector3(slot.Transform.Position.X, slot.Bottom, slot.Transform.Position.Z)).Y;
        return restLine + (slot.Transform.LocalPosition.Y - bottom);
    }
}
