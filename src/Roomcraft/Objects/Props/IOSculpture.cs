using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>A statue carved step by step by a hover tool (kind SCULPTURE); it is never picked up.</summary>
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

    public override void Init()
    {
        base.Init();
        id = ID.SCULPTURE;
        if (isCompletedAtStart && spritesToChange.Count > 0) Show(spritesToChange.Count - 1);
    }

    public override IObject? OnPointerDown(System.Numerics.Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(System.Numerics.Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(System.Numerics.Vector2 worldPoint, int pointerId) => null;

    /// <summary>One carving step forward; false, changing nothing, when the last sprite shows already.</summary>
    public bool ChangeSprite()
    {
        if (currentIndex >= spritesToChange.Count - 1) return false;
        if (poofEffect != null) poofEffect.Play();
        Show(currentIndex + 1);
        return true;
    }

    private void Show(int index)
    {
        currentIndex = index;
        if (spriteRenderer != null) spriteRenderer.Sprite = spritesToChange[index];
    }
}
