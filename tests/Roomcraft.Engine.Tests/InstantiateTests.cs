/*
 * Checks what copying an object tree carries over and what starts afresh. Build makes a small tree
 * whose parts hold many shapes of reference; the first tests copy it directly or by way of a
 * dormant template, then compare copy and source by value and identity. Later tests cover naming,
 * copying through a component, activation and placement under a parent. Lifecycle order is read
 * through TakeEvents, which hands over the events gathered so far and clears them, so those tests
 * call it once after setup and again after the copying they measure.
 */
using System.Numerics;

namespace Roomcraft.Engine.Tests;

public sealed class InstantiateTests : EngineFixture
{
    /// <summary>
    /// Empty, because identity alone is looked at: a copied component must share the asset and not
    /// duplicate it.
    /// </summary>
    public sealed class Colours : DataAsset
    {
    }

    /// <summary>A plain record held by value in a component; its references are remapped too.</summary>
    public sealed class Slot
    {
        public string Label = "";
        public Part? Target;
        public SceneObject? Holder;
        /// <summary>
        /// Holds references one level deeper, in a list inside a plain object, so remapping has to
        /// go through both.
        /// </summary>
        public List<Transform> Marks = new();
    }

    /// <summary>
    /// As a struct it is copied by value, which would carry Left over unchanged; the copier still
    /// has to remap the reference inside it.
    /// </summary>
    public struct Pair
    {
        public Part? Left;
        public int Weight;
    }

    /// <summary>
    /// The upper members cover the rule for what is copied. Count, Label and secret travel with the
    /// copy; runtime, Skipped, Fixed and RuntimeProperty do not. The fields from Buddy to Couple
    /// hold references in differing shapes: single, list, array, plain object, list of plain
    /// objects and struct.
    /// </summary>
    public sealed class Part : Behaviour
    {
        public int Count;
        public string Label = "";
        /// <summary>
        /// Private, yet copied because of the attribute; Secret lets the tests set and read it.
        /// </summary>
        [SerializeField] private float secret;
        private int runtime;
        [NonSerializedField] public int Skipped;
        public readonly List<int> Fixed = new();

        public SceneObject? Buddy;
        public Part? Peer;
        public Part? Self;
        public Transform? Anchor;
        public SceneObject? Outside;
        public Colours? Asset;
        public List<Part?> Peers = new();
        public Part?[] PeerArray = [];
        public Slot Nested = new();
        public List<Slot> Slots = new();
        public Pair Couple;

        /// <summary>
        /// A fresh copy must show 1, which proves both that OnCreate ran once and that the source's
        /// count was not carried over.
        /// </summary>
        public int Created { get; private set; }

        public float Secret
        {
            get => secret;
            set => secret = value;
        }

        public int Runtime
        {
            get => runtime;
            set => runtime = value;
        }

        public int RuntimeProperty { get; set; }

        protected internal override void OnCreate() => Created++;
    }

