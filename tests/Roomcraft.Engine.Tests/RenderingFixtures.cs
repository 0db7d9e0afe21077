using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Engine.Tests;

/// <summary>Tests that change the global sorting-layer list run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SortingLayerCollection
{
    public const string Name = "Sorting layers";
}

/// <summary>Small builders for scenes that draw: sprites, groups and cameras on a headless host.</summary>
internal static class RenderKit
{
    /// <summary>A one-unit square sprite (4 pixels at 4 pixels per unit).</summary>
    public static Sprite UnitSprite { get; } = Sprite.Create(Texture2D.White, pixelsPerUnit: 4);

    public static Camera AddCamera(string name = "Camera", Vector3? position = null, float size = 5f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position ?? new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = size;
        return c;
    }

    public static SpriteRenderer AddSprite(string name, string layer = "Default", int order = 0, float z = 0, Transform? parent = null, Sprite? sprite = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? UnitSprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    public static SortingGroup AddGroup(string name, string layer = "Default", int order = 0, float z = 0, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        var g = o.AddComponent<SortingGroup>();
        g.SortingLayerName = layer;
        g.SortingOrder = order;
        return g;
    }

    /// <summary>The names of the renderers that made a pass's quads, in draw order, one per renderer.</summary>
    public static string Order(DrawPass pass)
    {
        var names = new List<string>();
        foreach (var item in pass.Items)
        {
            var name = ((Renderer)item.Source!).Name;
            if (names.Count == 0 || names[^1] != name) names.Add(name);
        }
        return string.Join(" ", names);
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
