using Roomcraft.Core.Entities;
using Roomcraft.Engine.Services;
using Roomcraft.Engine;
using Roomcraft.Plugin.Ads;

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
        // The game's sorting layers: the lit one of the rooms, and the one that stays out of the rooms' light.
        SortingLayers.Define(SortingLayer.Lighting, SortingLayer.NoLighting);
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
}
