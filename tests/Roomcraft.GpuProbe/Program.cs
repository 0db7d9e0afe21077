using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.Raylib;

namespace Roomcraft.GpuProbe;

/// <summary>
/// Opens a small window, draws the renderer's cases into render targets, reads them back and writes one PNG per
/// case into the output folder (the GPU tests judge them). With --screenshot it also writes a picture of the
/// engine's services at work. Exit codes: 0 done, 1 no window, 2 bad arguments, 3 a shader failed to compile.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? outDir = null, screenshot = null, ui = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
            else if (args[i] == "--ui" && i + 1 < args.Length) ui = args[++i];
            else
            {
                Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: Roomcraft.GpuProbe [--out DIR] [--screenshot FILE.png] [--ui FILE.png]");
                return 2;
            }
        }
        if (outDir == null && screenshot == null && ui == null)
        {
            Console.Error.WriteLine("Nothing to do: give --out DIR, --screenshot FILE.png and/or --ui FILE.png.");
            return 2;
        }

        var data = Path.Combine(Path.GetTempPath(), "roomcraft-gpuprobe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataFolder = data, Headless = false, LogToFile = false });
            using var host = new RaylibHost(engine, new RaylibHostOptions { Width = 480, Height = 270, Title = "Roomcraft GPU probe" });
            if (!host.Open()) return 1;
            SortingLayers.Define("Default", "Layer_NoLighting");
            var log = new MemoryLogSink();
            engine.Logger.AddSink(log);
            var probe = new Probe(host, log);
            if (outDir != null)
            {
                Directory.CreateDirectory(outDir);
                probe.RunCases(outDir);
            }
            if (screenshot != null && !ServicesPicture.Make(host, screenshot)) return 1;
            if (ui != null && !UiPicture.Make(host, ui)) return 1;
            var failed = probe.ShaderErrors();
            if (failed.Count > 0)
            {
                Console.Error.WriteLine("Shader errors:\n" + string.Join("\n", failed));
                return 3;
            }
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
