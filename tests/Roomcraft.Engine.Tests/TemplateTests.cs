/*
 * Loads templates from a fixture asset pack and checks what a loaded template is, what a copy of
 * it shares or owns, and how a variant builds on its base. The constructor opens the pack on a
 * test engine, and each test then loads by path and, where copies matter, passes the template's
 * root to EngineObject.Instantiate. The same path yields the same cached objects, so identity
 * checks can compare a copy's references with what the pack returns. The last test skips the pack
 * and merges JSON documents directly through TemplateVariants.Merge.
 */
using System.Numerics;

namespace Roomcraft.Engine.Tests;

public sealed class TemplateTests : IDisposable
{
    private readonly PackTestEngine t = new();
    private readonly AssetPack pack;

    public TemplateTests()
    {
        // xUnit builds a new instance of the class for each test case, so every case has its own
        // engine and pack, and a test may write to a loaded template without disturbing the
        // others. The assertion below turns a failed open into a clear failure here instead of a
        // null reference later.
        pack = t.Packs.Open("fixture")!;
        Assert.NotNull(pack);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Loading must not wake the tree: the root is dormant and inactive, and its component has had
    /// no create call. The template and its root SceneObject are two views of one asset, so loading
    /// the path as either type, or by GUID, gives the same instances and not new trees.
    /// </summary>
    [Fact]
    public void APackTemplateIsADormantTreeThatKeepsItsGuid_AndPath()
    {
        var template = pack.Load<Template>("templates/holder")!;
        Assert.Equal(pack.Find("templates/holder")!.Guid, template.Guid);
        Assert.Equal("templates/holder", template.AssetPath);
        Assert.True(template.Root.IsDormant);
        Assert.False(template.Root.ActiveInHierarchy);
        Assert.Equal(0, template.Root.GetComponent<FixtureHolder>()!.CreateCalls);
        Assert.Same(template.Root, pack.Load<SceneObject>("templates/holder"));
        Assert.Same(template, pack.LoadByGuid<Template>(template.Guid));
    }

    /// <summary>
    /// A reference that points inside the copied tree must follow into the copy, while one that
    /// points outside it must stay as it is. The NotSame check on child guards against a copy that
    /// still points into the template.
    /// </summary>
    [Fact]
    public void ACopyRemapsReferencesInsideTheTree_AndKeepsAssets()
    {
        var template = pack.Load<Template>("templates/holder")!;
        var source = template.Root.GetComponent<FixtureHolder>()!;

        var copy = EngineObject.Instantiate(template.Root);
        var h = copy.GetComponent<FixtureHolder>()!;

        Assert.Equal("Holder(Clone)", copy.Name);
        Assert.False(copy.IsDormant);
        var arm = copy.Transform.Find("Arm")!.SceneObject;
        Assert.Same(arm, h.child);
        Assert.Same(arm.GetComponent<SpriteRenderer>(), h.childRenderer);
        Assert.Same(copy.Transform.Find("Arm/Hand"), h.hand);
        Assert.Same(h, h.self);
        Assert.NotSame(source.child, h.child);
        // Assets and references to templates stay shared.
        Assert.Same(source.sprite, h.sprite);
        Assert.Same(pack.Load<Sprite>("sprites/square"), h.sprite);
        Assert.Same(source.settings, h.settings);
        Assert.Same(source.sound, h.sound);
        // This reference leads to the root of another template, which lies outside the copied
        // tree, so the copy keeps pointing at that dormant root and does not get an instance of
        // its own.
        Assert.Same(pack.Load<SceneObject>("templates/plain"), h.spawn);
        Assert.Same(pack.Load<Sprite>("sprites/bar"), arm.GetComponent<SpriteRenderer>()!.Sprite);
        // Object values.
        Assert.Equal("UI", copy.LayerName);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        // Hand's own inactive flag is copied too; waking the copy clears dormancy without
        // switching on objects that were authored as inactive.
        Assert.False(copy.Transform.Find("Arm/Hand")!.SceneObject.ActiveSelf);
        Assert.Same(t.Engine.Scenes.ActiveScene, copy.Scene);
    }

    /// <summary>
    /// The rack holds the holder tree twice, at different depths, with equal child names.
    /// References resolved from the rack's root, or by the first matching name, would send one
    /// holder to the other's Arm, so each is compared with its own subtree.
    /// </summary>
    [Fact]
    public void ABasePlacedBelowAnotherRootKeepsItsReferencesInsideItsOwnSubtree()
    {
        var rack = EngineObject.Instantiate(pack.Load<Template>("templates/holder-rack")!.Root);

        foreach (var path in new[] { "Top/Left", "Holder" })
        {
            var holderObject = rack.Transform.Find(path)!.SceneObject;
            var h = holderObject.GetComponent<FixtureHolder>()!;
            Assert.Same(holderObject.Transform.Find("Arm")!.SceneObject, h.child);
            Assert.Same(holderObject.Transform.Find("Arm/Hand"), h.hand);
            Assert.Same(h, h.self);
        }
    }

    [Fact]
    public void ACopyTakesAuthoredFieldsOnly_AndRunsTheLifeCycle()
    {
        var template = pack.Load<Template>("templates/holder")!;
        var source = template.Root.GetComponent<FixtureHolder>()!;
        // These writes go to the template after loading. The copy must show 0 and 5 where the
        // template now holds 5 and 9, which proves that neither member is carried over.
        source.Runtime = 5;
        source.notStored = 9;

        var h = EngineObject.Instantiate(template.Root).GetComponent<FixtureHolder>()!;

        Assert.Equal(7, h.number);
        Assert.Equal(42, h.Secret);
        Assert.Equal(FixtureMode.Fast, h.mode);
        Assert.Equal(0, h.Runtime);
        Assert.Equal(5, h.notStored);
        // No frame has been stepped, so both calls were made inside Instantiate. The template's
        // own count stays 0, since only the copy wakes.
        Assert.Equal(1, h.CreateCalls);
        Assert.Equal(1, h.EnableCalls);
        Assert.Equal(0, source.CreateCalls);
        Assert.True(h.IsActiveAndEnabled);
    }

    /// <summary>
    /// The list and the record are the values a shallow copy would share: an entry added through a
    /// would then turn up in b, or in the template and so in later copies.
    /// </summary>
    [Fact]
    public void CopiesAreIndependentOfEachOther_AndOfTheTemplate()
    {
        var template = pack.Load<Template>("templates/holder")!;
        var a = EngineObject.Instantiate(template.Root).GetComponent<FixtureHolder>()!;
        var b = EngineObject.Instantiate(template.Root).GetComponent<FixtureHolder>()!;
        a.names.Add("only a");
        a.record.label = "changed";
        Assert.Empty(b.names);
        Assert.Empty(template.Root.GetComponent<FixtureHolder>()!.names);
        Assert.Equal("", b.record.label);
    }

    /// <summary>
    /// The variant is a full tree of its own, so its references resolve to its own Arm. The base is
    /// loaded next to it and checked as well, because additions must not leak back into it.
    /// </summary>
    [Fact]
    public void AVariantOverridesOnlyWhatItNames_AndAddsComponents_AndChildren()
    {
        var baseRoot = pack.Load<SceneObject>("templates/holder")!;
        var variant = pack.Load<SceneObject>("templates/holder-variant")!;
        var vb = variant.GetComponent<FixtureHolder>()!;
        var bb = baseRoot.GetComponent<FixtureHolder>()!;

        Assert.Equal("Variant", variant.Name);
        Assert.Equal(8, vb.number);
        Assert.Equal(7, bb.number);
        // Everything else comes from the base.
        Assert.Equal(bb.text, vb.text);
        Assert.Equal(bb.mode, vb.mode);
        Assert.Equal(bb.Secret, vb.Secret);
        Assert.Equal(baseRoot.LayerName, variant.LayerName);
        Assert.Equal(baseRoot.Transform.LocalPosition, variant.Transform.LocalPosition);
        Assert.Same(variant.Transform.Find("Arm")!.SceneObject, vb.child);
        // The child it names moved; its components stay.
        var arm = variant.Transform.Find("Arm")!;
        // Only the position is named for this child. The sorting order and the Hand child show
        // that naming a child merges into it and does not replace it.
        Assert.Equal(new Vector3(0.75f, 0, 0), arm.LocalPosition);
        Assert.Equal(3, arm.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.NotNull(arm.Find("Hand"));
        // Added: a component the base lacks and a new child.
        Assert.Same(pack.Load<Sprite>("sprites/bar"), variant.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotNull(variant.Transform.Find("Extra"));
        Assert.Null(baseRoot.Transform.Find("Extra"));
        Assert.Null(baseRoot.GetComponent<SpriteRenderer>());
    }

    /// <summary>
    /// Components match by type and index, children by name. Without an index the first of the type
    /// is meant, and a full type name matches the short one. Index 1 turns the second renderer's
    /// order from 2 into 5; index 2 is one past the two present, so a third is appended and the
    /// index itself is not written out. Child A gains its active flag and keeps its tag, while the
    /// unknown C is appended. Results are compared as text, so the order of keys counts too.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "V" }""", """{"name":"V","components":[{"type":"SpriteRenderer","fields":{"sortingOrder":1,"flipX":true}},{"type":"SpriteRenderer","fields":{"sortingOrder":2}}],"children":[{"name":"A","tag":"t"}]}""")]
    [InlineData("""{ "components": [{ "type": "SpriteRenderer", "index": 1, "fields": { "sortingOrder": 5 } }] }""", """{"name":"B","components":[{"type":"SpriteRenderer","fields":{"sortingOrder":1,"flipX":true}},{"type":"SpriteRenderer","fields":{"sortingOrder":5}}],"children":[{"name":"A","tag":"t"}]}""")]
    [InlineData("""{ "components": [{ "type": "Roomcraft.Engine.SpriteRenderer", "fields": { "flipX": false } }] }""", """{"name":"B","components":[{"type":"SpriteRenderer","fields":{"sortingOrder":1,"flipX":false}},{"type":"SpriteRenderer","fields":{"sortingOrder":2}}],"children":[{"name":"A","tag":"t"}]}""")]
    [InlineData("""{ "components": [{ "type": "SpriteRenderer", "index": 2, "fields": { "sortingOrder": 9 } }] }""", """{"name":"B","components":[{"type":"SpriteRenderer","fields":{"sortingOrder":1,"flipX":true}},{"type":"SpriteRenderer","fields":{"sortingOrder":2}},{"type":"SpriteRenderer","fields":{"sortingOrder":9}}],"children":[{"name":"A","tag":"t"}]}""")]
    [InlineData("""{ "children": [{ "name": "A", "active": false }, { "name": "C" }] }""", """{"name":"B","components":[{"type":"SpriteRenderer","fields":{"sortingOrder":1,"flipX":true}},{"type":"SpriteRenderer","fields":{"sortingOrder":2}}],"children":[{"name":"A","tag":"t","active":false},{"name":"C"}]}""")]
    public void VariantMergingChangesNothingItDoesNotName(string variant, string expected)
    {
        var baseDoc = (JSONObject)JSONNode.Parse("""
            { "name": "B", "components": [ { "type": "SpriteRenderer", "fields": { "sortingOrder": 1, "flipX": true } },
                                           { "type": "SpriteRenderer", "fields": { "sortingOrder": 2 } } ],
              "children": [ { "name": "A", "tag": "t" } ] }
            """);
        // Text taken before the merge shows afterwards that Merge built a new document and left
        // the base as it was; a changed base would spoil the next variant made from it.
        var before = baseDoc.ToString();
        var merged = TemplateVariants.Merge(baseDoc, (JSONObject)JSONNode.Parse(variant));
        Assert.Equal(expected, merged.ToString());
        Assert.Equal(before, baseDoc.ToString());
    }
}
