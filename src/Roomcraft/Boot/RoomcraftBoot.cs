using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;
using Roomcraft.Engine.UI;

namespace Roomcraft.Boot;

/// <summary>
/// The game's start: opens the asset packs, registers the scenes of the build and loads the boot scene (build
/// index 0), whose persistent object runs the game from there.
/// </summary>
public sealed class RoomcraftBoot : IGameBoot
{
    public void Boot(GameEngine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        engine.MakeCurrent();
        LinkUiToFrame(engine);
        var packs = engine.Service<AssetPacks>();
        packs.OpenAll();
        if (packs.RegisterBuildScenes(engine.Scenes) == 0)
            throw new InvalidOperationException($"No asset pack in '{packs.Folder}' lists the scenes of the build.");
        BootStart.RequestedScene = options.Scene;
        if (engine.Service<PlatformServices>().Ads is DemoAds) DemoAdOverlay.Create();
        string bootScene = engine.Scenes.GetNameByBuildIndex(0)!;
        if (engine.Scenes.LoadScene(bootScene, LoadSceneMode.Single) == null)
            throw new InvalidOperationException($"The boot scene '{bootScene}' could not be loaded.");
    }

    /// <summary>
    /// Puts the UI into the frame the window shows: screen overlays as a pass of the render world's draw list, and
    /// camera canvases into the pass of their camera. Without it the canvases are laid out but never drawn.
    /// </summary>
    internal static void LinkUiToFrame(GameEngine engine)
    {
        var world = engine.Service<RenderWorld>();
        var canvases = engine.Service<CanvasSystem>();
        if (canvases.DrawList != null) return;
        canvases.DrawList = world.Frame;
        world.CameraPassBuilt += canvases.EmitCameraCanvases;
    }
}
