/*
 * Tests opening packs and loading assets, sounds, data, templates and scenes from them through a
 * running engine. Most tests take the shared fixture pack from the AssetPacks service of a
 * PackTestEngine and then load by path or GUID. The tests on damage copy the pack to a scratch
 * folder, break the copy and start a second engine on that folder. Others follow the life of
 * loaded assets through release and unloading, and the last one opens the shipped packs.
 */
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roomcraft.Engine.Tests;

public sealed class PackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with a fresh engine
    /// and no opened packs. Dispose shuts it down after the test.
    /// </summary>
    private readonly PackTestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Opens the pack in this test's engine. A null from Open becomes an exception with a clear
    /// message instead of a null reference further on.
    /// </summary>
    private AssetPack Fixture() => t.Packs.Open("fixture") ?? throw new InvalidOperationException("fixture pack missing");

    [Fact]
    public void TheCatalogueListsNameGuidPath_AndKind()
    {
        var pack = Fixture();
        Assert.Equal("fixture", pack.Name);
        Assert.False(pack.IsScenePack);
        var bar = pack.Find("sprites/bar")!;
        Assert.Equal(("bar", "0123456789abcdef0123456789abcdef", AssetKinds.Sprite), (bar.Name, bar.Guid, bar.Kind));
        Assert.Contains(pack.Catalogue, a => a.Path == "templates/holder" && a.Kind == AssetKinds.Template && GuidText.IsCompact(a.Guid));
        Assert.Contains(pack.Catalogue, a => a.Path == "data/settings" && a.Kind == AssetKinds.Data);
        Assert.True(pack.Contains("sounds/beep"));
        Assert.False(pack.Contains("sounds/nothing"));
        Assert.False(pack.Contains(""));
        Assert.True(t.Packs.Open("fixture-scenes")!.IsScenePack);
        // The list of build scenes can be read from the plain asset pack too, and its order is the
        // one that later gives the build indexes.
        Assert.Equal(["Fixture Scene", "Empty"], pack.BuildScenes);
    }

    /// <summary>
    /// A template can be asked for as a Template, as a SceneObject or as their base EngineObject,
    /// but not as one of its components. The _atlas/0 row shows that the generated atlas page has a
    /// path of its own.
    /// </summary>
    [Theory]
    [InlineData("templates/holder", typeof(Template), true)]
    [InlineData("templates/holder", typeof(SceneObject), true)]
    [InlineData("templates/holder", typeof(EngineObject), true)]
    [InlineData("templates/holder", typeof(Sprite), false)]
    [InlineData("templates/holder", typeof(FixtureHolder), false)]
    [InlineData("sprites/square", typeof(Sprite), true)]
    [InlineData("sprites/square", typeof(Texture2D), false)]
    [InlineData("sprites/square", typeof(Template), false)]
    [InlineData("_atlas/0", typeof(Texture2D), true)]
    [InlineData("sounds/beep", typeof(AudioClip), true)]
    [InlineData("sounds/beep", typeof(TextAsset), false)]
    [InlineData("text/hello", typeof(TextAsset), true)]
    [InlineData("text/hello", typeof(AudioClip), false)]
    [InlineData("data/settings", typeof(FixtureSettings), true)]
    [InlineData("data/settings", typeof(DataAsset), true)]
    [InlineData("data/settings", typeof(FixtureCatalogue), false)]
    [InlineData("data/settings", typeof(Sprite), false)]
    [InlineData("missing/path", typeof(Sprite), false)]
    public void LoadGivesTheAssetOnly_WhenTheTypeFits(string path, Type type, bool found)
    {
        var pack = Fixture();
        var asset = pack.Load(path, type);
        Assert.Equal(found, asset != null);
        if (found) Assert.IsAssignableFrom(type, asset);
        // Loading by GUID has to agree with loading by path, including the refusal of a wrong
        // type. The missing path has no catalogue entry and so no GUID to try.
        if (pack.Find(path) is { } info) Assert.Equal(found, pack.LoadByGuid(info.Guid, type) != null);
    }

    [Fact]
    public void SpritesComeFromTheAtlasWithTheirRectPivotPixelsPerUnit_AndBorder()
    {
        var pack = Fixture();
        var square = pack.Load<Sprite>("sprites/square")!;
        var bar = pack.Load<Sprite>("sprites/bar")!;
        // Both sprites are windows into one page, and that page is the very instance the pack
        // returns for its own path.
        Assert.Same(square.Texture, bar.Texture);
        Assert.Same(pack.Load<Texture2D>("_atlas/0"), square.Texture);
        // A pack's page never changes: a window backend may drop its CPU pixels after the upload.
        Assert.False(square.Texture.KeepPixels);
        Assert.Equal((64f, 64f), (square.Rect.Width, square.Rect.Height));
        Assert.Equal(new Vector2(0.5f, 0), square.Pivot);
        Assert.Equal(Sprite.DefaultPixelsPerUnit, square.PixelsPerUnit);
        // 0.5 world units at 128 pixels per unit; the SVG is 4:1.
        Assert.Equal((64f, 16f), (bar.Rect.Width, bar.Rect.Height));
        Assert.Equal(128f, bar.PixelsPerUnit);
        Assert.Equal(new Vector4(4, 2, 4, 2), bar.Border);
        // The bar is a solid orange rectangle: its middle pixel in the page is orange and opaque.
        var c = bar.Texture.GetPixel((int)(bar.Rect.X + bar.Rect.Width / 2), (int)(bar.Rect.Y + bar.Rect.Height / 2));
        // Compared with a tolerance, because drawing the SVG and storing bytes can shift a channel
        // slightly.
        Assert.Equal((0xf0 / 255f, 0xa0 / 255f, 0x30 / 255f, 1f), (c.R, c.G, c.B, c.A), new ColorChannelsComparer());
        // Square's rounded corner is transparent.
        Assert.Equal(0f, square.Texture.GetPixel((int)square.Rect.X, (int)square.Rect.Y).A);
    }

    /// <summary>
    /// Treats two colours as equal when each channel differs by less than 0.02, about 5 steps of
    /// 255.
    /// </summary>
    private sealed class ColorChannelsComparer : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.02f && MathF.Abs(a.Item2 - b.Item2) < 0.02f && MathF.Abs(a.Item3 - b.Item3) < 0.02f && MathF.Abs(a.Item4 - b.Item4) < 0.02f;

        /// <summary>
        /// Values that compare equal must have equal hashes. With a tolerance no hash of the
        /// channels can promise that, so a constant is used.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    [Fact]
    public void SoundsAndTextsLoad()
    {
        var pack = Fixture();
        var beep = pack.Load<AudioClip>("sounds/beep")!;
        Assert.Equal(44100, beep.Frequency);
        Assert.Equal(1, beep.Channels);
        // A range, not an exact length, leaves room for small changes in how the sound is
        // generated.
        Assert.InRange(beep.Length, 0.06f, 0.2f);
        // Looks for a clearly audible peak, which a clip of silence with the right length would
        // not have.
        Assert.True(beep.Samples.Max() > 0.3f);
        var recorded = pack.Load<AudioClip>("sounds/recorded")!;
        Assert.Equal(8000, recorded.Frequency);
        // 400 samples at 8000 per second are 0.05 seconds. The recording keeps its own rate and is
        // not converted to the 44100 of the generated sound.
        Assert.Equal(400, recorded.SampleCount);
        Assert.Equal("Hello from the fixture pack.\n", pack.Load<TextAsset>("text/hello")!.Text);
    }

    [Fact]
    public void ADataAssetIsOneSharedInstance_AndReferencesBetweenDataAssetsMeet()
    {
        var pack = Fixture();
        var settings = pack.Load<FixtureSettings>("data/settings")!;
        Assert.Equal(2.5f, settings.speed);
        Assert.Equal(FixtureMode.Bouncy, settings.mode);
        Assert.Same(pack.Load<Sprite>("sprites/square"), settings.sprite);
        Assert.Equal("data/settings", settings.AssetPath);
        Assert.Equal(pack.Find("data/settings")!.Guid, settings.Guid);
        // Loading the asset has also loaded the assets it refers to, one of which points back, and
        // still OnLoaded ran once.
        Assert.Equal(1, settings.loadedCalls);
        // Cycles resolve to the same instances.
        Assert.Same(settings, settings.next!.next);
        // The change is visible through the GUID lookup because both give the same object. Code
        // that edits a data asset edits it for all its users.
        settings.speed = 10;
        Assert.Equal(10, pack.LoadByGuid<FixtureSettings>(settings.Guid)!.speed);
        Assert.Same(settings, t.Packs.LoadByGuid<DataAsset>(settings.Guid));
        // References from a template's component lead to the shared instance as well, not to a
        // copy.
        Assert.Same(settings, pack.Load<SceneObject>("templates/holder")!.GetComponent<FixtureHolder>()!.settings);
    }

    [Fact]
    public void TheGeneratedCatalogueAssetListsThePacksAssetsPerKind()
    {
        var pack = Fixture();
        var cat = pack.Load<FixtureCatalogue>("fixture")!;
        Assert.Equal("prefab", cat.prefabs.type);
        // The rows are in path order, so the expected lists depend on the names in the fixture
        // content. Adding a template or sprite there means extending them here.
        Assert.Equal(["templates/holder", "templates/holder-rack", "templates/holder-variant", "templates/plain"], cat.prefabs.assetContainers.Select(r => r.path));
        Assert.Equal(["bar", "square"], cat.sprites.assetContainers.Select(r => r.name));
        Assert.Equal(["sounds/beep", "sounds/recorded"], cat.sounds.assetContainers.Select(r => r.path));
        foreach (var row in cat.prefabs.assetContainers.Concat(cat.sprites.assetContainers))
            Assert.Equal(pack.Find(row.path)!.Guid, row.guid);
    }

    [Fact]
    public void TheRegistryLooksUpGuids_AndPathsAcrossPacksFirstPackFirst()
    {
        var opened = t.Packs.OpenAll();
        Assert.Equal(["fixture", "fixture-scenes"], opened.Select(p => p.Name));
        Assert.Equal(opened, t.Packs.OpenAll()); // the same packs, not second copies
        Assert.Equal(2, t.Packs.Opened.Count);
        // The name is accepted with or without the extension, and both lead to the pack already
        // open.
        Assert.Same(t.Packs.Get("fixture"), t.Packs.Open("fixture.pack"));
        Assert.NotNull(t.Packs.Load<Template>("templates/holder"));
        // The path exists but names a template, so asking for a sprite gives null just as an
        // unknown path would.
        Assert.Null(t.Packs.Load<Sprite>("templates/holder"));
        Assert.True(t.Packs.Contains("scenes/Fixture Scene"));
        var guid = t.Packs.Opened[0].Find("sprites/bar")!.Guid;
        Assert.Equal("sprites/bar", t.Packs.FindByGuid(guid)!.Path);
        // An unknown GUID gives null and no exception.
        Assert.Null(t.Packs.LoadByGuid<Sprite>("ffffffffffffffffffffffffffffffff"));
    }

    [Fact]
    public void BuildScenesRegisterByName_AndIndex_AndLoadAdditivelyFromTheirPack()
    {
        // The packs must be open before their scenes can be registered.
        t.Packs.OpenAll();
        // Returns the number of scenes registered. The indexes follow the build list: Fixture
        // Scene is 0 and Empty is 1.
        Assert.Equal(2, t.Packs.RegisterBuildScenes(t.Engine.Scenes));
        Assert.Equal(0, t.Engine.Scenes.GetBuildIndex("Fixture Scene"));
        Assert.Equal(1, t.Engine.Scenes.GetBuildIndex("Empty"));

        var op = t.Engine.Scenes.LoadSceneAsync("Fixture Scene", LoadSceneMode.Additive)!;
        // Even with the pack already open the load is not finished at once; it needs frames to
        // complete, here at most two.
        Assert.False(op.IsDone);
        t.Step(2);
        Assert.True(op.IsDone);
        var scene = t.Engine.Scenes.GetSceneByName("Fixture Scene")!;
        var roots = scene.GetRootObjects();
        Assert.Equal(["Holder", "Plain"], roots.Select(r => r.Name));
        var holder = roots[0].GetComponent<FixtureHolder>()!;
        Assert.Equal(new Vector3(4, 5, 0), roots[0].Transform.LocalPosition);
        Assert.Equal(1, holder.CreateCalls);
        // The reference leads to the Arm under this very root, so references inside a template are
        // redirected to the new instance and do not point back into the template.
        Assert.Same(roots[0].Transform.Find("Arm")!.SceneObject, holder.child);
        Assert.Same(t.Packs.Load<Sprite>("sprites/square"), holder.sprite);
        Assert.Equal("Inner", roots[1].Transform.GetChild(0).SceneObject.Name);
        Assert.NotNull(roots[1].Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
        // An additive load keeps the scene that was there before, which makes two.
        Assert.Equal(2, t.Engine.Scenes.LoadedScenes.Count);
    }

    /// <summary>
    /// The ways in which broken.pack is spoiled. Missing has no case in the switch below, so no
    /// file is written for it.
    /// </summary>
    public enum Damage { Truncated, NotAZip, NoCatalogue, BadCatalogue, Missing }

    [Theory]
    [InlineData(Damage.Truncated, "is damaged")]
    [InlineData(Damage.NotAZip, "is damaged")]
    [InlineData(Damage.NoCatalogue, "has no catalogue")]
    [InlineData(Damage.BadCatalogue, "is damaged")]
    [InlineData(Damage.Missing, "does not exist")]
    public void ADamagedPackIsReported_AndSkipped(Damage damage, string message)
    {
        using var folder = new ScratchFolder();
        // An intact pack lies beside the broken one, to show that OpenAll carries on past the
        // damage.
        File.Copy(FixturePacks.PackFile("fixture"), folder["fixture.pack"]);
        var broken = folder["broken.pack"];
        switch (damage)
        {
            case Damage.Truncated:
                var bytes = File.ReadAllBytes(FixturePacks.PackFile("fixture"));
                // A zip keeps its directory at the end of the file, so cutting off the second half
                // leaves data that cannot be listed.
                File.WriteAllBytes(broken, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.NotAZip:
                File.WriteAllText(broken, "just text");
                break;
            case Damage.NoCatalogue:
            case Damage.BadCatalogue:
                using (var zip = ZipFile.Open(broken, ZipArchiveMode.Create))
                {
                    if (damage == Damage.BadCatalogue)
                    {
                        // The writer is disposed at the end of this inner block, before the
                        // archive. It has to be, since its text must reach the entry before the
                        // archive is completed.
                        using var w = new StreamWriter(zip.CreateEntry(AssetPack.CatalogueEntry).Open());
                        // The array and object are left open, so the entry exists but its JSON
                        // cannot be parsed.
                        w.Write("{ \"assets\": [ ");
                    }
                    else zip.CreateEntry("something.json");
                }
                break;
        }

        // TryOpen reports the trouble through its result and error text, while Open below throws
        // for the same file. Both need testing, as callers rely on either.
        Assert.False(AssetPack.TryOpen(broken, out var pack, out var error));
        Assert.Null(pack);
        Assert.Contains(message, error);
        Assert.Contains("broken.pack", error);
        Assert.Throws<AssetPackException>(() => AssetPack.Open(broken));

        using var e = new PackTestEngine(folder.Path);
        var opened = e.Packs.OpenAll();
        Assert.Equal(["fixture"], opened.Select(p => p.Name));
        // A missing file is not found when the folder is listed, so there is nothing for OpenAll
        // to report.
        if (damage != Damage.Missing) Assert.True(e.Log.Contains(LogLevel.Error, "broken.pack"));
        Assert.Null(e.Packs.Open("broken"));
        // A name that leads out of the streaming assets folder is refused with null as well.
        Assert.Null(e.Packs.Open("../escape"));
    }

    [Fact]
    public void ADamagedEntryGivesNull_AndALogLineNotAnException()
    {
        using var folder = new ScratchFolder();
        var file = folder["fixture.pack"];
        File.Copy(FixturePacks.PackFile("fixture"), file);
        // The block closes the archive, which writes the changes, before the engine opens the
        // file.
        using (var zip = ZipFile.Open(file, ZipArchiveMode.Update))
        {
            // A zip may hold two entries of the same name, so the old one is deleted before the
            // replacement is created.
            zip.GetEntry("assets/templates/plain.json")!.Delete();
            using var w = new StreamWriter(zip.CreateEntry("assets/templates/plain.json").Open());
            w.Write("{ not json");
        }
        using var e = new PackTestEngine(folder.Path);
        var pack = e.Packs.Open("fixture")!;
        Assert.Null(pack.Load<Template>("templates/plain"));
        Assert.True(e.Log.Contains(LogLevel.Error, "templates/plain"));
        // The damage is limited to one entry: another template of the same pack still loads.
        Assert.NotNull(pack.Load<Template>("templates/holder-variant"));
    }

    [Fact]
    public void UnusedAssetsAreReleasedInALaterFrame_AndUsedOnesStayTheSame()
    {
        var pack = Fixture();
        var kept = pack.Load<Sprite>("sprites/square")!;
        // Only a weak reference comes back, so nothing in this test keeps the text alive.
        var droppedRef = LoadAndForget(pack);
        int before = pack.LoadedCount;

        var op = t.Packs.UnloadUnusedAssets();
        // The release is spread to a later frame, so the operation is still open right after the
        // call.
        Assert.False(op.IsDone);
        t.Step();
        Assert.True(op.IsDone);

        Assert.True(pack.LoadedCount < before);
        // The target is gone, which shows that the pack itself no longer holds on to the text.
        Assert.False(droppedRef.TryGetTarget(out _));
        Assert.Same(kept, pack.Load<Sprite>("sprites/square"));
        Assert.Same(kept.Texture, pack.Load<Texture2D>("_atlas/0"));
        // Without this the runtime may treat the sprite as unused after its last read, and the
        // test depends on it being in use.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Must not be inlined: the loaded text could then stay in a local of the caller, and the
    /// collector would find it still in use.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<TextAsset> LoadAndForget(AssetPack pack) => new(pack.Load<TextAsset>("text/hello")!);

    [Fact]
    public void UnloadingAPackWithItsObjectsDestroysThem_AndRemovesIt()
    {
        var pack = Fixture();
        var sprite = pack.Load<Sprite>("sprites/square")!;
        var template = pack.Load<Template>("templates/holder")!;
        // With true the loaded objects are destroyed along with the pack, even though this test
        // still holds references to them.
        pack.Unload(unloadAllLoadedObjects: true);
        Assert.False(EngineObject.Alive(sprite));
        Assert.False(EngineObject.Alive(template));
        Assert.Empty(t.Packs.Opened);
        // The closed pack answers with null instead of throwing.
        Assert.Null(pack.Load<Sprite>("sprites/square"));

        var again = t.Packs.Open("fixture")!;
        var text = again.Load<TextAsset>("text/hello")!;
        // With false the pack goes but its loaded objects stay, so the text can still be read
        // afterwards.
        again.Unload(unloadAllLoadedObjects: false);
        Assert.True(EngineObject.Alive(text));
        Assert.Equal("Hello from the fixture pack.\n", text.Text);
    }

    /// <summary>
    /// Uses the packs copied next to the test binaries, not the fixtures, so a mistake in the
    /// shipped content shows up here.
    /// </summary>
    [Fact]
    public void TheShippedPacksOpen_AndTheDemoSceneBuilds()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        using var e = new PackTestEngine(shipped);
        var opened = e.Packs.OpenAll();
        Assert.Contains(opened, p => p.Name == "core" && !p.IsScenePack);
        Assert.Contains(opened, p => p.Name == "core-scenes" && p.IsScenePack);
        var core = e.Packs.Get("core")!;
        // The GUID is written out on purpose: anything that stores it finds the sprite only while
        // it stays the same.
        Assert.Equal("92a23066e6eaf8e4fa4ecfb508e57456", core.Find("sprites/white")!.Guid);
        Assert.Same(core.Load<Sprite>("sprites/white"), e.Packs.LoadByGuid<Sprite>("92a23066e6eaf8e4fa4ecfb508e57456"));
        foreach (var sound in new[] { "Ball Drop", "sfx_object drop", "click" })
            Assert.True(core.Load<AudioClip>($"sounds/{sound}")!.Length > 0.005f, sound);
        var font = core.Load<Font>("fonts/fredoka")!;
        Assert.Equal("Fredoka", font.FamilyName);
        Assert.True(font.TryGetGlyph('A', out var a) && a.Advance > 0 && a.AtlasRect.Width > 0);
        // Characters beyond plain ASCII have to be in the font too: an accented letter, a long
        // dash and a curly quote.
        Assert.True(font.TryGetGlyph('é', out _) && font.TryGetGlyph('—', out _) && font.TryGetGlyph('“', out _));
        // The pattern on FontFile fails for null as well as for a file of 1000 bytes or fewer.
        Assert.True(font.Ascent > 0 && font.Descent > 0 && font.FontFile is { Length: > 1000 });
        Assert.False(font.Atlas.KeepPixels);
        Assert.Contains("SIL Open Font License", core.Load<TextAsset>("text/credits")!.Text);
        Assert.Contains("Fluent Emoji Flat", core.Load<TextAsset>("text/credits")!.Text);

        // At least one, so that adding scenes to the shipped content does not break the test.
        Assert.True(e.Packs.RegisterBuildScenes(e.Engine.Scenes) >= 1);
        var scene = e.Engine.Scenes.LoadScene("Demo", LoadSceneMode.Single)!;
        var names = scene.GetRootObjects().Select(r => r.Name).ToList();
        Assert.Contains("Table", names);
        Assert.Contains("apple", names);
        // Assert.All passes on an empty list, but the two names found above rule that out. A root
        // without a SpriteRenderer fails here too.
        Assert.All(scene.GetRootObjects(), r => Assert.NotNull(r.GetComponent<SpriteRenderer>()!.Sprite));
    }
}
