using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.App;

/// <summary>What the window shows until the game provides its boot: a few moving shapes under a sky.</summary>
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

        var square = Sprite.Create(Texture2D.White, pixelsPerUnit: Texture2D.White.Width);
        var circle = Sprite.Create(MakeCircle(256), pixelsPerUnit: 256);

        Shape("Ground", square, new Color(0.45f, 0.75f, 0.35f), new Vector3(0, -4.2f, 0), new Vector3(18f, 1.8f, 1), order: 0);
        var sun = Shape("Sun", circle, new Color(1f, 0.85f, 0.25f), new Vector3(6.2f, 3.3f, 0), new Vector3(2.2f, 2.2f, 1), order: 0);
        sun.AddComponent<Pulse>();

        var red = Shape("Spinning Square", square, new Color(0.92f, 0.33f, 0.32f), new Vector3(-4.5f, 0.3f, 0), new Vector3(1.6f, 1.6f, 1), order: 2);
        red.AddComponent<Spin>().DegreesPerSecond = 60f;

        var blue = Shape("Bouncing Ball", circle, new Color(0.25f, 0.45f, 0.9f), new Vector3(-1.2f, -1.5f, 0), new Vector3(1.4f, 1.4f, 1), order: 2);
        blue.AddComponent<Bob>().Amplitude = new Vector3(0, 1.6f, 0);

        var orange = Shape("Sliding Block", square, new Color(0.98f, 0.6f, 0.2f), new Vector3(2.2f, -2.6f, 0), new Vector3(1.2f, 1.2f, 1), order: 1);
        var slide = orange.AddComponent<Bob>();
        slide.Amplitude = new Vector3(2.5f, 0, 0);
        slide.Speed = 0.8f;

        var purple = Shape("Turning Ball", circle, new Color(0.6f, 0.4f, 0.85f), new Vector3(2.5f, 1.6f, 0), new Vector3(1.0f, 1.0f, 1), order: 3);
        var orbit = purple.AddComponent<Bob>();
        orbit.Amplitude = new Vector3(1.2f, 0.8f, 0);
        orbit.Circle = true;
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
        float centre = (size - 1) * 0.5f, radius = size * 0.5f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        var t = Texture2D.FromRgba(size, size, rgba);
        t.Name = "Circle";
        return t;
    }
}

internal sealed class Spin : Behaviour
{
    public float DegreesPerSecond = 45f;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
}

/// <summary>Moves back and forth (or round) about where it started.</summary>
internal sealed class Bob : Behaviour
{
    public Vector3 Amplitude = new(0, 1, 0);
    public float Speed = 1.2f;
    public bool Circle;

    private Vector3 home;
    private float phase;

    protected override void Start() => home = Transform.LocalPosition;

    protected override void Update()
    {
        phase += Time.DeltaTime * Speed * MathF.Tau * 0.5f;
        var offset = Circle
            ? new Vector3(MathF.Cos(phase) * Amplitude.X, MathF.Sin(phase) * Amplitude.Y, 0)
            : Amplitude * MathF.Sin(phase);
        Transform.LocalPosition = home + offset;
    }
}

/// <summary>Breathes slowly in size.</summary>
internal sealed class Pulse : Behaviour
{
    private Vector3 baseScale;

    protected override void Start() => baseScale = Transform.LocalScale;

    protected override void Update() => Transform.LocalScale = baseScale * (1f + 0.06f * MathF.Sin(Time.CurrentTime * 2f));
}
