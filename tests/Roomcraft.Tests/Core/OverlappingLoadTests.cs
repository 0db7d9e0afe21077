/*
 * Runs scene loads on a rig with the shipped packs, one test following a single load and the other
 * starting a load while the previous one is still uncovering its room. Both start loads through
 * GameManager.LoadScene, advance frames by hand and follow progress on rig.Builder: currGO is the
 * current loading screen, and currentConfigData is non-null once the load has ended.
 */
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core;

/// <summary>Loads on the shipped loading screen, whose exit animation leaves room for the next request.</summary>
public sealed class OverlappingLoadTests : IDisposable
{
    private readonly CoreRig rig = new(shippedPacks: true);

    public OverlappingLoadTests()
    {
        foreach (var name in new[] { "RoomA", "RoomB", "RoomC" }) rig.RegisterRoom<FakeRoom>(name);
        rig.Step(2);
    }

    public void Dispose() => rig.Dispose();

    private static JSONObject Room(string sceneId)
    {
        var record = new JSONObject();
        MB_JSONHelper.SetSceneIDName(record, sceneId);
        MB_JSONHelper.SetNextSceneType(record, GameManager.SceneType.GAME_SCENE);
        return record;
    }

    [Fact]
    public void TheShippedLoadingScreen_EndsItsWaitsThroughItsAnimationEvents()
    {
        GameManager.LoadScene("RoomA", Room("A"));
        var screen = rig.Builder.currGO;
        Assert.NotNull(screen);

        int frames = rig.StepUntil(() => rig.Builder.currentConfigData != null);

        Assert.False(rig.Log.Contains("did not report its end"));
        Assert.True(screen!.enterFinished && screen.exitFinished);
        // Both ends count: a load that skips its waits falls below 60 frames, one that hangs on
        // them goes past 120.
        Assert.InRange(frames, 60, 120);
        Assert.False(EngineObject.Alive(screen));
    }

    [Fact]
    public void ALoadStartedWhileTheLastOneUncovers_KeepsItsOwnScreenAndRecord_AndTheOlderOneRaisesNothingLate()
    {
        rig.Load("RoomA", Room("A"));
        var arrivals = new List<string>();
        // Subscribed after RoomA's load, so the list holds only what the two later loads raise.
        SceneBuilder.OnNextSceneLoaded += arrivals.Add;
        var recordB = Room("B");
        var recordC = Room("C");

        GameManager.LoadScene("RoomB", recordB);
        var screenB = rig.Builder.currGO!;
        // Stops in the gap the test needs: IsSceneLoading is already false, yet screenB is still
        // alive, so the next LoadScene overlaps the older load.
        rig.StepUntil(() => !SceneBuilder.IsSceneLoading());
        Assert.True(EngineObject.Alive(screenB));
        var roomB = SceneBuilder.FetchObjectFromScene<FakeRoom>(rig.Engine.Scenes.ActiveScene)!;
        GameManager.LoadScene("RoomC", recordC);
        var screenC = rig.Builder.currGO!;

        Assert.NotSame(screenB, screenC);
        rig.StepUntil(() => !EngineObject.Alive(screenB));
        Assert.Same(screenC, rig.Builder.currGO);
        Assert.True(EngineObject.Alive(screenC));
        Assert.Null(rig.Builder.currentConfigData);
        Assert.Empty(arrivals);
        // The room being left stays silent: the older load does not play its music or switch the effects on again.
        Assert.False(roomB.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(rig.EffectPlayer.Enabled);

        rig.StepUntil(() => rig.Builder.currentConfigData != null);
        // Five more frames give a late event from RoomB's load time to show up; the exact list
        // below would then fail.
        rig.Step(5);
        Assert.Equal(["RoomC"], arrivals);
        Assert.Same(recordC, rig.Builder.currentConfigData);
        Assert.Equal("RoomC", rig.Engine.Scenes.ActiveScene.Name);
        Assert.True(rig.EffectPlayer.Enabled);
        var rooms = SceneObject.FindObjectsOfType<FakeRoom>();
        Assert.Equal(["RoomC"], rooms.Select(r => r.Name));
        Assert.True(rooms[0].GetComponent<AudioSource>()!.IsPlaying);
        Assert.Null(rig.Builder.currGO);
    }
}
