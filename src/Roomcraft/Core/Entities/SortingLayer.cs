namespace Roomcraft.Core.Entities;

/// <summary>The sprite sorting layers that entities switch between.</summary>
public static class SortingLayer
{
    /// <summary>The lit layer of objects that stand in the room.</summary>
    public static readonly string Lighting = "Default";

    /// <summary>Objects shown in palettes, outside the room's light.</summary>
    public static readonly string NoLighting = "Layer_NoLighting";
}
