using Roomcraft.Boot;
using Roomcraft.Engine;
using Roomcraft.Engine.Raylib;
using Roomcraft.Engine.Services;

namespace Roomcraft.App;

public static class Program
{
    /// <summary>The product's name, for the window's title and what the engine tells the game.</summary>
    public const string ProductName = "Roomcraft";

    /// <summary>Another running instance holds the data folder; this one wrote nothing and quit.</summary>
    public const int FolderInUseExitCode = 4;

    public static int Main(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(LaunchOptions.Usage);
            Console.WriteLine($"  {PlatformServices.AdsDemoOption,-20} show placeholder adverts");
            return 0;
        }
        // The ads demo is the platform's choice, not a launch option: the advert viewers take the service they find.
        bool adsDemo = args.Contains(PlatformServices.AdsDemoOption);
        args = args.Where(a => a != PlatformServices.AdsDemoOption).ToArray();
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        // The engine takes the data folder's lock first; on a folder in use it writes nothing (and says so on the console).
        using var engine = new GameEngine(new EngineOptions { DataFolder = options.DataDir, Headless = false, ProductName = ProductName });
        if (!engine.OwnsDataFolder) return ShowFolderInUse(engine, options);
        if (adsDemo) engine.Service<PlatformServices>().UseAdsDemo();
        // A bad script is reported (every bad line, in the log) before the window opens.
        InputScript? script = null;
        if (options.Script != null && !InputScript.TryLoad(options.Script, out script)) return InputScriptPlayer.FailedExitCode;
        using var host = OpenWindow(engine, options);
        if (host == null) return 1;

        try
        {
            new RoomcraftBoot().Boot(engine, options);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Starting the game failed");
            return 1;
        }

        // With a script the run lasts as long as the script (or --frames); a failed one writes no screenshot.
        var player = script != null ? host.PlayScript(script) : null;
        host.Run(player != null ? options.Frames : options.FramesToRun);
        if (player?.State == InputScriptState.Failed) return InputScriptPlayer.FailedExitCode;
        if (options.Screenshot != null && !host.SaveScreenshot(options.Screenshot)) return 1;
        return 0;
    }

    private static RaylibHost? OpenWindow(GameEngine engine, LaunchOptions options)
    {
        var size = options.Size ?? (RaylibHostOptions.DefaultWidth, RaylibHostOptions.DefaultHeight);
        var host = new RaylibHost(engine, new RaylibHostOptions { Width = size.Width, Height = size.Height, Fullscreen = options.Fullscreen, Title = ProductName });
        if (host.Open()) return host;
        host.Dispose();
        Console.Error.WriteLine($"{ProductName} could not open its window. On Linux without a display, run it under xvfb-run -a.");
        return null;
    }

    /// <summary>
    /// The notice that the data folder is taken, in this instance's window, until it times out or is dismissed
    /// (or after --frames, with --screenshot of it); the game does not start and no script is played.
    /// </summary>
    private static int ShowFolderInUse(GameEngine engine, LaunchOptions options)
    {
        using var host = OpenWindow(engine, options);
        if (host == null) return FolderInUseExitCode;
        FolderInUseNotice.Show(ProductName);
        host.Run(options.FramesToRun);
        if (options.Screenshot != null) host.SaveScreenshot(options.Screenshot);
        return FolderInUseExitCode;
    }
}
