using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.Raylib;

namespace Roomcraft.GpuProbe;

/// <summary>
/// A dusk scene on the screen camera showing the engine's services together: a twinkling star played by an
/// animator (a sprite flip-book and a bounce), a firework burst of particles, a cart half-way along a tween, and the
/// global light's warm tint over the lit layer, next to an unlit palette card showing the same colours untinted.
/// </summary>
internal static class ServicesPicture
{
    private static readonly Color Grass = new(0.35f, 0.75f, 0.3f);
    private static readonly Color Wall = new(0.95f, 0.85f, 0.6f);
    private static readonly Color Roof = new(0.85f, 0.3f, 0.25f);
    private static readonly Color Cart = new(0.25f, 0.5f, 0.95f);

    public static bool Make(RaylibHost host, string path)
    {
        var made = new List<SceneObject>();
        var square = Sprite.Create(Texture2D.White, Texture2D.White.Width);
        var disc = Sprite.Create(Disc(128), 128);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        made.Add(cameraObject);
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Color(0.2f, 0.24f, 0.45f);

        var light = new SceneObject("Global Light");
        made.Add(light);
        var global = light.AddComponent<GlobalLight2D>();
        global.Color = new Color(1f, 0.62f, 0.42f);
        global.Intensity = 0.85f;

        // The lit room.
        made.Add(Shape("Ground", square, Grass, new Vector3(0, -4.1f, 5), new Vector3(18, 2, 1)));
        made.Add(Shape("House", square, Wall, new Vector3(-5.2f, -1.6f, 4), new Vector3(3.2f, 3, 1)));
        made.Add(Shape("Roof", square, Roof, new Vector3(-5.2f, 0.4f, 4), new Vector3(3.8f, 1, 1)));
        made.Add(Shape("Moon", disc, new Color(1f, 0.97f, 0.85f), new Vector3(6.3f, 3.4f, 6), new Vector3(1.6f, 1.6f, 1)));

        // An animator plays a loop: a four-frame twinkle and a bounce.
        var star = Shape("Star", Sprite.Create(StarFrame(0), 128), Color.Yellow, new Vector3(-1.5f, 1.6f, 0), new Vector3(1.6f, 1.6f, 1), order: 2);
        made.Add(star);
        var twinkle = new AnimationClip
        {
            Name = "Twinkle",
            length = 1f,
            wrapMode = ClipWrapMode.Loop,
            tracks =
            [
                new AnimationTrack
                {
                    path = "",
                    property = "sprite",
                    spriteKeys = Enumerable.Range(0, 4).Select(i => new SpriteKeyframe(i * 0.25f, Sprite.Create(StarFrame(i), 128))).ToList(),
                },
                new AnimationTrack { path = "", property = "localPosition.y", curve = Bounce(1.6f, 2.4f) },
            ],
        };
        star.AddComponent<Animator>().Controller = new AnimatorController
        {
            Name = "Star",
            layers = [new AnimatorLayer { name = "Base", states = [new AnimatorState { name = "Twinkle", clip = twinkle }] }],
        };

        // A cart on its way across the grass.
        var cart = Shape("Cart", square, Cart, new Vector3(-2.5f, -2.6f, 1), new Vector3(1.6f, 1f, 1), order: 3);
        made.Add(cart);
        cart.Transform.TweenMove(new Vector3(6f, -2.6f, 1), 2f).SetEase(Ease.InOutSine);
        cart.Transform.TweenRotate(new Vector3(0, 0, -20f), 2f);

        // A firework, fired a little before the picture is taken.
        var fireworkObject = new SceneObject("Firework");
        made.Add(fireworkObject);
        fireworkObject.SetActive(false);
        fireworkObject.Transform.Position = new Vector3(2.5f, 2.2f, 0);
        var firework = fireworkObject.AddComponent<ParticleSystem>();
        firework.Seed = 7;
        firework.Sprite = disc;
        firework.SortingOrder = 5;
        firework.Main.Loop = false;
        firework.Main.PlayOnAwake = false;
        firework.Main.StartLifetime = new MinMaxFloat(0.9f, 1.4f);
        firework.Main.StartSpeed = new MinMaxFloat(2.5f, 5f);
        firework.Main.StartSize = new MinMaxFloat(0.12f, 0.3f);
        firework.Main.StartColor = new MinMaxColor(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.35f, 0.7f));
        firework.Main.GravityModifier = 0.4f;
        firework.Emission.RateOverTime = 0f;
        firework.Emission.SetBursts(new ParticleBurst(0f, 90));
        firework.ColorOverLifetime.Enabled = true;
        firework.ColorOverLifetime.Color = new Gradient([new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        fireworkObject.SetActive(true);

        // The palette card is on the unlit layer: the same colours, untouched by the dusk light.
        made.Add(Shape("Card", square, new Color(1f, 1f, 1f, 0.92f), new Vector3(0.2f, -4.15f, -1), new Vector3(5.6f, 1.3f, 1), "Layer_NoLighting"));
        made.Add(Shape("Card Wall", square, Wall, new Vector3(-1.8f, -4.15f, -2), new Vector3(0.9f, 0.9f, 1), "Layer_NoLighting", 1));
        made.Add(Shape("Card Roof", square, Roof, new Vector3(-0.6f, -4.15f, -2), new Vector3(0.9f, 0.9f, 1), "Layer_NoLighting", 1));
        made.Add(Shape("Card Grass", square, Grass, new Vector3(0.6f, -4.15f, -2), new Vector3(0.9f, 0.9f, 1), "Layer_NoLighting", 1));
        made.Add(Shape("Card Cart", square, Cart, new Vector3(1.8f, -4.15f, -2), new Vector3(0.9f, 0.9f, 1), "Layer_NoLighting", 1));

        for (int i = 0; i < 40; i++)
        {
            if (i == 12) firework.Play();
            host.RunFrame();
        }
        bool saved = host.SaveScreenshot(path);
        foreach (var o in made) EngineObject.Destroy(o);
        host.RunFrame();
        return saved;
    }

    private static SceneObject Shape(string name, Sprite sprite, Color color, Vector3 position, Vector3 scale, string layer = "Default", int order = 0)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return o;
    }

