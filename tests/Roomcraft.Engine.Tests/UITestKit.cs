using System.Numerics;
using Roomcraft.Engine.UI;

namespace Roomcraft.Engine.Tests;

/// <summary>
/// One headless engine per test with its log captured, plus helpers to build UI trees and to drive the pointer
/// and the keyboard through the engine's input queue.
/// </summary>
public abstract class UIFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "roomcraft-ui-" + Guid.NewGuid().ToString("N"));

    protected UIFixture()
    {
        Engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, LogToFile = false });
        Logged = new MemoryLogSink();
        Engine.Logger.AddSink(Logged);
    }

    protected GameEngine Engine { get; }

    protected MemoryLogSink Logged { get; }

    protected CanvasSystem Canvases => Engine.Service<CanvasSystem>();

    protected EventSystem Events => Engine.Service<EventSystem>();

    protected InputState Input => Engine.Input;

    protected void Step(int frames = 1, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Step(seconds);
    }

    /// <summary>The overlay pass the last frame drew.</summary>
    protected DrawPass Overlay
    {
        get
        {
            Step();
            return Canvases.OverlayPass ?? throw new InvalidOperationException("No overlay pass was drawn.");
        }
    }

    protected static Canvas OverlayCanvas(string name = "Canvas")
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>A child rectangle with point anchors at <paramref name="anchor"/>, a centred pivot and the given place and size.</summary>
    protected static RectTransform MakeRect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        => MakeRect(name, parent, anchor, anchor, new Vector2(0.5f), position, size);

    protected static RectTransform MakeRect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A plain image rectangle centred on a screen point of an overlay canvas (anchors at its bottom-left).</summary>
    protected static Image Box(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var rt = MakeRect(name, parent, Vector2.Zero, centre, size);
        return rt.SceneObject.AddComponent<Image>();
    }

    protected static Button ButtonAt(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var image = Box(name, parent, centre, size);
        return image.SceneObject.AddComponent<Button>();
    }

    // ---- input -------------------------------------------------------------------------------------------

    protected void Press(Vector2 p, int id = 0)
    {
        Input.QueuePointerDown(id, p);
        Step();
    }

    protected void MoveTo(Vector2 p, int id = 0)
    {
        Input.QueuePointerMove(id, p);
        Step();
    }

    protected void Release(Vector2 p, int id = 0)
    {
        Input.QueuePointerUp(id, p);
        Step();
    }

    protected void Tap(Vector2 p, int id = 0)
    {
        Press(p, id);
        Release(p, id);
    }

    /// <summary>Press, move to the end in <paramref name="steps"/> frames, release there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 5, int id = 0, bool release = true)
    {
        Press(from, id);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps), id);
        if (release) Release(to, id);
    }

    protected void Type(string text)
    {
        foreach (char c in text) Input.QueueText(c);
        Step();
    }

    protected void PressKey(Key key)
    {
        Input.QueueKeyDown(key);
        Step();
        Input.QueueKeyUp(key);
        Step();
    }

    protected static List<DrawItem> ItemsOf(DrawPass pass, object source) => pass.Items.Where(i => ReferenceEquals(i.Source, source)).ToList();

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// A font with simple metrics for layout tests, baked at 10 pixels: every printable ASCII character advances 10
/// and fills a 10×8 box from the baseline up to the ascent; a space advances 5. Ascent 8, descent 2, no gap, so
/// a line is as tall as the font size and a letter as wide.
/// </summary>
public static class UITestFont
{
    public const float BakedSize = 10f;
    public const float LetterAdvance = 10f;
    public const float SpaceAdvance = 5f;

    public static Font Create()
    {
        const int cell = 10, perRow = 16;
        var atlas = new Texture2D(cell * perRow, cell * 6) { Name = "test font atlas" };
        var glyphs = new List<Glyph> { new(' ', new Rect(0, 0, 0, 0), Vector2.Zero, SpaceAdvance) };
        for (int c = 33; c < 127; c++)
        {
            int i = c - 32;
            int x = i % perRow * cell, y = i / perRow * cell;
            for (int py = 0; py < 8; py++)
                for (int px = 0; px < 10; px++)
                    atlas.SetPixel(x + px, atlas.Height - 1 - (y + py), Color.White);
            // Box at the atlas's top-left origin; the offset (y down) puts its top edge 8 pixels above the baseline.
            glyphs.Add(new Glyph(c, new Rect(x, y, 10, 8), new Vector2(0, -8), LetterAdvance));
        }
        atlas.Apply();
        return new Font("Test Sans", BakedSize, 8f, 2f, 0f, atlas, glyphs) { Name = "Test Sans" };
    }
}
