/*
 * Builds small scenes on a headless host, steps it and reads the quads in the finished frame's
 * passes. The theory data holds delegates rather than objects, so each scene is made or changed
 * inside the test, once its host and camera exist. Expected results come from hand-placed names
 * for the view cases, from an uncut emission for particles, and from a fresh copy or a full sort
 * wherever something may be carried over from earlier frames. One test redefines the global
 * sorting layers, which is why the class sits in the collection that does not run in parallel.
 */
using System.Numerics;
using static Roomcraft.Engine.Tests.RenderKit;

namespace Roomcraft.Engine.Tests;

/// <summary>
/// Flat frames: what lies wholly outside the part of the target a camera draws into is not in its pass, what
/// reaches into it is; and a pass sorted from the camera's last order equals one sorted in full, whatever changed.
/// The camera at the origin with size 5 sees x −8.89 … 8.89 and y −5 … 5 on the 1920×1080 screen; sprites are unit
/// squares around their pivot unless scaled.
/// </summary>
[Collection(SortingLayerCollection.Name)]
public sealed class RenderingCullTests
{
    /// <summary>
    /// Rests on AddCamera's default size of 5 and the 16:9 screen, at 108 pixels per unit. The
    /// cases place sprites by their distance from this edge, so a change to either value moves what
    /// they test.
    /// </summary>
    private const float HalfWidth = 5f * 16f / 9f;

    /// <summary>
    /// The position, rotation and scale are local, so under a parent x and y are not world
    /// coordinates. Setting the position also resets the z that AddSprite assigned to 0.
    /// </summary>
    private static SpriteRenderer At(string name, float x, float y, float degrees = 0f, float sx = 1f, float sy = 1f, Transform? parent = null)
    {
        var r = AddSprite(name, parent: parent);
        r.Transform.LocalPosition = new Vector3(x, y, 0f);
        r.Transform.LocalRotation = Mathx.EulerZ(degrees);
        r.Transform.LocalScale = new Vector3(sx, sy, 1f);
        return r;
    }

