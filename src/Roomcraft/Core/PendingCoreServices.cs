// Temporary stand-ins for the core framework's services that the room code calls, with their final names and
// signatures. The core framework replaces this whole file; nothing here is meant to outlive it.
using System.Collections;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>Shown state of palettes, the trash and the sliding buttons.</summary>
public static class Palette
{
    public enum State
    {
        NA = -1,
        Hidden = 0,
        Visible = 1,
    }
}

/// <summary>Base of the game's data assets.</summary>
public abstract class PreBuildDataAsset : DataAsset
{
}

/// <summary>The game's data asset held by the app controller; rooms read their hover table from it.</summary>
public class GameSceneDataScriptable : PreBuildDataAsset
{
    public HoverDataScriptable? hoverDataScriptable;
}

public partial class GameManager
{
    private sealed class PendingShared
    {
        public GameManager? Instance;
        public double PreMadeTime;
        public double BuildTime;
    }

    public SoundManager? soundManager;

    public GameSceneDataScriptable? gameSceneData;

    /// <summary>The one controller, or null before it exists.</summary>
    public static GameManager? instance
    {
        get
        {
            var current = PerEngine.Existing<PendingShared>()?.Instance;
            return Alive(current) ? current : null;
        }
    }

    /// <summary>Minutes played in ready-made rooms this run.</summary>
    public static double preMadeTime
    {
        get => PerEngine.State<PendingShared>().PreMadeTime;
        set => PerEngine.State<PendingShared>().PreMadeTime = value;
    }

    /// <summary>Minutes played in user-built rooms this run.</summary>
    public static double buildTime
    {
        get => PerEngine.State<PendingShared>().BuildTime;
        set => PerEngine.State<PendingShared>().BuildTime = value;
    }

    public GameSceneDataScriptable? GameSceneData => gameSceneData;

    public bool IsTutorialModeActive => false;

    protected override void OnCreate() => PerEngine.State<PendingShared>().Instance = this;
}

/// <summary>The link between the scene loader and the shown scene's room.</summary>
public class SceneDelegate
{
    public InteractiveSystem? iSystem;
}

/// <summary>The scene loader.</summary>
public class SceneBuilder : Behaviour
{
    private sealed class PendingShared
    {
        public SceneBuilder? Instance;
    }

    public SceneDelegate sceneDelegate = new();

    public static SceneBuilder? Instance
    {
        get
        {
            var current = PerEngine.Existing<PendingShared>()?.Instance;
            return Alive(current) ? current : null;
        }
    }

    /// <summary>True while a scene is being loaded and built.</summary>
    public bool IsSceneLoading { get; set; }

    protected override void OnCreate() => PerEngine.State<PendingShared>().Instance = this;
}

/// <summary>The sound service.</summary>
public class SoundManager : Behaviour
{
    public void Init() { }

    public void SetSceneAudioPlayer(AudioSource audioSource) { }

    public void PlayOneShot(string id, float volume) { }
}

/// <summary>Asset look-up by GUID and by path.</summary>
public class AssetLoader : Behaviour
{
    private sealed class PendingShared
    {
        public AssetLoader? Instance;
    }

    public MergerScriptable? mergerDataAsset;

    public static AssetLoader? instance
    {
        get
        {
            var current = PerEngine.Existing<PendingShared>()?.Instance;
            return Alive(current) ? current : null;
        }
    }

    protected override void OnCreate() => PerEngine.State<PendingShared>().Instance = this;

    /// <summary>The shipped asset of the GUID (a component type gives the template's component), or null.</summary>
    public static T? LoadAssetByGUID<T>(string guid) where T : class
    {
        if (string.IsNullOrEmpty(guid)) return null;
        var packs = GameEngine.Current.Service<AssetPacks>();
        if (typeof(Component).IsAssignableFrom(typeof(T))) return packs.LoadByGuid<SceneObject>(guid)?.GetComponent<T>();
        return packs.LoadByGuid<T>(guid);
    }

    /// <summary>The shipped asset at the path (a component type gives the template's component), or null.</summary>
    public static T? LoadAssetByPath<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        var packs = GameEngine.Current.Service<AssetPacks>();
        if (typeof(Component).IsAssignableFrom(typeof(T))) return packs.Load<SceneObject>(path)?.GetComponent<T>();
        return packs.Load<T>(path);
    }
}
