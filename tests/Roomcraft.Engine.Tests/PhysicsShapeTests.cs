using System.Numerics;
using static Roomcraft.Engine.Tests.PhysicsTestScene;

namespace Roomcraft.Engine.Tests;

/// <summary>Collider shapes: containment, bounds, overlap between kinds, copies and closest points.</summary>
public sealed class PhysicsShapeTests : IDisposable
{
    private const float Tolerance = 1e-4f;
    private readonly PhysicsTestScene scene = new();

    public void Dispose() => scene.Dispose();

    // ---- point containment under rotation and scale ---------------------------------------------------------------

    // Every object stands at (10, 5). "box" is 2 × 1; "box-offset" is that box shifted by (0.5, 0) locally;
    // "circle" has radius 0.5 and "circle-offset" is shifted by (1, 0); "u" is the concave U of the scene helper;
    // "holed" is a square of half size 2 with a square hole of half size 1.
    [Theory]
    [InlineData("box", 0f, 1f, 1f, 10.9f, 5.4f, true)]
    [InlineData("box", 0f, 1f, 1f, 10f, 5.55f, false)]
    [InlineData("box", 0f, 1f, 1f, 11f, 5.5f, true)] // a corner counts as inside
    [InlineData("box", 90f, 1f, 1f, 10.4f, 5.9f, true)]
    [InlineData("box", 90f, 1f, 1f, 10.9f, 5f, false)]
    [InlineData("box", 30f, 1f, 1f, 10f, 5.55f, true)] // the turned long side sweeps over it
    [InlineData("box", 0f, -2f, 1f, 11.9f, 5f, true)]
    [InlineData("box", 0f, -2f, 1f, 12.1f, 5f, false)]
    [InlineData("box", 0f, 1f, -3f, 10f, 6.4f, true)]
    [InlineData("box-offset", 0f, 1f, 1f, 11.4f, 5f, true)]
    [InlineData("box-offset", 0f, -1f, 1f, 9.0f, 5f, true)] // a mirror moves the offset to the other side
    [InlineData("box-offset", 0f, -1f, 1f, 10.9f, 5f, false)]
    [InlineData("box-offset", 90f, 1f, 1f, 10f, 6.4f, true)]
    [InlineData("circle", 0f, 1f, 3f, 10f, 6.4f, true)] // non-uniform scale: the larger axis, both ways
    [InlineData("circle", 0f, 1f, 3f, 11.4f, 5f, true)]
    [InlineData("circle", 0f, 1f, 3f, 11.6f, 5f, false)]
    [InlineData("circle", 0f, -2f, 1f, 9.05f, 5f, true)]
    [InlineData("circle", 0f, -2f, 1f, 11.1f, 5f, false)]
    [InlineData("circle-offset", 90f, 1f, 1f, 10f, 6.45f, true)]
    [InlineData("circle-offset", 90f, 1f, 1f, 11f, 5f, false)]
    [InlineData("u", 0f, 1f, 1f, 10f, 5.5f, false)] // in the notch
    [InlineData("u", 0f, 1f, 1f, 11f, 5.5f, true)] // in an arm
    [InlineData("u", 0f, 1f, 1f, 10f, 4.5f, true)] // in the base
    [InlineData("u", 0f, 1f, 1f, 10.5f, 5.5f, true)] // on the notch's edge
    [InlineData("u", 180f, 1f, 1f, 10f, 4.5f, false)]
    [InlineData("u", 180f, 1f, 1f, 10f, 5.5f, true)]
    [InlineData("u", 0f, 1f, -1f, 10f, 4.5f, false)]
    [InlineData("u", 0f, 1f, -1f, 11f, 4.5f, true)]
    [InlineData("u", 0f, 2f, 1f, 12.5f, 5.5f, true)]
    [InlineData("u", 0f, 2f, 1f, 10.9f, 5.5f, false)] // the notch widened to |x| < 1
    [InlineData("holed", 0f, 1f, 1f, 10f, 5f, false)]
    [InlineData("holed", 0f, 1f, 1f, 11.5f, 5f, true)]
    [InlineData("holed", 0f, 1f, 1f, 12.5f, 5f, false)]
    [InlineData("holed", 45f, 1f, 1f, 11.5f, 6.5f, false)] // (1.5, 1.5) from the centre: in the ring unturned, outside turned
    public void ShapesContainPointsUnderRotation_AndScale(string shape, float degrees, float sx, float sy, float px, float py, bool expected)
    {
        var c = Shape(shape, new Vector3(10f, 5f, 0f), degrees, new Vector2(sx, sy));
        Assert.Equal(expected, c.OverlapPoint(new Vector2(px, py)));
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(px, py)) == c);
    }

    [Theory]
    [InlineData(11.2f, 5f, true)]
    [InlineData(10.5f, 5.5f, false)]
    [InlineData(10f, 5.65f, true)]
    public void ABoxTurnedUnderAStretchedParentIsARhombus(float px, float py, bool expected)
    {
        // Turning a unit box by 45° and then stretching x by 2 gives the rhombus |x|/1.414 + |y|/0.707 <= 1,
        // not a 2 × 1 box turned by 45° (which would contain (10.5, 5.5)).
        var parent = Place("parent", new Vector3(10f, 5f, 0f), 0f, new Vector2(2f, 1f));
        var child = Place("child", Vector3.Zero, 45f, null, parent.Transform);
        var box = child.AddComponent<BoxCollider2D>();
        Assert.Equal(expected, box.OverlapPoint(new Vector2(px, py)));
    }

    // ---- bounds ---------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("box", 0f, 1f, 1f, 10f, 5f, 1f, 0.5f)]
    [InlineData("box", 90f, 1f, 1f, 10f, 5f, 0.5f, 1f)]
    [InlineData("box", 45f, 1f, 1f, 10f, 5f, 1.06066f, 1.06066f)]
    [InlineData("box", 0f, 1f, -3f, 10f, 5f, 1f, 1.5f)]
    [InlineData("box-offset", 0f, -1f, 1f, 9.5f, 5f, 1f, 0.5f)]
    [InlineData("circle", 0f, 1f, 3f, 10f, 5f, 1.5f, 1.5f)]
    [InlineData("circle-offset", 90f, 1f, 1f, 10f, 6f, 0.5f, 0.5f)]
    [InlineData("u", 90f, 1f, 1f, 10f, 5f, 1f, 1.5f)]
    [InlineData("u", 0f, -2f, -1f, 10f, 5f, 3f, 1f)]
    public void BoundsAreTheWorldBoxAroundTheTurned_AndScaledShape(string shape, float degrees, float sx, float sy, float cx, float cy, float ex, float ey)
    {
        var c = Shape(shape, new Vector3(10f, 5f, 3f), degrees, new Vector2(sx, sy));
        var b = c.Bounds;
        Assert.Equal(new Vector3(cx, cy, 3f), b.Center, Near);
        Assert.Equal(new Vector3(ex, ey, 0f), b.Extents, Near);
    }

    [Fact]
    public void BoundsAndQueriesFollowMovesOfAncestors_AndShapeChangesAtOnce()
    {
        var root = Place("root", Vector3.Zero);
        var mid = Place("mid", Vector3.Zero, 0f, null, root.Transform);
        var leaf = Place("leaf", new Vector3(1f, 0f, 0f), 0f, null, mid.Transform);
        var box = leaf.AddComponent<BoxCollider2D>();
        Assert.Equal(new Vector3(1f, 0f, 0f), box.Bounds.Center, Near);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(1f, 0f)));

        // Move the middle, then the root, without reading anything in between: both must reach the leaf.
        mid.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        root.Transform.LocalPosition = new Vector3(20f, 0f, -2f);
        Assert.Equal(new Vector3(21f, 10f, -2f), box.Bounds.Center, Near);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1f, 0f)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(21f, 10f)));

        root.Transform.LocalRotation = Mathx.EulerZ(90f); // the leaf swings around the root
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(10f, 1f)));

        box.Size = new Vector2(40f, 40f); // becomes one of the big colliders
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(25f, 15f)));
        box.Size = Vector2.One;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(25f, 15f)));
        box.Offset = new Vector2(5f, 0f); // local x is world y under the turned root
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(10f, 6f)));
    }

    // ---- overlap between shape kinds -----------------------------------------------------------------------

    public static TheoryData<string, string, float, float, float, bool> OverlapCases => new()
    {
        // shape A at the origin, shape B at (x, y) turned by the angle, overlap expected
        { "unit-box", "unit-box", 1f, 0f, 0f, true }, // sharing an edge
        { "unit-box", "unit-box", 1.01f, 0f, 0f, false },
        { "big-box", "small-box", 0.2f, 0.3f, 0f, true }, // contained: no edges meet
        { "unit-box", "unit-box", 1f, 1f, 0f, true }, // sharing a corner
        { "unit-box", "unit-box", 0.8f, 0.8f, 45f, true },
        { "unit-box", "unit-box", 0.9f, 0.9f, 45f, false }, // bounds meet, the turned side passes the corner
        { "circle", "circle", 1f, 0f, 0f, true }, // tangent
        { "circle", "circle", 1.01f, 0f, 0f, false },
        { "circle", "unit-box", 1f, 0f, 0f, true }, // tangent to a side
        { "circle", "unit-box", 0.9f, 0.9f, 0f, false }, // near the corner, bounds meet
        { "big-box", "small-circle", 0.5f, -0.5f, 0f, true }, // contained
        { "big-circle", "small-box", 0.3f, 0.3f, 30f, true }, // contained
        { "u", "small-box", 0f, 0.5f, 0f, false }, // in the notch
        { "u", "small-circle", 0f, 0.5f, 0f, false },
        { "u", "triangle", 0f, 0.6f, 0f, false },
        { "u", "small-box", 1f, 0.5f, 0f, true }, // inside an arm
        { "u", "small-box", 0f, 0.2f, 0f, true }, // dips into the base
        { "u", "small-circle", 0f, 0.25f, 0f, true }, // touches the base from the notch
        { "u", "triangle", 0.7f, 0.6f, 0f, true }, // pokes into an arm
        { "u", "small-u", 0f, 0.5f, 0f, false }, // a small U inside the notch: bounds meet
        { "u", "small-u", 0.6f, 0.5f, 0f, true }, // its arm reaches into the big U's arm
        { "u", "u", 3f, 0f, 0f, true }, // side by side, sharing an edge
        { "u", "u", 0f, 1.5f, 180f, true }, // upside down above: the arm tips overlap
        { "holed", "small-box", 0f, 0f, 0f, false }, // in the hole
        { "holed", "small-box", 1.1f, 0f, 0f, true }, // half in the ring
        { "holed", "big-circle", 0f, 0f, 0f, true }, // fills the hole and reaches the ring
        { "holed", "circle", 0f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void OverlapBetweenShapeKindsIsExact_AndSymmetric(string shapeA, string shapeB, float x, float y, float degrees, bool expected)
    {
        var a = Shape(shapeA, Vector3.Zero);
        var b = Shape(shapeB, new Vector3(x, y, 0f), degrees);
        var results = new Collider2D[4];
        var all = new ContactFilter2D().NoFilter();
        Assert.Equal(expected ? 1 : 0, Physics2D.OverlapCollider(a, all, results));
        if (expected) Assert.Same(b, results[0]);
        Assert.Equal(expected ? 1 : 0, Physics2D.OverlapCollider(b, all, results));
        if (expected) Assert.Same(a, results[0]);
    }

    [Fact]
    public void PointAndBoxQueriesOverlapByShape_AndAngle()
    {
        var u = Shape("u", Vector3.Zero);
        var circle = Shape("circle", new Vector3(4f, 0f, 0f));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(0f, 0.6f), 0.3f)); // in the notch
        Assert.Equal([u], Physics2D.OverlapCircleAll(new Vector2(0f, 0.6f), 0.65f));
        Assert.Equal([u, circle], Physics2D.OverlapCircleAll(new Vector2(2.5f, 0f), 1.01f));
        Assert.Empty(Physics2D.OverlapBoxAll(new Vector2(0f, 0.5f), new Vector2(0.9f, 0.9f), 0f));
        Assert.Equal([u], Physics2D.OverlapBoxAll(new Vector2(0f, 0.5f), new Vector2(0.9f, 0.9f), 45f)); // turned corners reach the arms
        Assert.Equal([circle], Physics2D.OverlapBoxAll(new Vector2(4f, 2f), new Vector2(0.2f, 3f), 0f));
        Assert.Empty(Physics2D.OverlapBoxAll(new Vector2(4f, 2f), new Vector2(0.2f, 3f), 90f));
    }

    // ---- shape copies ------------------------------------------------------------------------------------------

    [Fact]
    public void ShapeCopiesTakeTheShape_ButNotTheOffset_OrFlags()
    {
        var box = (BoxCollider2D)Shape("box", Vector3.Zero);
        box.Offset = new Vector2(3f, 0f);
        box.IsTrigger = true;
        var other = Place("other", Vector3.Zero).AddComponent<BoxCollider2D>();
        other.CopyShapeFrom(box);
        Assert.Equal(new Vector2(2f, 1f), other.Size);
        Assert.Equal(Vector2.Zero, other.Offset);
        Assert.False(other.IsTrigger);

        var circle = (CircleCollider2D)Shape("circle", Vector3.Zero);
        circle.Radius = 1.25f;
        var circleCopy = Place("c", Vector3.Zero).AddComponent<CircleCollider2D>();
        circleCopy.CopyShapeFrom(circle);
        Assert.Equal(1.25f, circleCopy.Radius);
    }

    [Fact]
    public void APolygonCopyOwnsAllPathsOfItsSource()
    {
        var source = (PolygonCollider2D)Shape("holed", Vector3.Zero);
        var copy = Place("copy", new Vector3(10f, 0f, 0f)).AddComponent<PolygonCollider2D>();
        copy.CopyShapeFrom(source);
        Assert.Equal(2, copy.PathCount);
        Assert.False(copy.OverlapPoint(new Vector2(10f, 0f))); // the hole came along
        Assert.True(copy.OverlapPoint(new Vector2(11.5f, 0f)));

        source.SetPath(1, Square(0.1f));
        Assert.Equal(Square(1f), copy.GetPath(1));
        Assert.False(copy.OverlapPoint(new Vector2(10f, 0f)));
    }

    [Theory]
    [InlineData(0f, 0.99f, 0.49f, true)]
    [InlineData(0f, 1.01f, 0f, false)]
    [InlineData(30f, 0f, 0.55f, true)]
    public void APolygonCopiedFromABoxHasItsRectangle(float degrees, float px, float py, bool expected)
    {
        var box = (BoxCollider2D)Shape("box", Vector3.Zero, degrees);
        var poly = Place("poly", Vector3.Zero, degrees).AddComponent<PolygonCollider2D>();
        poly.CopyShapeFrom(box);
        Assert.Equal(1, poly.PathCount);
        Assert.Equal(expected, poly.OverlapPoint(new Vector2(px, py)));
        Assert.Equal(box.OverlapPoint(new Vector2(px, py)), poly.OverlapPoint(new Vector2(px, py)));
        Assert.Equal(box.Bounds.Extents, poly.Bounds.Extents, Near);
    }

    [Theory]
    [InlineData("circle", "unit-box")]
    [InlineData("unit-box", "circle")]
    [InlineData("u", "unit-box")]
    [InlineData("circle", "u")]
    public void CopiesBetweenKindsWithoutAFaithfulShapeAreRefused(string source, string destination)
    {
        var src = Shape(source, Vector3.Zero);
        var dst = Shape(destination, Vector3.Zero);
        Assert.Throws<ArgumentException>(() => dst.CopyShapeFrom(src));
    }

    // ---- polygon paths ---------------------------------------------------------------------------------------------

    [Fact]
    public void PolygonPathsAreCopiedIn_AndOut_AndGrowOnDemand()
    {
        var poly = Place("poly", Vector3.Zero).AddComponent<PolygonCollider2D>();
        Assert.Equal(Square(0.5f), poly.Points); // a new polygon is the unit square

        var points = Square(1f);
        poly.SetPath(2, points);
        Assert.Equal(3, poly.PathCount);
        Assert.Empty(poly.GetPath(1));
        points[0] = new Vector2(50f, 50f); // the caller's array is not kept
        Assert.Equal(Square(1f), poly.GetPath(2));
        poly.GetPath(2)[0] = new Vector2(50f, 50f); // nor is the one handed out
        Assert.Equal(Square(1f), poly.GetPath(2));

        // Path 0 (0.5) inside path 2 (1.0): the even-odd rule makes the inner square a hole.
        Assert.False(poly.OverlapPoint(Vector2.Zero));
        Assert.True(poly.OverlapPoint(new Vector2(0.75f, 0f)));

        poly.Points = Square(2f);
        Assert.Equal(1, poly.PathCount);
        Assert.True(poly.OverlapPoint(Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => poly.GetPath(1));
    }

    [Fact]
    public void APolygonWithoutAUsablePathHasNoArea_AndSays_So()
    {
        var sink = new MemoryLogSink();
        scene.Engine.Logger.AddSink(sink);
        var poly = Place("flat", new Vector3(3f, 4f, 1f)).AddComponent<PolygonCollider2D>();
        poly.Points = [new Vector2(0f, 0f), new Vector2(1f, 0f)];
        Assert.True(sink.Contains(LogLevel.Warning, "adds no area"));
        Assert.False(poly.OverlapPoint(new Vector2(3f, 4f)));
        Assert.Equal(new Vector3(3f, 4f, 1f), poly.Bounds.Center, Near);
        Assert.Equal(Vector3.Zero, poly.Bounds.Extents);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3f, 4f)));
        Assert.Empty(Physics2D.RaycastAll(new Vector2(0f, 4f), Vector2.UnitX));
    }

    // ---- closest points -------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("box", 0f, 10.5f, 5.2f, 10.5f, 5.2f)] // inside: the point itself
    [InlineData("box", 0f, 13f, 5.2f, 11f, 5.2f)]
    [InlineData("box", 90f, 13f, 5.2f, 10.5f, 5.2f)]
    [InlineData("circle", 0f, 10f, 8f, 10f, 5.5f)]
    [InlineData("u", 0f, 10f, 5.8f, 10.5f, 5.8f)] // from the notch to the nearer arm
    public void ClosestPointsLieOnTheShape(string shape, float degrees, float px, float py, float ex, float ey)
    {
        var c = Shape(shape, new Vector3(10f, 5f, 0f), degrees);
        Assert.Equal(new Vector2(ex, ey), c.ClosestPoint(new Vector2(px, py)), Near2);
    }

    private static readonly IEqualityComparer<Vector3> Near = new Vector3Near();
    private static readonly IEqualityComparer<Vector2> Near2 = new Vector2Near();

    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < Tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vector2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < Tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
