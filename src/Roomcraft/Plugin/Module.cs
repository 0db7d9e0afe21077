using System.Collections;
using Roomcraft.Engine;

namespace Roomcraft.Plugin;

/// <summary>
/// A plugin module: a data asset that <see cref="PluginManager.Init"/> starts as a routine on the app controller.
/// It is not ready whenever it is loaded, until its own start-up says so.
/// </summary>
public abstract class Module : DataAsset
{
    public bool IsReady { get; protected set; }

    /// <summary>The module's start-up, stepped once a frame by the plugin's host.</summary>
    public abstract IEnumerator Init();

    protected override void OnLoaded() => IsReady = false;
}
