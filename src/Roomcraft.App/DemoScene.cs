/*
 * Builds a small demo: a camera, a ground strip and a pulsing sun made from generated sprites,
 * then the packs' Demo scene and a two-line title. Build runs once through these steps, using
 * Shape for the sprites and Label for the texts. The generated shapes need nothing from the packs,
 * so a missing scene or font costs only that part and logs a warning. After Build, Pulse keeps the
 * sun moving by itself each frame.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.App;

/// <summary>What the window shows until the game provides its boot: the packs' demo scene under a sky, with a title.</summary>
internal static class DemoScene
{
    private static readonly Color Sky = new(0.55f, 0.80f, 0.95f);

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Sky;

        // With pixels per unit equal to the texture's width, each sprite is one unit wide, so the
        // scales passed to Shape read as world sizes: the ground is 18 units wide.
        var square = Sprite.Create(Texture2D.White, pixelsPerUnit: Texture2D.White.Width);
        var circle = Sprite.Create(MakeCircle(256), pixelsPerUnit: 256);
        Shape("Ground", square, new Color(0.45f, 0.75f, 0.35f), new Vector3(0, -3.6f, 0), new Vector3(18f, 2.8f, 1), order: -1);
        var sun = Shape("Sun", circle, new Color(1f, 0.85f, 0.25f), new Vector3(6.2f, 3.3f, 0), new Vector3(2.2f, 2.2f, 1), order: -1);
        sun.AddComponent<Pulse>();

        // The props and the table come from the shipped packs; without them the sky and the sun still show.
        var packs = GameEngine.Current.Service<AssetPacks>();
        // Opening comes first, since both the scene registration and the font lookup below draw on
        // the packs.
        packs.OpenAll();
        packs.RegisterBuildScenes(GameEngine.Current.Scenes);
        // The load is started but not waited for; the title is built without depending on it.
        if (GameEngine.Current.Scenes.IsInBuild("Demo")) GameEngine.Current.Scenes.LoadSceneAsync("Demo");
        else Log.Warning("The Demo scene is not in the packs; showing the sky only.");

        var font = packs.Load<Font>("fonts/fredoka");
        // Leaving here skips only the title; the shapes and any scene load already started stay.
        if (font == null)
        {
            Log.Warning("The game font is not in the packs; the title is left out.");
            return;
        }
        var canvasObject = new SceneObject("Title Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        Label(canvasObject.Transform, font, "Roomcraft", 120, new Vector2(0, -70), new Color(1f, 1f, 1f, 1f));
        Label(canvasObject.Transform, font, "Pick things up, drag them, drop them!", 44, new Vector2(0, -190), new Color(0.16f, 0.29f, 0.45f, 1f));
    }

    private static void Label(Transform parent, Font font, string text, float size, Vector2 anchoredPosition, Color color)
    {
        var o = new SceneObject(text);
        o.Transform.SetParent(parent, false);
        var rect = o.AddComponent<RectTransform>();
        // Both anchors sit at the parent's top centre, so SizeDelta is the full size of the box
        // and a negative y in anchoredPosition moves it down.
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        // The box height follows the font size: 120 gives 168, and 44 gives 61.6.
        rect.SizeDelta = new Vector2(1600, size * 1.4f);
        rect.AnchoredPosition = anchoredPosition;
        var label = o.AddComponent<Text>();
        label.Font = font;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = color;
        label.Value = text;
    }

    private static SceneObject Shape(string name, Sprite sprite, Color color, Vector3 position, Vector3 scale, int order)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        return o;
    }

    /// <summary>A white disc with a soft one-pixel edge; tinted by the renderer.</summary>
    private static Texture2D MakeCircle(int size)
    {
        var rgba = new byte[size * size * 4];
        // Pixel indices run from 0 to size - 1, so the middle of 256 pixels is 127.5; the radius
        // of 127 leaves room for the soft edge inside the texture.
        float centre = (size - 1) * 0.5f, radius = size * 0.5f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                // Opacity falls from 1 to 0 across one pixel around the radius: with radius 127, a
                // distance of 126.5 gives 1, 127 gives 0.5 and 127.5 gives 0.
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                // Colour stays white even where alpha is 0, so only the alpha channel carries the
                // shape.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        var t = Texture2D.FromRgba(size, size, rgba);
        t.Name = "Circle";
        return t;
    }
}

/// <summary>Breathes slowly in size.</summary>
internal sealed class Pulse : Behaviour
{
    /// <summary>
    /// The scale found at Start, after Shape has set it. Every frame multiplies this value rather
    /// than the current scale, so the changes do not accumulate.
    /// </summary>
    private Vector3 baseScale;

    protected override void Start() => baseScale = Transform.LocalScale;

    /// <summary>
    /// The factor swings between 0.94 and 1.06, taking the sun's 2.2 from about 2.07 to 2.33; one
    /// cycle lasts π units of CurrentTime.
    /// </summary>
    protected override void Update() => Transform.LocalScale = baseScale * (1f + 0.06f * MathF.Sin(Time.CurrentTime * 2f));
}
