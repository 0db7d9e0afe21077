/*
 * Checks SpriteOutline on masks drawn from formulas, then the fromSprite values the pack builder
 * turns into collider fields. In the first half Draw rasterises a shape, Trace turns the mask into
 * paths, and Inside decides which points those paths cover. The second half adds an L-shaped
 * picture with its sprite, template and scene to a copy of the fixture content, builds it, and
 * reads the resulting documents back out of the packs. Inside serves both halves, with pixels and
 * y down in the first, local units and y up in the second.
 */
using System.IO.Compression;
using System.Numerics;
using Roomcraft.PackBuilder;

namespace Roomcraft.Engine.Tests;

/// <summary>Sprite-shaped colliders: the outline of a picture's opaque part, and the builder's fromSprite values.</summary>
public sealed class SpriteOutlineTests
{
    // ---- the outline of a known shape ------------------------------------------------------------------------------

    private delegate bool Shape(int x, int y);

    private const int Size = 120;

    /// <summary>A picture of <see cref="Size"/> pixels square, opaque where the shape holds for the pixel centre.</summary>
    private static bool[] Draw(Shape shape)
    {
        // Rows follow one another from the top, so pixel (x, y) sits at y * Size + x, the layout
        // Trace is given.
        var mask = new bool[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                mask[y * Size + x] = shape(x, y);
        return mask;
    }

    /// <summary>
    /// Adding 0.5 measures from the pixel's centre. The disk spans 15 to 105 on both axes, which
    /// leaves a clear border around it. Crescent cuts into this disk from x = 55 rightwards on the
    /// middle row, so its outside point (100, 60) lies in the bite although the full disk holds it.
    /// </summary>
    private static bool Disk(int x, int y) => Sq(x + 0.5f - 60) + Sq(y + 0.5f - 60) <= Sq(45);

    // An L: a bar down the left and a foot along the bottom; the top right quarter stays empty.
    private static bool Ell(int x, int y) => x is >= 10 and < 110 && y is >= 10 and < 110 && (x < 45 || y >= 75);

    /// <summary>
    /// Opaque between radius 30 and 50. The outside points listed for the ring are corners only, so
    /// the test accepts an outline that fills the hole as well as one that cuts it out.
    /// </summary>
    private static bool Ring(int x, int y)
    {
        float d = Sq(x + 0.5f - 60) + Sq(y + 0.5f - 60);
        return d <= Sq(50) && d >= Sq(30);
    }

    // A crescent: a disk with a bite out of its right side (concave).
    private static bool Crescent(int x, int y) => Disk(x, y) && Sq(x + 0.5f - 95) + Sq(y + 0.5f - 60) > Sq(40);

    /// <summary>
    /// The disks cover x from 7 to 43 and from 77 to 113. The outside points at x = 60 fall in the
    /// gap, so one path wrapped around both blobs would fail.
    /// </summary>
    private static bool TwoBlobs(int x, int y) => Sq(x + 0.5f - 25) + Sq(y + 0.5f - 60) <= Sq(18) || Sq(x + 0.5f - 95) + Sq(y + 0.5f - 60) <= Sq(18);

    private static float Sq(float v) => v * v;

    /// <summary>
    /// The same shape appears with a tight and a loose budget, and the looser one may ask for
    /// points closer in: the disk with 20 points must leave out (60, 1), 14 pixels above its top
    /// edge. A new outside point needs such a distance, because a small budget forces the outline
    /// away from the shape.
    /// </summary>
    public static TheoryData<string, int, float[]> Shapes() => new()
    {
        // shape, point budget, points (x, y pairs in pixels) that lie far from the shape and must stay outside
        { "disk", 12, [0, 0, 119, 0, 0, 119, 119, 119] },
        { "disk", 20, [2, 2, 117, 117, 60, 1] },
        { "ell", 8, [100, 20, 90, 40, 70, 55] },
        { "ell", 24, [100, 20, 60, 60, 115, 5] },
        { "ring", 16, [0, 0, 119, 119, 119, 0] },
        { "crescent", 20, [100, 60, 110, 60, 0, 0] },
        { "blobs", 20, [60, 60, 60, 30, 60, 90] },
    };

    /// <summary>
    /// Names without an arm of their own, "blobs" among them, give TwoBlobs, so a new shape needs
    /// an arm here as well as a row in Shapes.
    /// </summary>
    private static Shape Named(string name) => name switch
    {
        "disk" => Disk,
        "ell" => Ell,
        "ring" => Ring,
        "crescent" => Crescent,
        _ => TwoBlobs,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheOutlineHoldsEveryOpaquePixelWithinItsBudget_AndLeavesTheFarEmptyCornersOut(string name, int budget, float[] outside)
    {
        var shape = Named(name);
        var paths = SpriteOutline.Trace(Draw(shape), Size, Size, budget);

        Assert.NotEmpty(paths);
        Assert.All(paths, p => Assert.True(p.Length >= 3));
        // The budget covers the points of all paths together, not of each path: the two blobs
        // share 20.
        Assert.InRange(paths.Sum(p => p.Length), 3, budget);
        // The check runs one way. An opaque pixel centre outside the outline fails, while a clear
        // pixel inside it is allowed unless it is one of the listed points, so simplifying may
        // push the outline outwards but must not cut into the picture.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (shape(x, y)) Assert.True(Inside(paths, new Vector2(x + 0.5f, y + 0.5f)), $"opaque pixel ({x}, {y}) of the {name} is outside");
        for (int i = 0; i < outside.Length; i += 2)
            Assert.False(Inside(paths, new Vector2(outside[i], outside[i + 1])), $"({outside[i]}, {outside[i + 1]}) is inside the {name}'s outline");
    }

    [Fact]
    public void SeparatePartsGetAPathEach_AndAFullyClearPictureNone()
    {
        Assert.Equal(2, SpriteOutline.Trace(Draw(TwoBlobs), Size, Size, 20).Count);
        Assert.Single(SpriteOutline.Trace(Draw(Disk), Size, Size, 20));
        // A mask without opaque pixels gives an empty list, not a path without points.
        Assert.Empty(SpriteOutline.Trace(new bool[Size * Size], Size, Size, 20));
    }

    [Fact]
    public void TheMaskCutsAtTheAlphaThreshold_AndLocalUnitsCountFromThePivotWithYUp()
    {
        // Four pixels whose alphas are 127, 128, 255 and 0. Half of 255 is 127.5, which falls
        // between the first two; a tenth is 25.5, so only the fully clear pixel drops out.
        byte[] rgba = [0, 0, 0, 127, 0, 0, 0, 128, 0, 0, 0, 255, 0, 0, 0, 0];
        Assert.Equal([false, true, true, false], SpriteOutline.Mask(rgba, 2, 2, 0.5f));
        Assert.Equal([true, true, true, false], SpriteOutline.Mask(rgba, 2, 2, 0.1f));

        // A picture 200 × 100 pixels at 100 per unit with its pivot at the bottom centre.
        Assert.Equal(new Vector2(-1f, 1f), SpriteOutline.ToLocal(new Vector2(0, 0), 200, 100, new Vector2(0.5f, 0f), 100f));
        // The opposite corner: x is (200 - 0.5 * 200) / 100 = 1, and y is 0 because the bottom
        // edge of the picture is at the pivot's height.
        Assert.Equal(new Vector2(1f, 0f), SpriteOutline.ToLocal(new Vector2(200, 100), 200, 100, new Vector2(0.5f, 0f), 100f));
    }

    /// <summary>Even-odd over all paths, as the polygon collider counts area.</summary>
    private static bool Inside(IEnumerable<Vector2[]> paths, Vector2 p)
    {
        // One flag runs through all paths, so a path lying within another cuts a hole instead of
        // adding area.
        bool inside = false;
        foreach (var path in paths)
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            {
                var a = path[i];
                var b = path[j];
                // Counts the edges that a ray from p towards larger x crosses. j trails i and
                // starts at the last point, which includes the closing edge. Comparing both ends
                // with the same strict test counts a vertex shared by two edges once, and it skips
                // horizontal edges, so the division never meets a zero height.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
        return inside;
    }

    // ---- fromSprite values in the builder --------------------------------------------------------------------------

    // An L in a 40 × 20 box: a bar up the left (x 0..10) and a foot along the bottom (y 10..20).
    private const string EllSvg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 20" width="40" height="20"><path d="M0 0 H10 V10 H40 V20 H0 Z" fill="#e05a3a"/></svg>""";

    /// <summary>
    /// The box on the root takes its size and offset from the sprite and the polygon on the child
    /// takes its paths, so one build covers the three fields that accept fromSprite.
    /// </summary>
    private const string ShapedTemplate = """
        {
          "name": "shaped",
          "components": [
            { "type": "SpriteRenderer", "fields": { "sprite": "sprites/ell" } },
            { "type": "BoxCollider2D", "fields": { "size": { "fromSprite": "sprites/ell" }, "offset": { "fromSprite": "sprites/ell" } } }
          ],
          "children": [
            { "name": "Touch", "components": [{ "type": "PolygonCollider2D", "fields": { "paths": { "fromSprite": "sprites/ell", "points": 8 } } }] }
          ]
        }
        """;

    /// <summary>
    /// The scene goes into a different pack from the template and sprite it depends on, which lets
    /// the tests follow an outline across packs. The caller owns the returned folder and disposes
    /// it.
    /// </summary>
    private static ScratchFolder ShapedContent()
    {
        var scratch = FixturePacks.CopyContent();
        // The 40 × 20 drawing becomes 2 × 1 units, so a drawing point (x, y) lands at (x / 20 - 1,
        // 1 - y / 20). The bar then covers x -1 to -0.5 over the full height, and the foot covers
        // y 0 to 0.5 over the full width.
        File.WriteAllText(scratch["content/art/ell.svg"], EllSvg);
        // 2 × 1 units at 100 pixels per unit; the pivot at the bottom centre.
        File.WriteAllText(scratch["content/packs/fixture/sprites/ell.sprite.json"], """{ "svg": "art/ell.svg", "width": 2, "pixelsPerUnit": 100, "pivot": [0.5, 0] }""");
        File.WriteAllText(scratch["content/packs/fixture/templates/shaped.template.json"], ShapedTemplate);
        File.WriteAllText(scratch["content/packs/fixture-scenes/scenes/Empty.scene.json"], """{ "roots": [{ "base": "templates/shaped", "position": [1, 0, 0] }] }""");
        return scratch;
    }

    /// <summary>
    /// Output stays inside the same scratch folder, so a second call on it meets the packs of the
    /// first.
    /// </summary>
    private static BuildResult Build(ScratchFolder s) =>
        PackBuild.Run(new BuildOptions { ContentFolder = s["content"], OutputFolder = s["out"], RestoreNpm = false });

    /// <summary>
    /// A pack is a zip whose catalogue maps asset paths to entry names, so the catalogue is read
    /// first and the document is opened by the name in its row. Single makes a missing or doubled
    /// path throw.
    /// </summary>
    private static JSONNode Document(string packFile, string path)
    {
        using var zip = ZipFile.OpenRead(packFile);
        string catalogue;
        using (var r = new StreamReader(zip.GetEntry(AssetPack.CatalogueEntry)!.Open())) catalogue = r.ReadToEnd();
        var row = JSONNode.Parse(catalogue)["assets"].Children.Single(a => a["path"].Value == path);
        using var doc = new StreamReader(zip.GetEntry(row["file"].Value)!.Open());
        return JSONNode.Parse(doc.ReadToEnd());
    }

    private static Vector2[] Points(JSONNode path) => path.Children.Select(p => new Vector2(p[0].AsFloat, p[1].AsFloat)).ToArray();

    [Fact]
    public void TheBuilderGivesATemplateTheOutline_AndTheBoxOfItsSpriteInLocalUnitsAroundThePivot()
    {
        using var s = ShapedContent();
        var result = Build(s);
        Assert.True(result.Success, string.Join("\n", result.Errors));

        var template = Document(s["out/fixture.pack"], "templates/shaped");
        // Comparing only the end of the type name accepts it with or without a namespace in front.
        var box = template["components"].Children.Single(c => c["type"].Value.EndsWith("BoxCollider2D", StringComparison.Ordinal))["fields"];
        Assert.Equal(2f, box["size"][0].AsFloat, 2);
        Assert.Equal(1f, box["size"][1].AsFloat, 2);
        // The offset is the box's centre seen from the pivot. With the pivot at the bottom centre
        // that is 0 across and half the height, 0.5, up.
        Assert.Equal(0f, box["offset"][0].AsFloat, 2);
        Assert.Equal(0.5f, box["offset"][1].AsFloat, 2);

        var paths = template["children"][0]["components"][0]["fields"]["paths"];
        // The L is one connected part, so it gives one path; the upper limit of 8 is the "points"
        // value in the template.
        var outline = Assert.Single(paths.Children.Select(Points));
        Assert.InRange(outline.Length, 3, 8);
        // Inside: the bar and the foot; outside: the empty top right, well clear of the shape.
        foreach (var p in new Vector2[] { new(-0.95f, 0.95f), new(-0.55f, 0.6f), new(0.95f, 0.05f), new(0.3f, 0.3f) })
            Assert.True(Inside([outline], p), $"{p} should be inside");
        // The first two points lie in the notch, right of the bar and above the foot; the other
        // two lie beyond the sprite's box, to the right and below.
        foreach (var p in new Vector2[] { new(0.9f, 0.9f), new(0.3f, 0.85f), new(1.2f, 0.5f), new(0f, -0.2f) })
            Assert.False(Inside([outline], p), $"{p} should be outside");

        // A scene holds the flattened template, outline included.
        var scene = Document(s["out/fixture-scenes.pack"], "scenes/Empty");
        // Comparing the text demands the very same numbers in the scene as in the template.
        Assert.Equal(paths.ToString(), scene["roots"][0]["children"][0]["components"][0]["fields"]["paths"].ToString());
    }

    [Fact]
    public void AChangedPictureRebuildsEveryPackThatHoldsItsOutline()
    {
        using var s = ShapedContent();
        Assert.True(Build(s).Success);
        // With nothing changed, no pack is built again. Without this check the rebuild below could
        // be put down to a builder that always rebuilds.
        Assert.Empty(Build(s).Built);

        // The bar grows to the full height of the right side: a U.
        File.WriteAllText(s["content/art/ell.svg"], EllSvg.Replace("M0 0 H10 V10 H40 V20 H0 Z", "M0 0 H10 V10 H30 V0 H40 V20 H0 Z", StringComparison.Ordinal));
        var again = Build(s);
        Assert.True(again.Success, string.Join("\n", again.Errors));
        // The scene pack contains neither the picture nor the sprite, only an outline copied in
        // through the template, and still has to be rebuilt.
        Assert.Equal(["fixture", "fixture-scenes"], again.Built);
        var outline = Points(Document(s["out/fixture-scenes.pack"], "scenes/Empty")["roots"][0]["children"][0]["components"][0]["fields"]["paths"][0]);
        // The new arm covers x 0.5 to 1 up to y = 1. This point was in the L's empty notch, so an
        // outline left over from the first build would fail.
        Assert.True(Inside([outline], new Vector2(0.85f, 0.85f)));
    }

    /// <summary>
    /// A path that belongs to another kind of asset, such as a sound, gets the same message as a
    /// path that does not exist.
    /// </summary>
    public static TheoryData<string, string, string> BadShapes() => new()
    {
        // the component entry, the field the error names, the message
        { """{ "type": "PolygonCollider2D", "fields": { "paths": { "fromSprite": "sprites/nope" } } }""", "bad.PolygonCollider2D.paths", "no sprite at 'sprites/nope'" },
        { """{ "type": "PolygonCollider2D", "fields": { "paths": { "fromSprite": "sounds/beep" } } }""", "bad.PolygonCollider2D.paths", "no sprite at 'sounds/beep'" },
        { """{ "type": "CircleCollider2D", "fields": { "radius": { "fromSprite": "sprites/square" } } }""", "bad.CircleCollider2D.radius", "fits a PolygonCollider2D's paths or a BoxCollider2D's size and offset" },
        { """{ "type": "BoxCollider2D", "fields": { "size": { "fromSprite": "sprites/square", "alpha": 1.5 } } }""", "bad.BoxCollider2D.size", "alpha is a number between 0 and 1" },
        { """{ "type": "PolygonCollider2D", "fields": { "paths": { "fromSprite": "sprites/square", "points": 2 } } }""", "bad.PolygonCollider2D.paths", "points is a whole number from 3 to 64" },
        { """{ "type": "PolygonCollider2D", "fields": { "paths": { "fromSprite": "sprites/square", "tolerance": 2 } } }""", "bad.PolygonCollider2D.paths", "unknown key 'tolerance'" },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void ASpriteShapeThatCannotBeMadeFailsTheBuildOnceWithItsFile_AndField(string component, string field, string message)
    {
        using var s = FixturePacks.CopyContent();
        // The template has no name of its own, and the expected fields begin with "bad", the stem
        // of its file name.
        File.WriteAllText(s["content/packs/fixture/templates/bad.template.json"], $$"""{ "components": [{{component}}] }""");
        var result = Build(s);

        Assert.False(result.Success);
        // One mistake must give one error, so a later build step must not report the same value
        // again.
        var error = Assert.Single(result.Errors);
        Assert.Equal("content/packs/fixture/templates/bad.template.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message);
    }
}
