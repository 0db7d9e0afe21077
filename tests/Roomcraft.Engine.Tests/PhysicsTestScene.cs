/*
 * Builds a headless engine for physics tests, along with objects and colliders to put in it. The
 * instance owns the engine and its temp data folder, and Dispose lets go of both. The static
 * helpers hold no state: Place creates an object and sets its transform, Box and Circle add one
 * collider to it, and Shape hands it to AddShape, which picks a collider by name. EndFrame
 * advances the engine by one frame, which a test needs when a change such as a destruction
 * completes at the end of a frame.
 */
using System.Numerics;

namespace Roomcraft.Engine.Tests;

/// <summary>A headless engine with helpers to put colliders into it.</summary>
internal sealed class PhysicsTestScene : IDisposable
{
    public const string Touchable = "Layer_Touchable";
    public const string Interactable = "Layer_Interactable";

    /// <summary>
    /// The random part gives each instance its own folder, so scenes alive at the same time don't
    /// share data or delete each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "roomcraft-physics-" + Guid.NewGuid().ToString("N"));

    public PhysicsTestScene()
    {
        Engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, LogToFile = false });
    }

    public GameEngine Engine { get; }

    public static int Mask(string layer) => Layers.GetMask(layer);

    /// <summary>
    /// The parent is set before the local values, so position, angle and scale are read in the
    /// parent's space; without a parent they are world values.
    /// </summary>
    public static SceneObject Place(string name, Vector3 position, float degrees = 0f, Vector2? scale = null, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Mathx.EulerZ(degrees);
        // A null scale means one. The parameter is nullable because the default of Vector2 is (0,
        // 0), which would flatten the object.
        var s = scale ?? Vector2.One;
        o.Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
        return o;
    }

    public static BoxCollider2D Box(Vector3 position, Vector2 size, float degrees = 0f, Vector2? scale = null, string? layer = null, bool trigger = false)
    {
        var o = Place("box", position, degrees, scale);
        if (layer != null) o.LayerName = layer;
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static CircleCollider2D Circle(Vector3 position, float radius, string? layer = null, bool trigger = false)
    {
        var o = Place("circle", position);
        if (layer != null) o.LayerName = layer;
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A U: a base from y −1 to 0 and two arms up to y 1, with the notch |x| &lt; 0.5, 0 &lt; y &lt; 1 left open.</summary>
    public static readonly Vector2[] UShape =
    [
        new(-1.5f, -1f), new(1.5f, -1f), new(1.5f, 1f), new(0.5f, 1f),
        new(0.5f, 0f), new(-0.5f, 0f), new(-0.5f, 1f), new(-1.5f, 1f),
    ];

    /// <summary>
    /// Corners run counter-clockwise from the lower left. The argument is half a side, so
    /// Square(2f) spans -2 to 2 and is 4 wide.
    /// </summary>
    public static Vector2[] Square(float half) => [new(-half, -half), new(half, -half), new(half, half), new(-half, half)];

    /// <summary>Adds a collider of a named test shape to an object.</summary>
    public static Collider2D AddShape(SceneObject o, string shape)
    {
        switch (shape)
        {
            case "box":
                o.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 1f);
                break;
            case "box-offset":
            {
                // With the offset, the local box runs from x -0.5 to 1.5, so its centre is not the
                // object's origin.
                var b = o.AddComponent<BoxCollider2D>();
                b.Size = new Vector2(2f, 1f);
                b.Offset = new Vector2(0.5f, 0f);
                break;
            }
            case "unit-box":
                o.AddComponent<BoxCollider2D>().Size = Vector2.One;
                break;
            case "small-box":
                o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
                break;
            case "big-box":
                o.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 3f);
                break;
            case "circle":
                o.AddComponent<CircleCollider2D>().Radius = 0.5f;
                break;
            case "circle-offset":
            {
                var c = o.AddComponent<CircleCollider2D>();
                c.Radius = 0.5f;
                c.Offset = new Vector2(1f, 0f);
                break;
            }
            case "small-circle":
                o.AddComponent<CircleCollider2D>().Radius = 0.25f;
                break;
            case "big-circle":
                o.AddComponent<CircleCollider2D>().Radius = 1.5f;
                break;
            case "u":
                o.AddComponent<PolygonCollider2D>().Points = UShape;
                break;
            case "small-u":
                // ConvertAll builds a new array, so the shared UShape keeps its size. The result
                // is 0.75 wide and 0.5 high.
                o.AddComponent<PolygonCollider2D>().Points = Array.ConvertAll(UShape, p => p * 0.25f);
                break;
            case "triangle":
                o.AddComponent<PolygonCollider2D>().Points = [new(-0.2f, -0.2f), new(0.2f, -0.2f), new(0f, 0.3f)];
                break;
            case "holed":
            {
                // Path 0 is 4 units wide and path 1, inside it, is 2 units wide; both wind the
                // same way.
                var p = o.AddComponent<PolygonCollider2D>();
                p.SetPath(0, Square(2f));
                p.SetPath(1, Square(1f));
                break;
            }
            default:
                // A misspelt name fails here instead of leaving the object without a collider.
                throw new ArgumentException(shape);
        }
        // The lookup is by base type, so callers pass an object that has no collider yet;
        // otherwise an older one could be returned.
        return o.GetComponent<Collider2D>()!;
    }

    public static Collider2D Shape(string shape, Vector3 position, float degrees = 0f, Vector2? scale = null)
        => AddShape(Place(shape, position, degrees, scale), shape);

    public void EndFrame() => Engine.Step(1f / 60f);

    /// <summary>
    /// The engine goes first because the folder was given to it as its data folder and may be in
    /// use until then.
    /// </summary>
    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
