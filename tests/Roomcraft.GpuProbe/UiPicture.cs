using Roomcraft.Engine;
using Roomcraft.Engine.Raylib;
using Roomcraft.Engine.Tests;

namespace Roomcraft.GpuProbe;

/// <summary>The sample canvas of the UI tests (text, buttons, a filled image, a toggle, a field, a scroll list) in the game font.</summary>
internal static class UiPicture
{
    public static bool Make(RaylibHost host, string path)
    {
        var packs = GameEngine.Current.Service<AssetPacks>();
        packs.OpenAll();
        var font = packs.Load<Font>("fonts/fredoka");
        if (font == null)
        {
            Console.Error.WriteLine("The game font is not in the packs beside the probe.");
            return false;
        }
        var parts = UiTestCanvas.Build(font, rows: 12);
        parts.Field.SetTextWithoutNotify("Teddy");
        for (int i = 0; i < 5; i++) host.RunFrame();
        // Scroll the list a little so that the clipping shows at both ends.
        parts.Scroll.VerticalNormalizedPosition = 0.6f;
        for (int i = 0; i < 5; i++) host.RunFrame();
        bool saved = host.SaveScreenshot(path);
        EngineObject.DestroyImmediate(parts.Canvas.SceneObject);
        return saved;
    }
}