    private static AnimationCurve Bounce(float low, float high)
    {
        var curve = new AnimationCurve();
        curve.keys.Add(new Keyframe(0f, low, 0f, 0f));
        curve.keys.Add(new Keyframe(0.5f, high, 0f, 0f));
        curve.keys.Add(new Keyframe(1f, low, 0f, 0f));
        return curve;
    }

    /// <summary>A white disc with a soft edge.</summary>
    private static Texture2D Disc(int size) => Paint(size, (x, y) => 1f - MathF.Sqrt(x * x + y * y));

    /// <summary>Frame <paramref name="frame"/> of a five-pointed star whose points grow and shrink.</summary>
    private static Texture2D StarFrame(int frame)
    {
        float inner = 0.4f + 0.06f * MathF.Sin(frame * MathF.PI / 2f);
        float turn = frame * 0.12f;
        const float outer = 0.95f, half = MathF.PI / 5f;
        return Paint(128, (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // Fold the angle into one half point: 0 at a tip, 36 degrees at the notch beside it.
            float a = MathF.Atan2(x, y) + turn;
            float phi = MathF.Abs(((a % (2f * half)) + 2f * half) % (2f * half) - half);
            phi = half - phi;
            // Where the straight edge from the tip to the notch crosses the ray at phi.
            float ax = outer, ay = 0f, bx = inner * MathF.Cos(half), by = inner * MathF.Sin(half);
            float dx = bx - ax, dy = by - ay;
            float ux = MathF.Cos(phi), uy = MathF.Sin(phi);
            float edge = (ax * dy - ay * dx) / (ux * dy - uy * dx);
            return edge - r;
        });
    }

    /// <summary>A white picture whose alpha is a signed distance (positive inside) over -1..1 coordinates.</summary>
    private static Texture2D Paint(int size, Func<float, float, float> inside)
    {
        var rgba = new byte[size * size * 4];
        float pixel = 2f / size;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = (px + 0.5f) * pixel - 1f, y = 1f - (py + 0.5f) * pixel;
                float a = Math.Clamp(inside(x, y) / pixel + 0.5f, 0f, 1f);
                int i = (py * size + px) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        var t = Texture2D.FromRgba(size, size, rgba);
        t.Name = "Shape";
        return t;
    }
}
