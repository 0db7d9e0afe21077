/*
 * Checks the geometry that sprites hand to the renderer: corner points and texture coordinates of
 * simple, sliced and tiled sprites, and the world bounds. The cases state corners in world units;
 * ToScreen turns them into target pixels, with y growing upwards, for comparison with a draw
 * item's P0 to P3. Those run bottom-left, top-left, top-right, bottom-right in the sprite's own
 * frame, and Uv0 and Uv2 belong to P0 and P2. The sliced and tiled tests instead gather the
 * distinct edges of several quads and compare them through the tolerant Near comparer.
 */
using System.Numerics;
using Roomcraft.Engine;
using static Roomcraft.Engine.Tests.RenderKit;

namespace Roomcraft.Engine.Tests;

public sealed class RenderingSpriteTests
{
    // The default camera (at the origin, orthographic size 5) shows 108 target pixels per unit, centred on (960, 540).
    private static Vector2 ToScreen(float x, float y) => new(x * 108f + 960f, y * 108f + 540f);

    /// <summary>
    /// v runs downwards, so an unflipped sprite has (0, 1) at bottom-left and (1, 0) at top-right.
    /// A flip keeps the corner order and swaps texture coordinates; a negative scale keeps the
    /// coordinates and moves the corners instead. A null SpriteRect means the whole 256 by 128
    /// texture.
    /// </summary>
    public sealed record QuadCase(
        string Because,
        Vector2 Pivot,
        Vector3 Position,
        float RotationDegrees,
        Vector2 Scale,
        bool FlipX,
        bool FlipY,
        Vector2[] WorldCorners, // bottom-left, top-left, top-right, bottom-right of the sprite's own frame
        Vector2 Uv0,
        Vector2 Uv2,
        Rect? SpriteRect = null)
    {
        /// <summary>
        /// Test runners show this text for the case, so a failure names its reason.
        /// </summary>
        public override string ToString() => Because;
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // A 256×128 texture at 128 pixels per unit: a 2×1 sprite.
    public static TheoryData<QuadCase> QuadCases => new()
    {
        new QuadCase("centred pivot", Centre, Vector3.Zero, 0, Vector2.One, false, false,
            [new(-1, -0.5f), new(-1, 0.5f), new(1, 0.5f), new(1, -0.5f)], new(0, 1), new(1, 0)),
        new QuadCase("bottom-left pivot, moved", Vector2.Zero, new(1, 1, 0), 0, Vector2.One, false, false,
            [new(1, 1), new(1, 2), new(3, 2), new(3, 1)], new(0, 1), new(1, 0)),
        new QuadCase("rotated a quarter turn about the pivot", Vector2.Zero, Vector3.Zero, 90, Vector2.One, false, false,
            [new(0, 0), new(-1, 0), new(-1, 2), new(0, 2)], new(0, 1), new(1, 0)),
        new QuadCase("scaled", Centre, Vector3.Zero, 0, new(2, 3), false, false,
            [new(-2, -1.5f), new(-2, 1.5f), new(2, 1.5f), new(2, -1.5f)], new(0, 1), new(1, 0)),
        new QuadCase("flipped in x: mirrored about the pivot", Vector2.Zero, Vector3.Zero, 0, Vector2.One, true, false,
            [new(-2, 0), new(-2, 1), new(0, 1), new(0, 0)], new(1, 1), new(0, 0)),
        new QuadCase("flipped in y with a bottom pivot", new(0.5f, 0), Vector3.Zero, 0, Vector2.One, false, true,
            [new(-1, -1), new(-1, 0), new(1, 0), new(1, -1)], new(0, 0), new(1, 1)),
        new QuadCase("flipped, scaled and rotated", Vector2.Zero, Vector3.Zero, 90, new(2, 2), true, false,
            [new(0, -4), new(-2, -4), new(-2, 0), new(0, 0)], new(1, 1), new(0, 0)),
        new QuadCase("mirrored by a negative scale", Centre, Vector3.Zero, 0, new(-1, 1), false, false,
            [new(1, -0.5f), new(1, 0.5f), new(-1, 0.5f), new(-1, -0.5f)], new(0, 1), new(1, 0)),
        new QuadCase("a rectangle of an atlas", Centre, Vector3.Zero, 0, Vector2.One, false, false,
            [new(-0.25f, -0.125f), new(-0.25f, 0.125f), new(0.25f, 0.125f), new(0.25f, -0.125f)], new(0.25f, 0.75f), new(0.5f, 0.5f),
            new Rect(64, 32, 64, 32)),
    };

    /// <summary>
    /// Flip, scale and rotation apply in that order about the pivot: the 2 by 1 sprite flipped in x
    /// spans x -2 to 0, doubled -4 to 0, and a quarter turn takes (-4, 0) to (0, -4). For the atlas
    /// case, u runs from 64/256 to 128/256, and v from 1 - 32/128 = 0.75 to 0.5, as the rectangle's
    /// y counts from the bottom.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuadCases))]
    public void SpriteQuadsFollowPivotTransform_AndFlips(QuadCase c)
    {
        using var host = new HeadlessHost();
        AddCamera();
        var texture = new Texture2D(256, 128);
        var sprite = new Sprite(texture, c.SpriteRect ?? new Rect(0, 0, 256, 128), c.Pivot, 128);
        var r = AddSprite("s", sprite: sprite);
        r.Transform.LocalPosition = c.Position;
        r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, c.RotationDegrees * MathF.PI / 180f);
        r.Transform.LocalScale = new Vector3(c.Scale, 1);
        r.FlipX = c.FlipX;
        r.FlipY = c.FlipY;
        host.Step();

        // An unsliced, untiled sprite must yield exactly one quad.
        var item = Assert.Single(host.Frame.Passes[0].Items);
        var w = c.WorldCorners;
        AssertNear(ToScreen(w[0].X, w[0].Y), item.P0);
        AssertNear(ToScreen(w[1].X, w[1].Y), item.P1);
        AssertNear(ToScreen(w[2].X, w[2].Y), item.P2);
        AssertNear(ToScreen(w[3].X, w[3].Y), item.P3);
        AssertNear(c.Uv0, item.Uv0, 1e-5f);
        AssertNear(c.Uv2, item.Uv2, 1e-5f);
        Assert.Same(texture, item.Texture);
    }

