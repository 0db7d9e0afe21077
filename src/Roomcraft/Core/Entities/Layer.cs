namespace Roomcraft.Core.Entities;

/// <summary>The physics layers of the room's colliders.</summary>
public static class Layer
{
    /// <summary>Main and interactee colliders: what released objects are offered to.</summary>
    public const string Interactable = "Layer_Interactable";

    /// <summary>Touch colliders: what the touch ray hits.</summary>
    public const string Touchable = "Layer_Touchable";
}
