/*
 * Checks which sound a tap-state object makes in each state, using the kitchen's own sounds. Toy
 * configures a static object, binds it and steps one frame; Tap clears the record of heard sounds,
 * calls OnTap directly and steps two frames, so kitchen.Heard covers the latest tap only. An
 * object with an AudioSource of its own is checked through that player instead.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;
using Roomcraft.Tests.Content;

namespace Roomcraft.Tests.Objects.Taps;

/// <summary>The sounds of tap-state objects, in the kitchen of the booted game with its sound table and effect player.</summary>
public sealed class TapSoundTests : IDisposable
{
    private readonly Content.Kitchen kitchen = new();

    public void Dispose() => kitchen.Dispose();

    private IOSimpleTap Toy(Action<IOSimpleTap> setup)
    {
        var o = new SceneObject("toy");
        o.Transform.SetParent(kitchen.System.Transform, keepWorld: false);
        o.Transform.Position = new Vector3(0f, -5f, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        var toy = o.AddComponent<IOSimpleTap>();
        toy.isStatic = true;
        // Must come before SetISystem, so that the sound list and player are in place when the
        // object is bound.
        setup(toy);
        toy.SetISystem(kitchen.System);
        kitchen.Step();
        return toy;
    }

    private void Tap(IOSimpleTap toy)
    {
        kitchen.ClearHeard();
        toy.OnTap(new Vector2(0f, -5f), 0);
        kitchen.Step(2);
    }

    [Fact]
    public void EachStatePlaysItsSound_AndAStatePastTheListPlaysNothing()
    {
        var toy = Toy(t =>
        {
            t.totalStates = 3;
            t.tapSounds = [new AudioObject { Key = "pop" }, new AudioObject { Key = "sfx_click" }];
        });

        // The first tap leads from state 0 to 1, so the second entry sounds. State 2 has no entry,
        // and the third tap wraps to 0 and plays the first.
        Tap(toy);
        Assert.Equal(["sfx_click"], kitchen.Heard);
        Tap(toy);
        Assert.Equal(2, toy.CurrentState);
        Assert.Empty(kitchen.Heard);
        Assert.DoesNotContain(kitchen.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
        Tap(toy);
        Assert.Equal(["pop"], kitchen.Heard);
    }

    [Fact]
    public void WithAPlayerOfItsOwn_ALoopingStateSoundsUntilTheNextTap()
    {
        AudioSource? player = null;
        var toy = Toy(t =>
        {
            player = t.SceneObject.AddComponent<AudioSource>();
            player.PlayOnAwake = false;
            t.audioS = player;
            t.totalStates = 3;
            t.tapSounds = [new AudioObject { Key = "sfx_click" }, new AudioObject { Key = "pop", loop = true, volume = 0.5f }];
        });
        // Sorted so that the check does not depend on the order of the keys.
        Assert.Equal(["pop", "sfx_click"], toy.tapClips!.Keys.Order(StringComparer.Ordinal));

        Tap(toy);
        Assert.True(player!.IsPlaying);
        Assert.Equal(("pop", true, 0.5f), (player.Clip!.Name, player.Loop, player.Volume));
        kitchen.Step(120);
        Assert.True(player.IsPlaying);

        // State 2 has no sound, so reaching it must stop the loop and take the clip off the
        // player.
        Tap(toy);
        Assert.False(player.IsPlaying);
        Assert.Null(player.Clip);
        Tap(toy);
        Assert.Equal(("sfx_click", false), (player.Clip!.Name, player.Loop));
        Assert.Empty(kitchen.Heard);
    }
}
