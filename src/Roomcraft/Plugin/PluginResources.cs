using Roomcraft.Engine;

namespace Roomcraft.Plugin;

/// <summary>
/// The component on the app controller's object that holds the plugin's resources; handed to
/// <see cref="PluginManager.Init"/>.
/// </summary>
public sealed class PluginResources : Behaviour
{
    /// <summary>The localisation table (a "~"-separated CSV text asset); without it every text keeps its default.</summary>
    public TextAsset? Localization;
}
