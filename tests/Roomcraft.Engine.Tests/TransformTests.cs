/*
 * Checks how transforms behave in a hierarchy: poses across reparenting, conversion of points
 * between local and world space, sibling order, look-ups by name or path, and component searches
 * up and down the tree. Posed builds objects from plain numbers, and AssertSameWorld compares a
 * whole world pose, so the reparenting tests only state which pose they expect. The shared Poses
 * table runs both with and without keeping the world pose. Tree builds the hierarchy for the
 * component searches, in which one branch is inactive.
 */
using System.Numerics;

namespace Roomcraft.Engine.Tests;

public sealed class TransformTests : EngineFixture
{
    /// <summary>
    /// The origin shows the translation alone, the unit vectors add one axis each, and the last two
    /// mix all axes with signs and fractions, so an error in a single matrix row cannot hide.
    /// </summary>
    private static readonly Vector3[] Probes =
    [
        Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new(-2.5f, 1.5f, 0.5f), new(3f, -4f, -1f),
    ];

    /// <summary>
    /// Compares the matrix entry by entry and then sends the probes through TransformPoint, so that
    /// the method is held to the same pose as the matrix. The tolerance of 1e-4 leaves room for
    /// float rounding in composed and inverted poses.
    /// </summary>
    private static void AssertSameWorld(Matrix4x4 expected, Transform actual)
    {
        var m = actual.LocalToWorldMatrix;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - m[r, c]) < 1e-4f, $"world matrix [{r},{c}]: expected {expected[r, c]}, got {m[r, c]}");
        foreach (var p in Probes)
        {
            // Vector3.Transform treats the point as a row vector, so matrices combine from left to
            // right, local before parent.
            var want = Vector3.Transform(p, expected);
            Assert.True((want - actual.TransformPoint(p)).Length() < 1e-4f, $"TransformPoint({p}): expected {want}, got {actual.TransformPoint(p)}");
        }
    }

    /// <summary>
    /// The values are set after the parent, so they are local to it. The angle is in degrees about
    /// z. Each object sits at z 0.25 with z scale 1, so depths add up along a chain and a lost z
    /// shows in the comparisons.
    /// </summary>
    private static SceneObject Posed(string name, float x, float y, float angle, float sx, float sy, Transform? parent = null)
    {
        var o = Make(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0.25f);
        o.Transform.LocalRotation = Mathx.EulerZ(angle);
        o.Transform.LocalScale = new Vector3(sx, sy, 1f);
        return o;
    }

    // Parent pose, then the child's pose at the root. Under a non-uniformly scaled parent the child's rotation is
    // kept axis-aligned with the parent's, so that its pose stays a plain position, rotation and scale.
    public static TheoryData<string, float[], float[]> Poses => new()
    {
        { "rotated", [3f, -1f, 30f, 1f, 1f], [1f, 2f, 75f, 1f, 1f] },
        { "rotated and uniformly scaled", [3f, -1f, 30f, 2f, 2f], [1f, 2f, 75f, 1f, 3f] },
        { "non-uniformly scaled", [-2f, 4f, 0f, 2f, 0.5f], [1f, 1f, 90f, 1.5f, 1f] },
        { "non-uniformly scaled and rotated", [-2f, 4f, 30f, 2f, 0.5f], [1f, 1f, 120f, 1f, 2f] },
        { "mirrored", [1f, 1f, 0f, -1f, 1f], [4f, 0f, 20f, 1f, 1f] },
        { "mirrored and rotated", [1f, 1f, 30f, -1f, 1f], [4f, 0f, 10f, 1f, 2f] },
        { "mirrored and non-uniformly scaled", [0f, 2f, 0f, -2f, 1f], [-3f, 1f, 90f, 1f, 0.5f] },
        { "mirrored on both axes", [5f, 5f, 45f, -1f, -1f], [1f, 0f, 0f, 1f, 1f] },
        { "child mirrored", [3f, -1f, 30f, 2f, 2f], [1f, 2f, 10f, -1f, 1f] },
    };

    /// <summary>
    /// Keeping the world pose means new local values. With the parent turned by 30 and scaled by 2,
    /// a child at 75 degrees with scale (1, 3) needs a local rotation of 45 and a scale of (0.5,
    /// 1.5).
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void SetParentKeepingTheWorldPoseKeepsItExactly(string parentKind, float[] parentPose, float[] childPose)
    {
        // The first column only names the case in the test output; the discard counts as its use.
        _ = parentKind;
        var parent = Posed("parent", parentPose[0], parentPose[1], parentPose[2], parentPose[3], parentPose[4]);
        var child = Posed("child", childPose[0], childPose[1], childPose[2], childPose[3], childPose[4]);
        // The grandchild's local pose never changes here, so its world pose holds only if the
        // child's new local pose is right and anything below the child follows it.
        var grandchild = Posed("grandchild", 0.5f, -0.5f, 15f, 1f, 1f, child.Transform);
        // Matrix4x4 is a value type, so these are snapshots that the moves below cannot change.
        var world = child.Transform.LocalToWorldMatrix;
        var grandWorld = grandchild.Transform.LocalToWorldMatrix;

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Assert.Same(parent.Transform, child.Transform.Parent);
        AssertSameWorld(world, child.Transform);
        AssertSameWorld(grandWorld, grandchild.Transform);

        // And back out again, and under a second transformed parent.
        child.Transform.SetParent(null, keepWorld: true);
        AssertSameWorld(world, child.Transform);
        var other = Posed("other", -1f, 3f, -60f, 1.5f, 1.5f);
        child.Transform.SetParent(other.Transform, keepWorld: true);
        // This goes straight from one transformed parent to another, without a stop at the root.
        // It is the fourth move in a row, so rounding errors that grew with each move would show
        // in the checks after it.
        child.Transform.SetParent(parent.Transform, keepWorld: true);
        AssertSameWorld(world, child.Transform);
        AssertSameWorld(grandWorld, grandchild.Transform);
    }

    /// <summary>
    /// The opposite of the test above: the local values stay and the world pose changes with the
    /// new parent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void SetParentWithoutKeepingTheWorldPoseKeepsTheLocalValues(string parentKind, float[] parentPose, float[] childPose)
    {
        _ = parentKind;
        var parent = Posed("parent", parentPose[0], parentPose[1], parentPose[2], parentPose[3], parentPose[4]);
        var child = Posed("child", childPose[0], childPose[1], childPose[2], childPose[3], childPose[4]);
        var local = (child.Transform.LocalPosition, child.Transform.LocalRotation, child.Transform.LocalScale);

        child.Transform.SetParent(parent.Transform, keepWorld: false);

        // Compared without a tolerance, because the local values must be left untouched and not
        // worked out again.
        Assert.Equal(local, (child.Transform.LocalPosition, child.Transform.LocalRotation, child.Transform.LocalScale));
        // The expected matrix is built by hand in the order scale, rotation, translation, parent.
        // With row vectors the leftmost factor acts first; another order would, for example, scale
        // the child's offset by its own scale.
        var expected = Matrix4x4.CreateScale(local.LocalScale) * Matrix4x4.CreateFromQuaternion(local.LocalRotation)
            * Matrix4x4.CreateTranslation(local.LocalPosition) * parent.Transform.LocalToWorldMatrix;
        AssertSameWorld(expected, child.Transform);
    }

    [Fact]
    public void TransformPointComposesTheChain_AndInverseTransformPointUndoesIt()
    {
        // The chain mixes a quarter turn, a mirror and a non-uniform scale. Each link adds 0.25 in
        // z, so b's origin lies at world z 0.5, which is the depth expected below.
        var a = Posed("a", 10f, 0f, 90f, 2f, 2f);
        var b = Posed("b", 1f, 0f, 0f, -1f, 1f, a.Transform);
        var c = Posed("c", 0f, 3f, 45f, 1f, 0.5f, b.Transform);

        // (1, 0) in b: mirrored to (-1, 0), moved to (0, 0) in a, which is a's origin: (10, 0).
        Assert.True(b.Transform.TransformPoint(new Vector3(1, 0, 0)).ApproxEqual(new Vector3(10f, 0f, 0.5f)));
        // a's own x axis turns to world y and doubles.
        Assert.True(a.Transform.TransformPoint(Vector3.UnitX).ApproxEqual(new Vector3(10f, 2f, 0.25f)));

        foreach (var t in new[] { a.Transform, b.Transform, c.Transform })
            foreach (var p in Probes)
            {
                // Both orders are tested: local to world and back, then world to local and back.
                // No scale in the chain is zero, so every transform has an inverse.
                Assert.True((t.InverseTransformPoint(t.TransformPoint(p)) - p).Length() < 1e-4f);
                Assert.True((t.TransformPoint(t.InverseTransformPoint(p)) - p).Length() < 1e-4f);
            }
        // The local origin must land on the world position, which ties TransformPoint to the
        // Position getter.
        Assert.True(c.Transform.TransformPoint(Vector3.Zero).ApproxEqual(c.Transform.Position));
    }

    /// <summary>
    /// The setters take world values and must turn them into local ones through a parent that is
    /// rotated, mirrored and unevenly scaled.
    /// </summary>
    [Fact]
    public void WorldPosition_AndRotationSettersLandWhereAskedUnderAnyParent()
    {
        var mirrored = Posed("mirrored", 1f, 1f, 30f, -1f, 2f);
        var child = Posed("child", 0f, 0f, 0f, 1f, 1f, mirrored.Transform);
        var target = new Vector3(-4f, 7f, 2f);
        var turn = Mathx.EulerZ(200f);

        // Position is set first and checked only after the rotation, so the check also shows that
        // turning the child leaves its place alone.
        child.Transform.Position = target;
        child.Transform.Rotation = turn;

        Assert.True(child.Transform.Position.ApproxEqual(target));
        Assert.True(child.Transform.Rotation.ApproxEqual(turn));
        Assert.True(child.Transform.TransformPoint(Vector3.Zero).ApproxEqual(target));

        child.Transform.SetPositionAndRotation(Vector3.One, Quaternion.Identity);
        Assert.True(child.Transform.Position.ApproxEqual(Vector3.One));
        Assert.True(child.Transform.Rotation.ApproxEqual(Quaternion.Identity));

        // Moving the parent moves the child with it.
        mirrored.Transform.Position += new Vector3(2f, 0f, 0f);
        // The child stood at (1, 1, 1). The parent moved by 2 along world x, and its own rotation
        // and mirroring do not alter that shift for the child.
        Assert.True(child.Transform.Position.ApproxEqual(new Vector3(3f, 1f, 1f)));
    }

    // ---- sibling order ------------------------------------------------------------------------------------

    [Theory]
    [InlineData("first c", "c a b d")]
    [InlineData("index a 2", "b c a d")]
    [InlineData("index a 99", "b c d a")]
    [InlineData("index d -5", "d a b c")]
    [InlineData("last b", "a c d b")]
    [InlineData("index c 2", "a b c d")]
    public void SiblingOrderMovesAsAskedForChildren_AndForSceneRoots(string move, string expected)
    {
        var parent = Make("parent");
        SceneObject.DontDestroyOnLoad(parent); // out of the way of the active scene's roots
        var children = "a b c d".Split(' ').ToDictionary(n => n, n => Make(n, parent.Transform));
        var scene = Engine.Scenes.ActiveScene;
        // The same four names again, this time without a parent, since roots are ordered by the
        // scene and not by a parent transform.
        var roots = "a b c d".Split(' ').ToDictionary(n => n, n => Make(n));

        // Runs one move on both sets, so children and scene roots must follow the same rules.
        foreach (var set in new[] { children, roots })
        {
            // A move reads as a verb, a name and, for index, a number: "index a 2" gives the parts
            // index, a and 2.
            var parts = move.Split(' ');
            var t = set[parts[1]].Transform;
            switch (parts[0])
            {
                case "first": t.SetAsFirstSibling(); break;
                case "last": t.SetAsLastSibling(); break;
                // The index counts in the list without the moved object: taking a out leaves b c
                // d, and placing it at 2 gives b c a d. Values out of range are clamped, so 99
                // means last and -5 means first.
                default: t.SetSiblingIndex(int.Parse(parts[2])); break;
            }
        }

        Assert.Equal(expected, string.Join(' ', parent.Transform.Children.Select(c => c.SceneObject.Name)));
        Assert.Equal(expected, string.Join(' ', scene.GetRootObjects().Select(o => o.Name)));
        // Checks that GetSiblingIndex and GetChild agree with the listed order; an index kept
        // apart from the list and not renumbered for the shifted neighbours would fail here.
        var order = expected.Split(' ');
        for (int i = 0; i < order.Length; i++)
        {
            Assert.Equal(i, children[order[i]].Transform.GetSiblingIndex());
            Assert.Equal(i, roots[order[i]].Transform.GetSiblingIndex());
            Assert.Same(children[order[i]].Transform, parent.Transform.GetChild(i));
        }
    }

    /// <summary>
    /// An object that leaves and returns does not get its old place back: a was first, and after
    /// the detour through the root it comes after b.
    /// </summary>
    [Fact]
    public void SetParentAppendsAsTheLastChild()
    {
        var parent = Make("parent");
        var a = Make("a", parent.Transform);
        var b = Make("b");
        b.Transform.SetParent(parent.Transform);
        a.Transform.SetParent(null);
        a.Transform.SetParent(parent.Transform);

        Assert.Equal(["b", "a"], parent.Transform.Children.Select(c => c.SceneObject.Name));
    }

    // ---- finding ------------------------------------------------------------------------------------------

    [Fact]
    public void FindByName_AndByPath()
    {
        // Two objects share the name cup, one on the shelf and one directly in the room, so the
        // results show which of them each search prefers.
        var room = Make("room");
        var shelf = Make("shelf", room.Transform);
        var cup = Make("cup", shelf.Transform);
        var hidden = Make("hidden", room.Transform, active: false);
        var key = Make("key", hidden.Transform);
        Make("cup", room.Transform); // a later namesake higher up

        Assert.Same(shelf.Transform, room.Transform.Find("shelf"));
        // The room has a cup, but that cup has no child called none. A path that matches only in
        // part gives null and not the last object reached.
        Assert.Null(room.Transform.Find("cup/none"));
        Assert.Same(cup.Transform, room.Transform.Find("shelf/cup"));
        Assert.Null(room.Transform.Find("key")); // only direct children by name
        Assert.Same(key.Transform, room.Transform.Find("hidden/key")); // inactive ones count here
        // The trailing slash leaves an empty last name, which matches no child, so the result is
        // null and not the shelf.
        Assert.Null(room.Transform.Find("shelf/"));
        Assert.Null(room.Transform.Find(""));

        Assert.Same(cup, SceneObject.Find("cup")); // depth-first: the shelf's cup comes first
        Assert.Same(cup, SceneObject.Find("room/shelf/cup"));
        Assert.Null(SceneObject.Find("key")); // the global search sees active objects only
        Assert.Null(SceneObject.Find("room/hidden/key"));
        Assert.Null(SceneObject.Find("shelf/cup")); // a path starts at a root
        Assert.Equal("room/shelf/cup", cup.Transform.GetPath());
        // The path leaves out the given ancestor, so it has the form that Find on that ancestor
        // takes, as in the shelf/cup look-up above.
        Assert.Equal("shelf/cup", cup.Transform.GetPath(room.Transform));
    }

    /// <summary>
    /// Either move would close a loop, and a walk up the parents would then never reach a root. The
    /// call is refused with an error in the log and no exception, and the hierarchy stays as it
    /// was.
    /// </summary>
    [Fact]
    public void AnObjectCannotBecomeAChildOfItself_OrOfItsDescendants()
    {
        var a = Make("a");
        var b = Make("b", a.Transform);
        var c = Make("c", b.Transform);

        a.Transform.SetParent(c.Transform);
        b.Transform.SetParent(b.Transform);

        Assert.Null(a.Transform.Parent);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Same(b.Transform, c.Transform.Parent);
        Assert.True(c.Transform.IsChildOf(a.Transform));
        Assert.False(a.Transform.IsChildOf(c.Transform));
        // The refused move must not have taken a out of the scene's root list on the way.
        Assert.Contains(a, Engine.Scenes.ActiveScene.GetRootObjects());
        Assert.True(Logged.Contains(LogLevel.Error, "Cannot make c the parent of its own ancestor a"));
    }

    // ---- component look-ups along the hierarchy ------------------------------------------------------------------

    /// <summary>
    /// root ─┬─ off (inactive, Recorder) ── offChild (Recorder)
    ///       ├─ mid ── midChild (Recorder)
    ///       └─ last (Recorder, OtherRecorder)
    /// </summary>
    private (SceneObject Root, SceneObject Off, SceneObject OffChild, SceneObject MidChild, SceneObject Last) Tree()
    {
        var root = Make("root");
        var off = Make("off", root.Transform);
        off.AddComponent<Recorder>();
        var offChild = Make("offChild", off.Transform);
        offChild.AddComponent<Recorder>();
        // Switched off only after offChild is in place below it, so offChild keeps its own flag
        // set and is inactive only through its parent.
        off.SetActive(false);
        var mid = Make("mid", root.Transform);
        var midChild = Make("midChild", mid.Transform);
        midChild.AddComponent<Recorder>();
        var last = Make("last", root.Transform);
        last.AddComponent<Recorder>();
        // An OtherRecorder also counts as a Recorder, so a search for Recorder meets last twice.
        last.AddComponent<OtherRecorder>();
        return (root, off, offChild, midChild, last);
    }

    /// <summary>
    /// The order is the object itself, then its children depth-first in sibling order. off comes
    /// first but is inactive, so the default search passes over its whole branch and finds
    /// midChild.
    /// </summary>
    [Fact]
    public void GetComponentInChildrenSearchesSelf_ThenDepthFirstSkippingInactive_UnlessAsked()
    {
        var (root, off, offChild, midChild, last) = Tree();

        Assert.Same(midChild.GetComponent<Recorder>(), root.GetComponentInChildren<Recorder>());
        Assert.Same(off.GetComponent<Recorder>(), root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(last.GetComponent<OtherRecorder>(), root.GetComponentInChildren<OtherRecorder>());
        Assert.Same(last.GetComponent<Recorder>(), last.GetComponentInChildren<Recorder>());

        Assert.Equal(["midChild", "last", "last"], root.GetComponentsInChildren<Recorder>().Select(r => r.SceneObject.Name));
        Assert.Equal(["off", "offChild", "midChild", "last", "last"], root.GetComponentsInChildren<Recorder>(true).Select(r => r.SceneObject.Name));

        // An object under an inactive parent is inactive itself, though its own flag is set.
        Assert.True(offChild.ActiveSelf);
        // The starting object gets no exception: it is inactive in the hierarchy, so its own
        // component is skipped as well.
        Assert.Null(offChild.GetComponentInChildren<Recorder>());
        Assert.Empty(offChild.GetComponentsInChildren<Recorder>());
        Assert.Same(offChild.GetComponent<Recorder>(), offChild.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void GetComponentInParentSearchesSelf_ThenUpTheChainSkippingInactive_UnlessAsked()
    {
        var (root, off, offChild, midChild, last) = Tree();
        var deep = Make("deep", midChild.Transform);
        // Given to root here and not in Tree, because the downward searches start at root and
        // would find this one first.
        var rootRecorder = root.AddComponent<Recorder>();

        Assert.Same(midChild.GetComponent<Recorder>(), deep.GetComponentInParent<Recorder>());
        Assert.Same(last.GetComponent<Recorder>(), last.GetComponentInParent<Recorder>());
        // Nearest first: deep has no Recorder, so midChild leads and root follows.
        Assert.Equal(["midChild", "root"], deep.GetComponentsInParent<Recorder>().Select(r => r.SceneObject.Name));

        // Both offChild and off are inactive and are skipped, but the climb goes on past them to
        // the active root.
        Assert.Same(rootRecorder, offChild.GetComponentInParent<Recorder>());
        Assert.Same(offChild.GetComponent<Recorder>(), offChild.GetComponentInParent<Recorder>(includeInactive: true));
        // An OtherRecorder exists below root, yet the search only goes up and does not see it.
        Assert.Null(root.GetComponentInParent<OtherRecorder>());
        _ = off;
    }
}