    /// <summary>
    /// box ─┬─ lid (Part)
    ///      └─ inside ── toy (Part)
    /// with every kind of reference set on the box's Part.
    /// </summary>
    private (SceneObject Box, Part Main, Part Lid, Part Toy, SceneObject Outside, Colours Asset) Build()
    {
        // Stands apart from box, so references to it test the edge of the copied tree.
        var outside = Make("outside");
        outside.AddComponent<Part>();
        var asset = new Colours();
        var box = Make("box");
        box.Tag = "Container";
        box.LayerName = "UI";
        var main = box.AddComponent<Part>();
        var lid = Make("lid", box.Transform).AddComponent<Part>();
        var inside = Make("inside", box.Transform);
        var toy = Make("toy", inside.Transform).AddComponent<Part>();
        toy.Enabled = false;

        main.Count = 7;
        main.Label = "main";
        main.Secret = 2.5f;
        main.Runtime = 99;
        main.RuntimeProperty = 42;
        main.Skipped = 5;
        main.Fixed.Add(1);
        main.Buddy = inside;
        main.Peer = toy;
        main.Self = main;
        main.Anchor = lid.Transform;
        main.Outside = outside;
        main.Asset = asset;
        // Mixes parts inside the tree, one outside it and a null, so order and the empty place
        // have to survive the copying.
        main.Peers = [lid, toy, outside.GetComponent<Part>(), null];
        main.PeerArray = [toy, lid];
        main.Nested = new Slot { Label = "nested", Target = lid, Holder = box, Marks = [inside.Transform, outside.Transform] };
        main.Slots = [new Slot { Label = "first", Target = toy }, new Slot { Label = "second", Holder = outside }];
        main.Couple = new Pair { Left = lid, Weight = 3 };
        // Closes a circle with main.Peer: the copies of both parts have to exist before either
        // reference can be filled in.
        toy.Peer = main;
        return (box, main, lid, toy, outside, asset);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACopyTakesTheAuthoredFields_AndStartsItsRunTimeStateAfresh(bool fromTemplate)
    {
        var (box, main, _, _, _, _) = Build();
        // A template adds a second copying step, box to dormant copy to live copy, and the result
        // has to be the same as copying box directly.
        var source = fromTemplate ? Instantiator.CopyDormant(box) : box;

        var copy = EngineObject.Instantiate(source).GetComponent<Part>()!;

        Assert.NotSame(main, copy);
        Assert.Equal((7, "main", 2.5f), (copy.Count, copy.Label, copy.Secret));
        // The source had 99, 42 and 5 here, so zeros prove the values were left behind.
        Assert.Equal((0, 0, 0), (copy.Runtime, copy.RuntimeProperty, copy.Skipped));
        Assert.Empty(copy.Fixed);
        Assert.Equal(1, copy.Created);
        Assert.Equal("Container", copy.SceneObject.Tag);
        Assert.Equal("UI", copy.SceneObject.LayerName);
        Assert.False(copy.Transform.Find("inside/toy")!.GetComponent<Part>()!.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReferencesIntoTheCopiedTreePointToTheCopies_AndTheRestAreKept(bool fromTemplate)
    {
        var (box, main, lid, toy, outside, asset) = Build();
        // From a template, source is itself a copy, so its inner references must already point
        // into the template's own tree; otherwise the checks below would find box's parts.
        var source = fromTemplate ? Instantiator.CopyDormant(box) : box;

        var copyBox = EngineObject.Instantiate(source);

        var copy = copyBox.GetComponent<Part>()!;
        var copyLid = copyBox.Transform.Find("lid")!.GetComponent<Part>()!;
        var copyInside = copyBox.Transform.Find("inside")!.SceneObject;
        var copyToy = copyInside.Transform.Find("toy")!.GetComponent<Part>()!;
        Assert.NotSame(lid, copyLid);
        Assert.NotSame(toy, copyToy);

        Assert.Same(copyInside, copy.Buddy);
        Assert.Same(copyToy, copy.Peer);
        Assert.Same(copy, copy.Self);
        Assert.Same(copyLid.Transform, copy.Anchor);
        Assert.Same(copy, copyToy.Peer);
        Assert.Same(outside, copy.Outside);
        Assert.Same(asset, copy.Asset);

        Assert.NotSame(main.Peers, copy.Peers);
        Assert.Equal<Part?>([copyLid, copyToy, outside.GetComponent<Part>(), null], copy.Peers);
        Assert.Equal<Part?>([copyToy, copyLid], copy.PeerArray);

        Assert.NotSame(main.Nested, copy.Nested);
        Assert.Equal("nested", copy.Nested.Label);
        Assert.Same(copyLid, copy.Nested.Target);
        Assert.Same(copyBox, copy.Nested.Holder);
        Assert.Equal([copyInside.Transform, outside.Transform], copy.Nested.Marks);
        Assert.Equal(["first", "second"], copy.Slots.Select(s => s.Label));
        Assert.Same(copyToy, copy.Slots[0].Target);
        Assert.Same(outside, copy.Slots[1].Holder);
        Assert.Same(copyLid, copy.Couple.Left);
        Assert.Equal(3, copy.Couple.Weight);

        // The source is untouched.
        Assert.Same(toy, main.Peer);
        Assert.Same(lid, main.Nested.Target);
    }

    [Fact]
    public void OnlyTheRootOfACopyIsRenamed()
    {
        var (box, _, _, _, _, _) = Build();

        var copy = EngineObject.Instantiate(box);
        // The suffix is added to whatever name the source has, so a copy of a copy carries it
        // twice.
        var copyOfCopy = EngineObject.Instantiate(copy);

        Assert.Equal("box(Clone)", copy.Name);
        Assert.Equal("box(Clone)(Clone)", copyOfCopy.Name);
        Assert.Equal(["lid", "inside"], copy.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("box", box.Name);
    }

    [Fact]
    public void InstantiatingAComponentCopiesItsObject_AndReturnsTheCopysComponent()
    {
        var (box, _, lid, toy, _, _) = Build();
        // A second component on the lid object, so returning the first component found, instead of
        // the matching one, would fail.
        var second = lid.SceneObject.AddComponent<OtherRecorder>();

        var copiedLid = EngineObject.Instantiate(lid);
        var copiedSecond = EngineObject.Instantiate(second);
        var copiedToy = EngineObject.Instantiate(toy);

        Assert.NotSame(lid, copiedLid);
        Assert.Equal("lid(Clone)", copiedLid.SceneObject.Name);
        Assert.Null(copiedLid.Transform.Parent); // a copy goes to the root unless given a parent
        Assert.IsType<OtherRecorder>(copiedSecond);
        Assert.Same(copiedSecond.SceneObject.GetComponent<OtherRecorder>(), copiedSecond);
        Assert.Same(copiedToy, copiedToy.SceneObject.GetComponent<Part>());
        Assert.Equal("toy(Clone)", copiedToy.SceneObject.Name);
        // The lid object was copied twice; had the copies been put next to their source, box would
        // have four children.
        Assert.Equal(2, box.Transform.ChildCount);
        Assert.Equal(1, copiedLid.Created);
    }

    [Fact]
    public void AnInactiveSourceGivesAnInactiveCopyThatIsCreated_WhenActivated()
    {
        var (box, _, _, _, _, _) = Build();
        box.SetActive(false);

        var copy = EngineObject.Instantiate(box);
        var part = copy.GetComponent<Part>()!;

        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, part.Created);
        copy.SetActive(true);
        Assert.Equal(1, part.Created);
    }

    /// <summary>
    /// Equal scale in X and Y with a turn about Z leaves no shear, so a child's position, rotation
    /// and scale can hold a given world pose exactly. For a source turned by 30 degrees and scaled
    /// 1.5, 0.5, 1, the child needs a turn of 30 - 90 = -60 degrees and a scale of 0.75, 0.25, 1.
    /// </summary>
    private static SceneObject TransformedParent()
    {
        var parent = Make("parent");
        parent.Transform.SetPositionAndRotation(new Vector3(4, -2, 1), Mathx.EulerZ(90));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        return parent;
    }

    [Fact]
    public void InstantiateUnderAParentKeepsTheLocalValuesByDefault_AndTheWorldPose_WhenAsked()
    {
        var parent = TransformedParent();
        var source = Make("source");
        source.Transform.SetPositionAndRotation(new Vector3(1, 1, 0), Mathx.EulerZ(30));
        source.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1);
        var sourceWorld = source.Transform.LocalToWorldMatrix;
        var r = source.AddComponent<Recorder>();
        TakeEvents();

        var local = EngineObject.Instantiate(source, parent.Transform);
        var world = EngineObject.Instantiate(r, parent.Transform, worldPositionStays: true).SceneObject;

        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(source.Transform.LocalPosition, local.Transform.LocalPosition);
        Assert.Equal(source.Transform.LocalRotation, local.Transform.LocalRotation);
        Assert.Equal(source.Transform.LocalScale, local.Transform.LocalScale);

        Assert.Same(parent.Transform, world.Transform.Parent);
        var m = world.Transform.LocalToWorldMatrix;
        // Compares element by element with a tolerance, since the pose was converted into the
        // parent's space and back.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.True(MathF.Abs(sourceWorld[i, j] - m[i, j]) < 1e-4f, $"world matrix [{i},{j}]");

        // The first copy is created and enabled before the second one begins.
        Assert.Equal(["source(Clone):OnCreate", "source(Clone):OnEnable", "source(Clone):OnCreate", "source(Clone):OnEnable"], TakeEvents());
        Assert.Equal(["source(Clone)", "source(Clone)"], parent.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void InstantiateAtAPosition_AndRotationPlacesTheCopyInTheWorld()
    {
        var parent = TransformedParent();
        var source = Make("source");
        // Must not show in either copy: the position passed in replaces it.
        source.Transform.LocalPosition = new Vector3(9, 9, 9);
        var at = new Vector3(-3, 5, 2);
        var turn = Mathx.EulerZ(45);

        var free = EngineObject.Instantiate(source, at, turn);
        // Position and rotation are world values here too; the parent's offset, turn and scale
        // must not shift them.
        var placed = EngineObject.Instantiate(source, at, turn, parent.Transform);

        Assert.Null(free.Transform.Parent);
        Assert.True(free.Transform.Position.ApproxEqual(at));
        Assert.True(free.Transform.Rotation.ApproxEqual(turn));
        Assert.Same(parent.Transform, placed.Transform.Parent);
        Assert.True(placed.Transform.Position.ApproxEqual(at));
        Assert.True(placed.Transform.Rotation.ApproxEqual(turn));
    }

    [Fact]
    public void ACopyUnderAnInactiveParentWaitsForActivation()
    {
        var parent = Make("parent", active: false);
        var source = Make("source");
        source.AddComponent<Recorder>();
        TakeEvents();

        // The copy's own flag stays on, but the inactive parent holds its callbacks back until the
        // parent is activated.
        var copy = EngineObject.Instantiate(source, parent.Transform);
        Assert.Empty(TakeEvents());
        Assert.True(copy.ActiveSelf);
        Assert.False(copy.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["source(Clone):OnCreate", "source(Clone):OnEnable"], TakeEvents());
    }
}
