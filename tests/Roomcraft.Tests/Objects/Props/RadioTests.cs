/*
 * Tests the radio against the AudioSource of the room it stands in. On starting, the radio takes
 * that player, or gives the room one, and adds the player's clip behind its own stations, even
 * when the clip is null. A tap moves to the next station, wrapping at the end, and sets the
 * dancers moving or at rest. The Radio helper must therefore prepare the player and its clip
 * before spawning the radio.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Props;
using Roomcraft.Tests.Objects.Taps;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Props;

/// <summary>The room's radio: stations on the room's own player, dancing decorations, the station kept across a visit.</summary>
public sealed class RadioTests : TestRoomTests
{
    /// <summary>
    /// One channel of 441 samples at 44100 a second, which is a hundredth of a second of silence;
    /// the tests tell clips apart by reference.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[441], 1, 44100);

    private (IORadio Radio, Animator Dancer) Radio(AudioClip? roomClip, params AudioClip?[] stations)
    {
        // An existing player is reused, so a second radio in the same room shares it with the
        // first.
        var music = room.System.GetComponent<AudioSource>() ?? room.System.SceneObject.AddComponent<AudioSource>();
        music.Clip = roomClip;
        var dancerObject = new SceneObject("Dancer");
        dancerObject.Transform.SetParent(room.System.Transform, keepWorld: false);
        var dancer = TapRig.Animator(dancerObject, 2);
        var radio = room.Spawn<IORadio>("radio", new Vector3(2f, -3f, 0f), Vector2.One, r =>
        {
            r.audioClips.AddRange(stations);
            r.animations.Add(dancer);
        });
        // The radio picks up the player and the room's clip when it starts, so a frame has to pass
        // before the stations can be checked.
        room.Step();
        return (radio, dancer);
    }

    [Fact]
    public void Taps_RunThroughTheStations_WithTheRoomsOwnSoundLast_OnTheRoomsPlayer()
    {
        AudioClip one = Clip("one"), two = Clip("two"), own = Clip("room");
        var (radio, dancer) = Radio(own, one, two);
        var player = room.System.GetComponent<AudioSource>()!;

        Assert.Same(player, radio.audioSource);
        Assert.Equal([one, two, own], radio.audioClips);
        var heard = new List<(int, AudioClip?)>();
        // Starting at index 0 with three stations, four taps give 1, 2, 0, 1: the room's own sound
        // comes second, and the list then wraps to the first.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(radio.OnTap(Vector2.Zero, 0));
            room.Step();
            heard.Add((radio.clipIndex, player.Clip));
            Assert.True(player.IsPlaying && player.Loop);
            Assert.Equal("anim1", TapRig.Playing(dancer, 2));
        }
        Assert.Equal([(1, two), (2, own), (0, one), (1, two)], heard);
    }

    [Fact]
    public void ARoomWithoutASound_GivesASilentStation_ThatSendsTheDancersBackToRest()
    {
        var one = Clip("one");
        var (radio, dancer) = Radio(null, one);
        var player = room.System.GetComponent<AudioSource>()!;

        radio.OnTap(Vector2.Zero, 0);
        room.Step();
        // The stations are "one" and null, so the first tap lands on the null one. It counts as a
        // station like the other, and the second tap goes back to index 0.
        Assert.Null(player.Clip);
        Assert.Equal("anim0", TapRig.Playing(dancer, 2));
        radio.OnTap(Vector2.Zero, 0);
        room.Step();
        Assert.Same(one, player.Clip);
        Assert.Equal("anim1", TapRig.Playing(dancer, 2));
    }

    [Fact]
    public void ARoomWithNoPlayer_GetsOne_ThatTheRadioLoops()
    {
        Assert.Null(room.System.GetComponent<AudioSource>());
        var radio = room.Spawn<IORadio>("radio", new Vector3(2f, -3f, 0f), Vector2.One, r => r.audioClips.Add(Clip("one")));
        room.Step();

        Assert.Same(room.System.GetComponent<AudioSource>(), radio.audioSource);
        Assert.True(radio.audioSource!.Loop);
        // The new player has no clip, so the list holds "one" and a silent station.
        Assert.Equal(2, radio.audioClips.Count);
    }

    [Fact]
    public void TheSavedStation_ComesBack_WithoutSwitching_AndTheNextTapMovesOnFromIt()
    {
        AudioClip own = Clip("room");
        var (radio, _) = Radio(own, Clip("one"), Clip("two"));
        radio.OnTap(Vector2.Zero, 0);
        radio.OnTap(Vector2.Zero, 0);
        var record = radio.ToJSON(null)!;
        Assert.Equal("2", record["state"].Value);
        // The index is saved as a string, not a number.
        Assert.True(record["state"].IsString);
        Assert.Equal("radio", record["name"].Value);

        var (again, _) = Radio(own, Clip("one"), Clip("two"));
        var player = room.System.GetComponent<AudioSource>()!;
        player.Clip = own;
        again.FromJSON(record);
        Assert.Equal(2, again.clipIndex);
        // Loading restores the index but leaves the player's clip alone; the next tap then goes
        // from 2 on to 0, the first of three stations.
        Assert.Same(own, player.Clip);
        again.OnTap(Vector2.Zero, 0);
        Assert.Equal(0, again.clipIndex);
    }

    /// <summary>
    /// The two stations have indexes 0 and 1, so "1" is taken. Out of range, negative, unreadable
    /// and missing states leave the radio at 0.
    /// </summary>
    [Theory]
    [InlineData("{\"state\":\"7\"}", 0)]
    [InlineData("{\"state\":\"-1\"}", 0)]
    [InlineData("{\"state\":\"x\"}", 0)]
    [InlineData("{}", 0)]
    [InlineData("{\"state\":\"1\"}", 1)]
    public void ASavedStationThatIsNoStation_LeavesTheFirst(string saved, int expected)
    {
        var (radio, _) = Radio(Clip("room"), Clip("one"));
        radio.FromJSON(JSONNode.Parse(saved));
        Assert.Equal(expected, radio.clipIndex);
    }
}
