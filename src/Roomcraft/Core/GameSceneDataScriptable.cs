namespace Roomcraft.Core;

/// <summary>The game's data asset held by the app controller; every room reads its hover table from here.</summary>
public sealed class GameSceneDataScriptable : PreBuildDataAsset
{
    /// <summary>The table of hover feedback (typed by its base until the hover tools define their table).</summary>
    public Roomcraft.Core.Hover.HoverDataScriptable? hoverDataScriptable;
}
