/*
 * Checks how AssetLoader turns GUIDs into paths, templates and user-made instances, using small
 * packs that each test writes itself. A test first writes its catalogues with WritePack, then
 * calls StartLoader, which opens them and waits until the GUID table is filled; after that the
 * static look-ups on AssetLoader can be asked. The order matters, because the loader reads the
 * packs while it starts. User-made assets are JSON files put into the engine's storage, and their
 * path there serves as their GUID. The last test leaves the written packs aside and runs on the
 * shipped ones.
 */
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;
using AssetLoader = Roomcraft.Core.AssetLoader;

namespace Roomcraft.Tests.Core;

/// <summary>A shipped thing that a player cannot make their own.</summary>
public sealed class PlainProp : Behaviour
{
}

/// <summary>A user-made kind: it takes the look of its file.</summary>
public sealed class CustomDoll : Behaviour, ICustomizable
{
    /// <summary>
    /// Kept apart from the look: on saving, this value replaces whatever template GUID the look's
    /// JSON still holds.
    /// </summary>
    public string templateGuid = "";

    [NonSerializedField] public string file = "";

    /// <summary>
    /// Stays null until SetCustomizableData runs, so GetCustomizableData hands out an empty object
    /// in its place.
    /// </summary>
    [NonSerializedField] public JSONNode? look;

    public (string templateGuid, string file, JSONNode data) GetCustomizableData() => (templateGuid, file, look ?? new JSONObject());

    /// <summary>
    /// The guid passed in is that of the user-made file, for example "CustomCharacters/x", not that
    /// of the template, which is why it goes into file and leaves templateGuid untouched.
    /// </summary>
    public void SetCustomizableData(string guid, JSONNode node)
    {
        file = guid;
        look = node;
    }
}

public sealed class AssetLookupTests : IDisposable
{
    private const string Doll = "d011d011d011d011d011d011d011d011";
    private const string Prop = "b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0";
    /// <summary>
    /// Stands only in catalogue rows. No asset written by WritePack carries it, so the path found
    /// for it depends on the rows alone.
    /// </summary>
    private const string Shared = "5a5a5a5a5a5a5a5a5a5a5a5a5a5a5a5a";

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case gets its own engine and
    /// log.
    /// </summary>
    private readonly GameTestEngine game = new();

    public void Dispose() => game.Dispose();

    // ---- packs written for the test -----------------------------------------------------------------------

    private void WritePack(string name, params TestPacks.Row[] catalogue)
    {
        // Both packs hold the same two template paths, so the second gets other asset GUIDs:
        // "d011..." becomes "e011..." and "b0b0..." becomes "c0c0...". Without this the packs
        // would clash on their assets and not just on the rows a test lists on purpose.
        bool second = name == "second";
        TestPacks.Write(game.StreamingFolder, name, catalogue,
            ("templates/doll", second ? Doll.Replace('d', 'e') : Doll, TestPacks.Template("Doll", typeof(CustomDoll))),
            ("templates/prop", second ? Prop.Replace('b', 'c') : Prop, TestPacks.Template("Prop", typeof(PlainProp))));
    }

    private static TestPacks.Row DollRow => new("doll", Doll, "templates/doll");

    private static TestPacks.Row PropRow => new("prop", Prop, "templates/prop");

    private AssetLoader StartLoader(params string[] packs)
    {
        var o = new SceneObject("Loader");
        // The object stays inactive until the pack list is set and the CustomAssetManager sits
        // beside the loader, so activation finds both in place.
        o.SetActive(false);
        var loader = o.AddComponent<AssetLoader>();
        loader.requiredAssetBundles = packs;
        o.AddComponent<CustomAssetManager>();
        o.SetActive(true);
        loader.Init();
        // Loading is given two frames. The assertion after them stops a test here if the table is
        // not ready, rather than at a puzzling look-up later.
        game.Step(2);
        Assert.True(loader.AllBundlesLoaded);
        return loader;
    }

    // ---- the GUID table -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { "first.pack", "second.pack" }, "templates/doll")]
    [InlineData(new[] { "second.pack", "first.pack" }, "templates/prop")]
    public void TheGuidTable_TakesAGuidFromTheFirstPackThatListsIt_WithoutAMessage(string[] order, string expected)
    {
        // The two catalogues give Shared different paths, so the answer shows which pack won: with
        // first.pack ahead it is templates/doll, with second.pack ahead templates/prop. Doll is
        // listed by one pack only and resolves in either order.
        WritePack("first", DollRow, new TestPacks.Row("shared", Shared, "templates/doll"));
        WritePack("second", new TestPacks.Row("shared", Shared, "templates/prop"));

        StartLoader(order);

        Assert.Equal(expected, AssetLoader.GetPathByGuid(Shared));
        Assert.Equal("templates/doll", AssetLoader.GetPathByGuid(Doll));
        // A GUID repeated across packs is an ordinary override and stays silent; the duplicate
        // message is for repeats within one catalogue.
        Assert.False(game.Log.Contains(WorldAssetManager.DuplicateKeyMessage));
    }

