using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using AssetLoader = Roomcraft.Core.AssetLoader;

namespace Roomcraft.UI.Screens;

/// <summary>A screen opened by name: the GUID of its template in the asset packs.</summary>
public sealed class ScreenTuple
{
    public string name = "";
    public string guid = "";
}

/// <summary>
/// The list of screens and the one open screen. The app controller registers it, steps it every frame and offers
/// it every back press first.
/// </summary>
public sealed class ScreenManager : PreBuildDataAsset
{
    private sealed class Shared
    {
        public ScreenManager? Instance;
        public bool FirstScreenLoaded;
    }

    public List<ScreenTuple> screens = new();

    /// <summary>The canvas screens are made under; set at registration.</summary>
    [NonSerializedField] public Canvas? _canvas;

    /// <summary>The open screen, or none.</summary>
    public UIScreen? CurrentScreen
    {
        get => Alive(currentScreen) ? currentScreen : null;
        set => currentScreen = value;
    }

    private UIScreen? currentScreen;

    /// <summary>The registered manager; every static operation acts on it.</summary>
    public static ScreenManager? instance => PerEngine.Existing<Shared>()?.Instance;

    /// <summary>True while one screen, or a chain of screens that replaced one another, is open.</summary>
    public static bool FirstScreenLoaded
    {
        get => PerEngine.Existing<Shared>()?.FirstScreenLoaded ?? false;
        private set => PerEngine.State<Shared>().FirstScreenLoaded = value;
    }

    /// <summary>Registers this manager unless one is registered, and keeps the canvas in every case.</summary>
    public void Init(Canvas? canvas)
    {
        var shared = PerEngine.State<Shared>();
        shared.Instance ??= this;
        _canvas = canvas;
    }

    /// <summary>Runs the open screen's frame.</summary>
    public void UIUpdate() => CurrentScreen?.UIUpdate();

    /// <summary>Hands a back press to the open screen: true when it used the press; false without a screen.</summary>
    public static bool OnBack()
    {
        var screen = instance?.CurrentScreen;
        return screen != null && screen.OnBack();
    }

    /// <summary>
    /// Makes the screen of that name under the screen canvas, beneath the canvas's other children, and runs its
    /// <see cref="UIScreen.Init"/> without showing it; null for a name that is not in the list.
    /// </summary>
    public static UIScreen? LoadScreen(string name)
    {
        var manager = instance;
        var entry = manager?.screens.FirstOrDefault(s => s != null && string.Equals(s.name, name, StringComparison.Ordinal));
        if (manager == null || entry == null) return null;
        var template = AssetLoader.LoadAssetByGUID<UIScreen>(entry.guid);
        if (template == null)
        {
            Log.Error($"Screen '{name}': no screen template with GUID {entry.guid} in the packs.");
            return null;
        }
        var parent = manager._canvas != null ? manager._canvas.Transform : null;
        var screen = Instantiate(template, parent);
        screen.Transform.SetAsFirstSibling();
        screen.Init();
        return screen;
    }

    /// <summary>Makes <paramref name="nextScreen"/> current, or closes the open screen for none.</summary>
    public static void SetScreen(UIScreen? nextScreen)
    {
        var manager = instance;
        if (manager == null) return;
        var current = manager.CurrentScreen;
        if (current == nextScreen) return;
        if (current != null) current.OnExit(nextScreen);
        if (nextScreen != null)
        {
            if (!FirstScreenLoaded)
            {
                GameManager.Existing?.SetCanvasForScreen();
                FirstScreenLoaded = true;
            }
            nextScreen.OnEnter(current);
        }
        else
        {
            FirstScreenLoaded = false;
            GameManager.Existing?.ResetCanvasForEmptyScreen();
        }
        manager.CurrentScreen = nextScreen;
    }
}
