/*
 * Takes a small table through a started plugin and checks what reaches the screen. The constructor
 * initialises a PluginManager on a host object and loads the table for German; the exit dialog and
 * LocalizedText then find their texts without being handed a manager.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Plugin;
using Roomcraft.Plugin.Localisation;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Plugin.Localisation;

/// <summary>The run's table, reached through the plugin, in the exit dialog and in a template's text.</summary>
public sealed class LocalisedScreensTests : IDisposable
{
    /// <summary>
    /// The German cell of "no" is empty on purpose: the dialog test expects the English "No" there.
    /// </summary>
    private const string Table =
        "Language~English~German\n" +
        "1~Text\n" +
        "exit_message~Leave?~Spiel beenden?\n" +
        "yes~Yes~Ja\n" +
        "no~No~\n" +
        "greeting~Hello~Hallo\n";

    /// <summary>
    /// Field initialisers run in this order, so the engine exists before the first SceneObject is
    /// made.
    /// </summary>
    private readonly GameTestEngine game = new();
    private readonly SceneObject host = new("Controller");

    public LocalisedScreensTests()
    {
        var resources = host.AddComponent<PluginResources>();
        resources.Localization = new TextAsset("Localization", Table);
        new PluginManager { analyticsManager = null }.Init(host.AddComponent<RoutineHost>(), resources);
        // Loading with an explicit language keeps the expected texts independent of the machine's
        // own language.
        PluginManager.Instance!.Localization!.LoadData(resources.Localization, SystemLanguage.German);
    }

    public void Dispose() => game.Dispose();

    private static string[] Texts(SceneObject root) =>
        root.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToArray();

    [Fact]
    public void TheExitDialog_AsksInTheDeviceLanguage_WithEnglishWhereATranslationIsMissing()
    {
        ExitDialog.Show(host.GetComponent<RoutineHost>()!);

        var dialog = SceneObject.Find("ExitDialog")!;
        Assert.Equal([ExitDialog.Title, "Spiel beenden?", "Ja", "No"], Texts(dialog));

        // True because a dialog was open; one frame later there is none left, so the second call
        // returns false.
        Assert.True(ExitDialog.Close());
        game.Step();
        Assert.False(ExitDialog.Close());
    }

    [Theory]
    [InlineData("greeting", "Hello there", "Hallo")]
    [InlineData("unknown", "Hello there", "Hello there")]
    [InlineData("", "Hello there", "Hello there")]
    public void ALocalizedText_ShowsItsKeysText_OrKeepsItsOwn(string key, string shown, string expected)
    {
        var o = new SceneObject("Label");
        // Inactive until the key and the text are set, so activation finds both in place.
        o.SetActive(false);
        o.AddComponent<RectTransform>();
        var text = o.AddComponent<Text>();
        text.Value = shown;
        o.AddComponent<LocalizedText>().textId = key;
        o.SetActive(true);
        game.Step();

        Assert.Equal(expected, text.Value);
    }
}
