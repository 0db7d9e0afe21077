using Roomcraft.Engine;

namespace Roomcraft.Plugin;

/// <summary>
/// The component on the app controller's object that holds the plugin's resources; handed to
/// <see cref="PluginManager.Init"/>. Its resources (the localisation table) come with localisation.
/// </summary>
public sealed class PluginResources : Behaviour
{
}
