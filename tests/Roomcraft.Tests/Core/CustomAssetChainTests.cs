using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;
using AssetLoader = Roomcraft.Core.AssetLoader;

namespace Roomcraft.Tests.Core;

/// <summary>User-made assets built on other user-made assets: chains that end in a shipped template, and cycles.</summary>
public sealed class CustomAssetChainTests : IDisposable
{
    private const string Doll = "d011d011d011d011d011d011d011d011";

    private readonly GameTestEngine game = new();

    public CustomAssetChainTests()
    {
        TestPacks.Write(game.StreamingFolder, "first", [new TestPacks.Row("doll", Doll, "templates/doll")],
            ("templates/doll", Doll, TestPacks.Template("Doll", typeof(CustomDoll))));
        var o = new SceneObject("Loader");
        o.SetActive(false);
        var loader = o.AddComponent<AssetLoader>();
        loader.requiredAssetBundles = ["first"];
        o.AddComponent<CustomAssetManager>();
        o.SetActive(true);
        loader.Init();
        game.Step(2);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Writes one file per name of <paramref name="chain"/> ("a>b>doll": a is built on b, b on the shipped doll) and
    /// loads the first.
    /// </summary>
    private CustomDoll? Load(string chain)
    {
        var names = chain.Split('>');
        for (int i = 0; i + 1 < names.Length; i++)
        {
            string baseGuid = names[i + 1] == "doll" ? Doll : File(names[i + 1]);
            GameTestEngine.Put(game.Storage(File(names[i])), $"{{\"PrefabGuid\": \"{baseGuid}\", \"name\": \"{names[i]}\"}}");
        }
        var loaded = AssetLoader.LoadAssetByGUID<CustomDoll>(File(names[0]));
        game.Step();
        return loaded;
    }

    private static string File(string name) => "CustomCharacters/" + name;

    [Theory]
    [InlineData("a>a", "CustomCharacters/a -> CustomCharacters/a")]
    [InlineData("a>b>a", "CustomCharacters/a -> CustomCharacters/b -> CustomCharacters/a")]
    [InlineData("a>b>c>a", "CustomCharacters/a -> CustomCharacters/b -> CustomCharacters/c -> CustomCharacters/a")]
    public void AnAssetBuiltOnItselfIsRefusedWithOneLineThatNamesTheCycle(string chain, string cycle)
    {
        var loaded = Load(chain);

        Assert.Null(loaded);
        var line = Assert.Single(game.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal((LogLevel.Error, $"User-made asset '{File(chain.Split('>')[0])}' is built on itself ({cycle}); it is not loaded."), line);
        Assert.Empty(SceneObject.FindObjectsOfType<CustomDoll>(includeInactive: true));
        // The guard has let go: the same manager builds a healthy asset afterwards.
        Assert.NotNull(Load("ok>doll"));
    }

    [Theory]
    [InlineData("a>doll")]
    [InlineData("a>b>doll")]
    [InlineData("a>b>c>doll")]
    [InlineData("a>b>c>d>e>f>g>h>doll")]
    public void AnAssetOnAChainThatEndsInATemplateIsOneInstanceWithItsOwnLook(string chain)
    {
        var loaded = Load(chain);

        Assert.NotNull(loaded);
        Assert.Equal(File("a"), loaded!.file);
        Assert.Equal("a", loaded.look!["name"].Value);
        // The assets under it were built on the way, but only the one asked for stands in the scene.
        Assert.Equal([loaded], SceneObject.FindObjectsOfType<CustomDoll>(includeInactive: true));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AChainLongerThanTheLimitIsRefusedLikeACycle()
    {
        var loaded = Load("a>b>c>d>e>f>g>h>i>doll");

        Assert.Null(loaded);
        Assert.True(game.Log.Contains(LogLevel.Error, $"User-made asset '{File("a")}' is built on a chain of more than {CustomAssetManager.MaxChainDepth} user-made assets"));
        Assert.Single(game.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Empty(SceneObject.FindObjectsOfType<CustomDoll>(includeInactive: true));
    }
}