    [Fact]
    public void AGuidListedTwiceInOneCatalogue_KeepsItsFirstRow_AndIsLogged()
    {
        // The middle row repeats Doll with another path. The row after it must still be read, so
        // the duplicate is passed over without ending the catalogue.
        WritePack("first", DollRow, new TestPacks.Row("again", Doll, "templates/prop"), PropRow);

        StartLoader("first");

        Assert.Equal("templates/doll", AssetLoader.GetPathByGuid(Doll));
        Assert.Equal("templates/prop", AssetLoader.GetPathByGuid(Prop));
        Assert.True(game.Log.Contains(WorldAssetManager.DuplicateKeyMessage + Doll));
    }

    [Fact]
    public void APackThatCannotBeOpened_IsLoggedAndSkipped()
    {
        WritePack("first", DollRow);

        // The good pack comes last, so it is reached only if the missing and the empty entry do
        // not stop the loop. Opened packs are keyed without their extension: "first.pack" is found
        // under "first".
        var loader = StartLoader("missing.pack", "", "first.pack");

        Assert.True(game.Log.Contains(LogLevel.Error, AssetLoader.FailedToLoadMessage + " missing"));
        Assert.Equal("templates/doll", AssetLoader.GetPathByGuid(Doll));
        Assert.Equal(["first"], loader.loadedAssetBundles.Keys);
        Assert.Single(loader.managers);
    }

    // ---- look-ups by GUID ---------------------------------------------------------------------------------

    [Theory]
    [InlineData("none")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("0123456789abcdef0123456789abcdef")]
    public void LoadAssetByGuid_WithADefault_GivesTheDefaultForNoneEmptyAndUnknownGuids(string? guid)
    {
        WritePack("first", DollRow, PropRow);
        StartLoader("first");
        var fallback = new SceneObject("Fallback");

        Assert.Same(fallback, AssetLoader.LoadAssetByGUID<SceneObject>(guid, fallback));
        Assert.Null(AssetLoader.LoadAssetByGUID<SceneObject>(guid));
    }

    [Fact]
    public void LoadAssetByGuid_OfATemplate_GivesTheTemplateItself_OrNoneWhenItLacksTheComponent()
    {
        WritePack("first", DollRow, PropRow);
        StartLoader("first");

        // A shipped GUID yields the shared dormant template and not a copy, so the look-up by path
        // returns the same object. A change made to it would be seen by everyone who loads it.
        var prop = AssetLoader.LoadAssetByGUID<PlainProp>(Prop);
        Assert.NotNull(prop);
        Assert.True(prop!.SceneObject.IsDormant);
        Assert.Same(prop, AssetLoader.LoadAssetByPath<PlainProp>("templates/prop"));
        // The template exists but has no CustomDoll on it, so asking for that component gives null
        // and not an exception.
        Assert.Null(AssetLoader.LoadAssetByGUID<CustomDoll>(Prop));
        Assert.Equal("Prop", AssetLoader.LoadAssetByGUID<SceneObject>(Prop)!.Name);
        Assert.Null(AssetLoader.LoadAssetFromPath<AudioClip>("templates/prop"));
    }

    [Theory]
    [InlineData(false, "PrefabGuid")]
    [InlineData(true, "MannequinGuid")]
    public void AGuidThatNamesAUserMadeFile_GivesANewInstanceConfiguredFromTheFile(bool mannequin, string key)
    {
        WritePack("first", DollRow, PropRow);
        StartLoader("first");
        // This path is used as the GUID. It is in no catalogue, so the loader has to find the
        // stored file and read the template's GUID from it.
        const string file = "CustomCharacters/4f6c0c3e2b9a4d7e8f10a2b3c4d5e6f7";
        // The two loading methods read different keys: LoadAssetByGUID takes the template from
        // PrefabGuid, LoadMannequinByGuid from MannequinGuid.
        GameTestEngine.Put(game.Storage(file), $"{{\"{key}\": \"{Doll}\", \"hair\": \"red\"}}");

        var doll = mannequin ? AssetLoader.LoadMannequinByGuid<CustomDoll>(file) : AssetLoader.LoadAssetByGUID<CustomDoll>(file);

        Assert.NotNull(doll);
        Assert.False(doll!.SceneObject.IsDormant);
        Assert.Equal(file, doll.file);
        Assert.Equal("red", doll.look!["hair"].Value);
        // Asking for the template's own GUID still gives the template, so configuring the instance
        // did not take its place.
        Assert.NotSame(doll, AssetLoader.LoadAssetByGUID<CustomDoll>(Doll));
    }

