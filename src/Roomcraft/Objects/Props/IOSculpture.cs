using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>
/// A statue carved step by step (kind SCULPTURE): a hover tool carves it one picture forward, two taps put it one
/// picture back. It is never picked up; the picture shown is saved under "state".
/// </summary>
public class IOSculpture : IOSimple, ISpriteChangeable
{
    bool ISpriteChangeable.ChangesInSteps => true;

    /// <summary>From the rough block to the finished statue.</summary>
    public List<Sprite> spritesToChange = new();

    public ParticleSystem? poofEffect;

    /// <summary>The statue starts finished.</summary>
    public bool isCompletedAtStart = true;

    /// <summary>The sprite shown.</summary>
    [NonSerializedField] public int currentIndex;

    /// <summary>Taps of the current pair: 0 or 1.</summary>
    [NonSerializedField] public int tapCount;

    public override void Init()
    {
        base.Init();
        id = ID.SCULPTURE;
        if (isCompletedAtStart && spritesToChange.Count > 0) Show(spritesToChange.Count - 1);
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    /// <summary>Every tap puffs; every second one carves the statue back a step.</summary>
    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        tapCount = (tapCount + 1) % 2;
        if (poofEffect != null) poofEffect.Play();
        if (tapCount == 0 && currentIndex > 0) Show(currentIndex - 1);
        return true;
    }

    /// <summary>One carving step forward; false, changing nothing, when the last sprite shows already.</summary>
    public bool ChangeSprite()
    {
        if (currentIndex >= spritesToChange.Count - 1) return false;
        if (poofEffect != null) poofEffect.Play();
        Show(currentIndex + 1);
        return true;
    }

    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node) ?? new JSONObject();
        saved["state"] = Math.Clamp(currentIndex, 0, Math.Max(0, spritesToChange.Count - 1));
        return saved;
    }

    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        base.FromJSON(node);
        if (spritesToChange.Count == 0) return;
        var state = node["state"];
        int index = state.IsNumber ? state.AsInt : 0;
        if (index < 0 || index >= spritesToChange.Count)
        {
            Log.Warning($"{Name}: the saved picture {index} is not one of its {spritesToChange.Count}; it shows the nearest.");
            index = Math.Clamp(index, 0, spritesToChange.Count - 1);
        }
        Show(index);
    }

    private void Show(int index)
    {
        currentIndex = index;
        if (spriteRenderer == null) spriteRenderer = SceneObject.GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) spriteRenderer.Sprite = spritesToChange[index];
        Refit();
    }

    // The main box takes the shown picture's shape; the touch shape copies it.
    private void Refit()
    {
        var main = MainCollider;
        if (main == null || spriteRenderer == null) return;
        main.ClampToSprite(spriteRenderer.Sprite, Transform.Position);
        var touch = TouchCollider;
        if (touch != null && !ReferenceEquals(touch, main) && touch.GetType() == main.GetType()) touch.CopyFrom(main);
    }
}
