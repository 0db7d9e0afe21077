/*
 * Tests how GameUpdater decides on its first frame whether to offer a data reset, and what
 * ResetData then does. Stored files and preferences must be in place before that frame, because
 * the decision is made from them. The panel and the animation are plain objects whose active state
 * shows the outcome.
 */
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core;

public sealed class DataResetTests : IDisposable
{
    private readonly GameTestEngine game = new();

    public void Dispose() => game.Dispose();

    private Preferences Prefs => game.Engine.Prefs;

    /// <summary>
    /// Both objects start inactive, so finding one active later proves that the updater switched it
    /// on.
    /// </summary>
    private (GameUpdater Updater, SceneObject Panel, SceneObject Anim) Updater()
    {
        var panel = new SceneObject("ResetPanel");
        panel.SetActive(false);
        var anim = new SceneObject("ResetAnim");
        anim.SetActive(false);
        var updater = new SceneObject("GameUpdater").AddComponent<GameUpdater>();
        updater.resetPanel = panel;
        updater.resetAnim = anim;
        return (updater, panel, anim);
    }

    /// <summary>
    /// With no file or just one, storage counts as empty and is marked v17 even over an old v12.
    /// From two files on, a missing or different key shows the panel and stays as it was until
    /// ResetData runs.
    /// </summary>
    [Theory]
    [InlineData(0, null, false, "v17")]
    [InlineData(1, "v12", false, "v17")]
    [InlineData(2, null, true, "")]
    [InlineData(2, "v16", true, "v16")]
    [InlineData(3, "v17", false, "v17")]
    public void FirstFrame_MarksEmptyStorage_AndOffersTheResetForOtherVersions(int storedFiles, string? storedKey, bool panelShown, string keyAfter)
    {
        for (int i = 0; i < storedFiles; i++) StorageManager.Write($"file{i}.json", "{}");
        if (storedKey != null) Prefs.SetString(GameUpdater.resetKey, storedKey);
        var (updater, panel, _) = Updater();

        game.Step();

        Assert.Equal(panelShown, panel.ActiveSelf);
        Assert.Equal(keyAfter, Prefs.GetString("reset_key", ""));
        Assert.Equal(keyAfter, updater.resetInfo);
    }

    [Fact]
    public void ResetData_ErasesTopLevelFiles_MarksTheVersion_AndHidesTheAnimationAfterTenSeconds()
    {
        StorageManager.Write("CharacterPalette.json", "{}");
        StorageManager.Write("building.json", "{}");
        // This file lies in a subfolder, so it must survive the reset while the two at the top
        // level go.
        StorageManager.Write("custom_rooms/r1.json", "{}");
        Prefs.SetString("reset_key", "v16");
        Prefs.SetFloat("Version", 3.5f);
        var (updater, panel, anim) = Updater();
        game.Step();
        Assert.True(panel.ActiveSelf);

        updater.ResetData();

        Assert.False(panel.ActiveSelf);
        Assert.True(anim.ActiveSelf);
        Assert.Equal(["data/Storage/custom_rooms/r1.json"], game.AllFiles());
        Assert.Equal("v17", Prefs.GetString("reset_key"));
        // The default of -1 tells a stored zero from a deleted key: Version is set to 0, not
        // removed.
        Assert.Equal(0f, Prefs.GetFloat("Version", -1f));

        // Checked at 9.9 s and again at 10.1 s, either side of the ten seconds.
        game.Run(9.9f);
        Assert.True(anim.ActiveSelf);
        game.Run(0.2f);
        Assert.False(anim.ActiveSelf);
    }
}