    [Fact]
    public void AUserMadeFileOnATemplateThatIsNotUserMade_GivesNone_AndLeavesNoCopyInTheScene()
    {
        WritePack("first", DollRow, PropRow);
        StartLoader("first");
        GameTestEngine.Put(game.Storage("BodyWear/hat"), $"{{\"PrefabGuid\": \"{Prop}\"}}");

        var made = AssetLoader.LoadAssetByGUID<SceneObject>("BodyWear/hat");
        // One frame passes before the search, so that a copy whose removal waits for the end of
        // the frame is gone. The search includes inactive objects, since a copy that was merely
        // switched off would also be a leftover.
        game.Step();

        Assert.Null(made);
        Assert.Empty(SceneObject.FindObjectsOfType<PlainProp>(includeInactive: true));
        Assert.True(game.Log.Contains(LogLevel.Warning, "is not a user-made kind"));
    }

    /// <summary>
    /// The four texts fail at successive steps: parsing, finding the key, an empty GUID, and a GUID
    /// that no catalogue lists. None of them may throw or leave a doll in the scene.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{\"PrefabGuid\": \"\"}")]
    [InlineData("{\"PrefabGuid\": \"0123456789abcdef0123456789abcdef\"}")]
    public void AUserMadeFileThatCannotBeBuilt_GivesNone(string text)
    {
        WritePack("first", DollRow, PropRow);
        StartLoader("first");
        GameTestEngine.Put(game.Storage("CustomCharacters/x"), text);

        Assert.Null(AssetLoader.LoadAssetByGUID<CustomDoll>("CustomCharacters/x"));
        Assert.Empty(SceneObject.FindObjectsOfType<CustomDoll>());
    }

    [Fact]
    public void SaveCustomizable_WritesTheJsonWithItsTemplateGuid_AndDestroyCustomizableDeletesIt()
    {
        var o = new SceneObject("Doll");
        var doll = o.AddComponent<CustomDoll>();
        var manager = o.AddComponent<CustomAssetManager>();
        doll.templateGuid = Doll;
        doll.file = "CustomCharacters/mine";
        // The look carries an outdated PrefabGuid on purpose. Saving must overwrite it with
        // templateGuid, so the file ends with two keys, PrefabGuid and hair.
        doll.look = JSONNode.Parse("{\"PrefabGuid\": \"old\", \"hair\": \"blue\"}");

        manager.SaveCustomizable(doll);
        // Saving null does nothing and must not throw.
        manager.SaveCustomizable(null);

        var saved = JSONNode.Parse(File.ReadAllText(game.Storage("CustomCharacters/mine")));
        Assert.Equal(Doll, saved[CustomAssetManager.PrefabGuidKey].Value);
        Assert.Equal("blue", saved["hair"].Value);
        Assert.Equal(2, saved.Count);
        manager.DestroyCustomizable("CustomCharacters/mine");
        Assert.False(File.Exists(game.Storage("CustomCharacters/mine")));
    }

    [Fact]
    public void TheShippedPacks_PutTheGamePacksAssetsInTheTable()
    {
        using var rig = new CoreRig(shippedPacks: true);
        rig.Step(2);
        var loader = AssetLoader.instance!;
        // This local is the shipped game pack and hides the field of the same name for the rest of
        // the method.
        var game = rig.Engine.Service<AssetPacks>().Get("game")!;
        string guid = game.Find("templates/core/LoadingScreen")!.Guid;

        Assert.True(loader.AllBundlesLoaded);
        Assert.Equal("templates/core/LoadingScreen", AssetLoader.GetPathByGuid(guid));
        Assert.NotNull(AssetLoader.LoadAssetByGUID<SceneTransition>(guid));
        Assert.Equal(game.Find("data/SoundTable")!.Path, AssetLoader.GetPathByGuid(game.Find("data/SoundTable")!.Guid));
        // Every pack beside the app is open (the test packs too); the game's own are among them.
        Assert.Subset(loader.loadedAssetBundles.Keys.ToHashSet(), new HashSet<string> { "core", "core-scenes", "game", "game-scenes" });
        // Each required asset pack carries its catalogue; the game pack's is among them.
        Assert.Contains(loader.managers, m => m == game.Load<WorldAssetManager>("game"));
    }
}