    [Fact]
    public void BoundsCoverTheDrawnQuad()
    {
        using var host = new HeadlessHost();
        var sprite = new Sprite(new Texture2D(256, 128), new Rect(0, 0, 256, 128), Vector2.Zero, 128);
        var r = AddSprite("s", sprite: sprite);
        r.Transform.LocalPosition = new Vector3(1, 1, 0);
        r.FlipX = true;
        // Read without a step or a camera, so the bounds come straight from the current transform
        // and flip. The pivot is the left edge at x = 1; flipping turns the span 1 to 3 into -1 to
        // 1.
        var b = r.Bounds;
        Assert.Equal(new Vector3(-1, 1, 0), b.Min);
        Assert.Equal(new Vector3(1, 2, 0), b.Max);
    }

    [Fact]
    public void ASlicedSpriteKeepsItsBorders_AndStretchesTheMiddle()
    {
        using var host = new HeadlessHost();
        AddCamera();
        // 64×64 pixels at 64 per unit with 16-pixel borders: borders of a quarter unit.
        var sprite = new Sprite(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64, new Vector4(16, 16, 16, 16));
        var r = AddSprite("panel", sprite: sprite);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(3, 2);
        host.Step();

        var items = host.Frame.Passes[0].Items;
        // Three columns by three rows: four corners, four edges and the middle.
        Assert.Equal(9, items.Count);
        // Distinct compares floats exactly, so neighbouring quads must share identical edge
        // values; a tiny gap would produce more than four.
        var xs = items.SelectMany(i => new[] { i.P0.X, i.P2.X }).Distinct().Order().ToArray();
        var ys = items.SelectMany(i => new[] { i.P0.Y, i.P2.Y }).Distinct().Order().ToArray();
        Assert.Equal(new[] { -1.5f, -1.25f, 1.25f, 1.5f }.Select(x => x * 108f + 960f), xs, new Near());
        Assert.Equal(new[] { -1f, -0.75f, 0.75f, 1f }.Select(y => y * 108f + 540f), ys, new Near());
        // The borders keep 16/64 = 0.25 of the texture at either end, so only the middle half is
        // stretched, from 0.5 to 2.5 units in x.
        var us = items.SelectMany(i => new[] { i.Uv0.X, i.Uv2.X }).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us, new Near());

        // Smaller than its borders: the borders shrink together and the middle goes.
        r.Size = new Vector2(0.25f, 0.25f);
        host.Step();
        items = host.Frame.Passes[0].Items;
        // Two borders need 0.5 units but only 0.25 are there, so both shrink to 0.125 and meet at
        // the centre. The empty middle row and column give no quads, leaving the four corners.
        Assert.Equal(4, items.Count);
        Assert.Equal(new[] { -0.125f, 0f, 0.125f }.Select(x => x * 108f + 960f), items.SelectMany(i => new[] { i.P0.X, i.P2.X }).Distinct().Order(), new Near());
    }

    [Fact]
    public void ATiledSpriteRepeats_AndCutsTheLastTile()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var sprite = new Sprite(new Texture2D(64, 64), new Rect(0, 0, 64, 64), Vector2.Zero, 64);
        var r = AddSprite("floor", sprite: sprite);
        r.DrawMode = SpriteDrawMode.Tiled;
        // A tile is 64/64 = 1 unit, so 2.5 units take two whole tiles and a half one whose u stops
        // at 0.5.
        r.Size = new Vector2(2.5f, 1);
        host.Step();

        // Sorted by left edge so that the test does not depend on the order in which tiles are
        // emitted.
        var items = host.Frame.Passes[0].Items.OrderBy(i => i.P0.X).ToArray();
        Assert.Equal(3, items.Length);
        Assert.Equal(new[] { 0f, 1f, 2f }.Select(x => x * 108f + 960f), items.Select(i => i.P0.X), new Near());
        Assert.Equal(2.5f * 108f + 960f, items[2].P2.X, 2);
        Assert.Equal(0.5f, items[2].Uv2.X, 4);
        Assert.Equal(1f, items[0].Uv2.X, 4);
    }

    /// <summary>
    /// Compares pixels and texture coordinates alike to within 0.01.
    /// </summary>
    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-2f;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