    /// <summary>
    /// Each row gives a reason, a scene builder and the expected names in draw order, joined by
    /// spaces. Names may contain spaces themselves, since the test compares the whole string.
    /// </summary>
    public static TheoryData<string, Action<Camera>, string> Cases => new()
    {
        { "in the middle", _ => At("in", 0f, 0f), "in" },
        { "wholly left, right, above, below", _ =>
            {
                // A unit sprite reaches 0.5 from its centre, so 0.6 beyond an edge leaves a gap of
                // 0.1 units, about 11 pixels, which is well past any rounding.
                At("left", -HalfWidth - 0.6f, 0f);
                At("right", HalfWidth + 0.6f, 0f);
                At("above", 0f, 5.6f);
                At("below", 0f, -5.6f);
                At("far", 500f, 500f);
            }, "" },
        { "straddling an edge or a corner", _ =>
            {
                // Here 0.2 units of the sprite are inside the view; the next one has only 0.05
                // inside (its bottom is at 4.95), and the corner one 0.1 in both directions.
                At("left edge", -HalfWidth - 0.3f, 0f);
                At("top edge", 2f, 5.45f);
                At("corner", HalfWidth + 0.4f, -5.4f);
            }, "left edge top edge corner" },
        { "touching the edge from outside", _ => At("touching", HalfWidth + 0.5f, 0f), "touching" },
        { "one pixel beyond the margin", _ => At("gone", HalfWidth + 0.5f + 2.5f / 108f, 0f), "" },
        { "turned so that a corner reaches in", _ =>
            {
                // Centred 0.6 beyond the right edge: upright it stays out, at 45° its corner (0.707 out) reaches in.
                At("upright", HalfWidth + 0.6f, 2f);
                At("turned", HalfWidth + 0.6f, -2f, degrees: 45f);
            }, "turned" },
        { "scaled from a pivot outside the view", _ => At("wide", -HalfWidth - 3f, 0f, sx: 8f), "wide" },
        { "mirrored and stretched", _ =>
            {
                // The negative scale swaps left and right, so the extent has to be taken from the
                // transformed corners. The half width is 1.5: this sprite ends 0.5 inside the left
                // edge, the next one 1.1 outside it.
                At("mirrored in", -HalfWidth - 1f, 0f, sx: -3f);
                At("mirrored out", -HalfWidth - 2.6f, 0f, sx: -3f);
            }, "mirrored in" },
        { "under a turned, scaled parent", _ =>
            {
                // The half turn and the doubled width make local +x run towards the view at twice
                // the distance. A test on local positions would choose the wrong child.
                var parent = new SceneObject("parent");
                parent.Transform.Position = new Vector3(HalfWidth + 4f, 0f, 0f);
                parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                parent.Transform.LocalRotation = Mathx.EulerZ(180f);
                // The doubled width gives a half width of 1, so the centre at edge + 0.2 puts the
                // near side 0.8 inside. The other child lands at edge + 6 and stays out.
                At("brought in", 1.9f, 0f, parent: parent.Transform); // world x = edge + 4 − 3.8
                At("left out", -1f, 0f, parent: parent.Transform);
            }, "brought in" },
        { "a sorting group with members in and out", _ =>
            {
                // The group's pivot lies right on the edge, so its members must be judged one by
                // one. Order 5 draws the group after the loose sprite, although that one is
                // created last.
                var g = AddGroup("G", order: 5);
                g.Transform.Position = new Vector3(HalfWidth, 0f, 0f);
                At("member in", -1f, 0f, parent: g.Transform);
                At("member out", 3f, 0f, parent: g.Transform);
                At("loose", 0f, 1f);
            }, "loose member in" },
        { "a sprite mask outside the view still takes part", _ =>
            {
                // The mask is far outside the view, yet its quad must stay in the pass, so
                // position alone cannot decide for masks.
                var o = new SceneObject("mask");
                o.Transform.Position = new Vector3(40f, 0f, 0f);
                o.AddComponent<SpriteMask>().Sprite = UnitSprite;
                At("in", 0f, 0f);
            }, "mask in" },
        { "a viewport of the screen's left half", camera =>
            {
                // The half is 960×1080, so its half width is 5 × 960 / 1080 = 4.44. The second
                // sprite starts at x = 5, which the full screen would show, so the limit must come
                // from the viewport.
                camera.ViewportRect = new Rect(0f, 0f, 0.5f, 1f);
                At("in the half", 3.9f, 0f);     // the half sees x −4.44 … 4.44
                At("beyond the half", 5.5f, 0f);
            }, "in the half" },
        { "a camera that draws into a small target", camera =>
            {
                // The second sprite starts at x = 6, outside the square target but inside the
                // screen's 8.89, so the target's own aspect ratio must be used.
                camera.TargetTexture = new RenderTexture(64, 64);
                At("in the target", 5.3f, 0f);    // a square target sees x −5 … 5
                At("only on a wide screen", 6.5f, 0f);
            }, "in the target" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ACameraLeavesOutWhatLiesWhollyOutsideItsView(string because, Action<Camera> build, string drawn)
    {
        // The host comes first because the camera and the delegate create their objects in its
        // engine.
        using var host = new HeadlessHost();
        var camera = AddCamera(position: new Vector3(0f, 0f, -10f));
        build(camera);
        host.Step();
        // A camera with nothing in view still has a pass; the cases that expect an empty string
        // rely on that.
        var pass = Assert.Single(host.Frame.Passes);
        Assert.True(drawn == Order(pass), $"{because}: expected '{drawn}', drew '{Order(pass)}'.");
    }

    /// <summary>
    /// Both renderers make many quads each, so the cut has to work per quad and not per renderer.
    /// </summary>
    [Fact]
    public void TiledSprites_AndParticlesLoseOnlyTheQuadsOutside()
    {
        using var host = new HeadlessHost();
        var camera = AddCamera();
        var tiled = AddSprite("floor");
        tiled.DrawMode = SpriteDrawMode.Tiled;
        tiled.Size = new Vector2(40f, 1f); // 40 unit tiles from x −20 to 20: 18 reach into the view (−9 … 9)
        var o = new SceneObject("sparks");
        // The object stays inactive until the seed and settings are in place, so the system does
        // not start with its defaults.
        o.SetActive(false);
        var sparks = o.AddComponent<ParticleSystem>();
        sparks.Seed = 99;
        // With no emission rate, no speed and a long lifetime, the 400 particles emitted by hand
        // are the only ones, and they neither move nor expire during the step.
        sparks.Emission.RateOverTime = 0f;
        sparks.Main.StartSpeed = 0f;
        sparks.Main.StartLifetime = 100f;
        sparks.Main.StartSize = 0.3f;
        sparks.Main.MaxParticles = 1000;
        sparks.Shape.ShapeType = ParticleShapeType.Box;
        sparks.Shape.BoxSize = new Vector2(60f, 20f);
        o.SetActive(true);
        sparks.Emit(400);
        host.Step();

        var pass = host.Frame.Passes[0];
        Assert.Equal(18, pass.Items.Count(i => ReferenceEquals(i.Source, tiled)));
        // What the system would draw without the camera's view, then what of it reaches into the view.
        var everything = new DrawPass();
        sparks.Emit(everything, camera.Projection);
        var expected = everything.Items.Where(q => Reaches(q, 1920f, 1080f)).Select(q => q.P0).ToList();
        // Guards against an empty proof: at least 20 particles must reach into the view and at
        // least 20 must lie outside it.
        Assert.InRange(expected.Count, 20, everything.Items.Count - 20);
        // Comparing the first corners as lists also checks that the cut keeps the particles'
        // order.
        Assert.Equal(expected, pass.Items.Where(i => ReferenceEquals(i.Source, sparks)).Select(i => i.P0).ToList());
    }

    /// <summary>
    /// Compares the quad's bounding box, in target pixels, with the target grown by one pixel on
    /// each side. A quad whose largest x is −1 still counts; one ending at −1.5 does not.
    /// </summary>
    private static bool Reaches(in DrawItem q, float width, float height)
    {
        Vector2[] p = [q.P0, q.P1, q.P2, q.P3];
        return p.Max(v => v.X) >= -1f && p.Min(v => v.X) <= width + 1f && p.Max(v => v.Y) >= -1f && p.Min(v => v.Y) <= height + 1f;
    }

    [Fact]
    public void QuadsThatListenersAddToAPassAreLeftAsTheyAre()
    {
        using var host = new HeadlessHost();
        AddCamera();
        At("in", 0f, 0f);
        // The added quad lies wholly outside the target and must survive, so the cut may not run
        // over a listener's additions. It has no Source, so the test counts items instead of
        // calling Order, which reads the source's name.
        host.Render.CameraPassBuilt += (_, pass, _) => pass.Items.Add(new DrawItem { P0 = new(-500, -500), P1 = new(-500, -400), P2 = new(-400, -400), P3 = new(-400, -500), Clip = -1 });
        host.Step();
        Assert.Equal(2, host.Frame.Passes[0].Items.Count);
    }

    /// <summary>
    /// Each row changes one thing that a quad depends on, on the renderer, its parent or the
    /// camera. The write to flipY bypasses the property setter, so a change noticed only in setters
    /// would be missed; it finds the field by name, so renaming the field breaks that row.
    /// </summary>
    public static TheoryData<string, Action<SpriteRenderer, Camera>> QuadChanges => new()
    {
        { "moved", (r, _) => r.Transform.Position += new Vector3(0.5f, -0.25f, 0f) },
        { "its parent moved", (r, _) => r.Transform.Parent!.Position += new Vector3(-1f, 0.5f, 0f) },
        { "its parent turned and stretched", (r, _) =>
            {
                r.Transform.Parent!.Rotate(new Vector3(0f, 0f, 30f));
                r.Transform.Parent.LocalScale = new Vector3(2f, 0.5f, 1f);
            } },
        { "the camera moved", (_, c) => c.Transform.Position += new Vector3(1f, 1f, 0f) },
        { "the camera zoomed", (_, c) => c.OrthographicSize = 3f },
        { "flipped", (r, _) => r.FlipX = true },
        { "flipped by a field write, as an animation may", (r, _) =>
            typeof(SpriteRenderer).GetField("flipY", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(r, true) },
        { "another sprite", (r, _) => r.Sprite = Sprite.Create(Texture2D.White, new Rect(1, 1, 2, 3), new Vector2(0.2f, 0.7f), 4) },
        { "tinted", (r, _) => r.Color = new Color(1f, 0f, 0f, 0.5f) },
        { "another material", (r, _) => r.SharedMaterial = new Material(ShaderNames.Tint) },
        { "sliced", (r, _) =>
            {
                r.DrawMode = SpriteDrawMode.Sliced;
                r.Size = new Vector2(3f, 2f);
            } },
        { "masked", (r, _) => r.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask },
        { "given a property block", (r, _) =>
            {
                var block = new MaterialPropertyBlock();
                block.SetFloat("_Amount", 0.5f);
                r.SetPropertyBlock(block);
            } },
    };

    [Theory]
    [MemberData(nameof(QuadChanges))]
    public void AStillSpritesQuadFollowsEveryChangeBetweenFrames(string change, Action<SpriteRenderer, Camera> apply)
    {
        using var host = new HeadlessHost();
        var camera = AddCamera();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1f, 0.5f, 0f);
        var r = At("still", 0.5f, 0f, degrees: 10f, parent: parent.Transform);
        // Several unchanged frames come first, so that anything kept for a still sprite is in
        // place before the change.
        host.Step(3);

        apply(r, camera);
        // A copy made now has drawn nothing before: it draws the quad as it should be.
        var copy = EngineObject.Instantiate(r.SceneObject, parent.Transform).GetComponent<SpriteRenderer>()!;
        // Draws the copy after the original. The items are separated by Source below, so this does
        // not affect the comparison.
        copy.SortingOrder = 1;
        // A property block is the renderer's own, not an authored field.
        copy.SetPropertyBlock(r.PropertyBlock);
        host.Step();
        var items = host.Frame.Passes[0].Items;
        var mine = items.Where(i => ReferenceEquals(i.Source, r)).ToList();
        var fresh = items.Where(i => ReferenceEquals(i.Source, copy)).ToList();
        // The counts are compared first because one renderer may make several quads, which are
        // then matched by index.
        Assert.Equal(fresh.Count, mine.Count);
        Assert.All(mine, i => Assert.Same(r.HasPropertyBlock ? r.PropertyBlock : null, i.Properties));
        for (int i = 0; i < fresh.Count; i++)
        {
            var (a, b) = (mine[i], fresh[i]);
            Assert.True(
                (a.P0, a.P1, a.P2, a.P3, a.Uv0, a.Uv1, a.Uv2, a.Uv3, a.Texture, a.Color, a.Material, a.Properties is null, a.MaskInteraction)
                == (b.P0, b.P1, b.P2, b.P3, b.Uv0, b.Uv1, b.Uv2, b.Uv3, b.Texture, b.Color, b.Material, b.Properties is null, b.MaskInteraction),
                $"{change}: quad {i} is ({a.P0}, {a.P2}, {a.Uv0}, {a.Color}), drawn fresh ({b.P0}, {b.P2}, {b.Uv0}, {b.Color})");
        }
    }

    [Fact]
    public void AnOrderKeptFromTheLastPassEqualsAFullSort_AfterAnyChange()
    {
        SortingLayers.Define("Default", "Back", "Front");
        try
        {
            using var host = new HeadlessHost();
            var main = AddCamera();
            var second = AddCamera("Second", new Vector3(30f, 0f, -10f));
            second.Depth = 1;
            // The fixed seed makes a failing frame repeatable. Adding or reordering a call to
            // random changes the whole scenario after it.
            var random = new Random(11);
            string[] layers = ["Default", "Back", "Front"];
            var groups = new List<SortingGroup>();
            var sprites = new List<SpriteRenderer>();
            for (int i = 0; i < 12; i++)
            {
                // The last four groups are nested in the first four. Orders and depths come from a
                // few values, so ties are frequent and their resolution is tested too.
                var g = AddGroup($"G{i}", layers[random.Next(3)], random.Next(-2, 3), random.Next(0, 3) * 0.5f, parent: i >= 8 ? groups[i - 8].Transform : null);
                g.Transform.Position = new Vector3(random.Next(-10, 40), random.Next(-4, 5), g.Transform.Position.Z);
                groups.Add(g);
            }
            SpriteRenderer Make(int i)
            {
                var parent = random.Next(3) == 0 ? groups[random.Next(groups.Count)].Transform : null;
                var r = AddSprite($"s{i}", layers[random.Next(3)], random.Next(-2, 3), random.Next(0, 4) * 0.5f, parent);
                // The x range spans both views, about −8.9 to 8.9 and 21.1 to 38.9, and the gaps
                // around them. Z is carried over because it takes part in the sorting.
                r.Transform.Position = new Vector3(random.Next(-12, 42), random.Next(-6, 7), r.Transform.Position.Z);
                return r;
            }
            for (int i = 0; i < 400; i++) sprites.Add(Make(i));
            int made = sprites.Count;

            for (int frame = 0; frame < 60; frame++)
            {
                // A handful of changes of every kind, or none (a frame that keeps its order as it is).
                int changes = frame % 5 == 0 ? 0 : random.Next(1, 8);
                for (int k = 0; k < changes; k++)
                {
                    var s = sprites[random.Next(sprites.Count)];
                    switch (random.Next(10))
                    {
                        case 0: s.SortingOrder = random.Next(-2, 3); break;
                        case 1: s.SortingLayerName = layers[random.Next(3)]; break;
                        case 2: s.Transform.Position += new Vector3(0f, 0f, random.Next(-2, 3) * 0.5f); break;
                        case 3: s.Transform.Position = new Vector3(random.Next(-12, 42), random.Next(-6, 7), s.Transform.Position.Z); break;
                        case 4: s.Enabled = !s.Enabled; break;
                        case 5:
                            EngineObject.Destroy(s.SceneObject);
                            // The destroyed sprite leaves the list so that no later change picks
                            // it. The running number gives its replacement an unused name, which
                            // matters because orders are compared by name.
                            sprites.Remove(s);
                            sprites.Add(Make(made++));
                            break;
                        // Keeping the world position means that only the group membership changes,
                        // not the place or depth.
                        case 6: s.Transform.SetParent(random.Next(2) == 0 ? null : groups[random.Next(groups.Count)].Transform, keepWorld: true); break;
                        case 7:
                        {
                            var g = groups[random.Next(groups.Count)];
                            g.SortingOrder = random.Next(-2, 3);
                            g.Transform.Position += new Vector3(0f, 0f, random.Next(-1, 2) * 0.5f);
                            break;
                        }
                        case 8: groups[random.Next(groups.Count)].Enabled ^= true; break;
                        default: s.SceneObject.SetActive(!s.SceneObject.ActiveSelf); break;
                    }
                }
                // Frame 40 is a multiple of 5 and so has no object changes: any new order there
                // comes from the layer list alone.
                if (frame == 40) SortingLayers.Define("Front", "Default", "Back");
                host.Step();
                // The names are copied out before Build runs again, so the rebuilt frame cannot
                // alter them.
                var kept = host.Frame.Passes.Select(Order).ToList();
                Assert.True(kept[0].Length > 0 && kept[1].Length > 0, "both cameras draw something");
                // Build then sorts the same scene without a step in between, so a difference can
                // only come from the order that was kept.
                host.Render.ForgetOrders();
                host.Render.Build();
                var full = host.Frame.Passes.Select(Order).ToList();
                Assert.True(full.SequenceEqual(kept), $"frame {frame}: kept\n{string.Join("\n", kept)}\nfull sort\n{string.Join("\n", full)}");
            }
        }
        finally
        {
            // The layer list is global and would otherwise leak into later tests, even after a
            // failed assertion.
            SortingLayers.Define("Default");
        }
    }
}
