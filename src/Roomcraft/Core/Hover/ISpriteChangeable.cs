namespace Roomcraft.Core.Hover;

/// <summary>Something whose picture a hovering tool changes: food shows its cut picture, a statue is carved step by step.</summary>
public interface ISpriteChangeable
{
    /// <summary>True when each change waits for the tool's interval of hovering (carving), false when it is at once.</summary>
    bool ChangesInSteps { get; }

    /// <summary>Makes one change; false when there is nothing more to change.</summary>
    bool ChangeSprite();
}
