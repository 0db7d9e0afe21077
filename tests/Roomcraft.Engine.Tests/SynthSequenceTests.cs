/*
 * Renders small JSON recipes with Synth and measures the samples instead of comparing them with
 * stored audio. Rms tells sound from silence, Pitch reads the frequency of a single tone, and the
 * array length gives the duration. Windows are given in seconds and begin and end a little inside
 * a beat, so attacks and releases do not disturb the reading. Faulty recipes go to Synth.Check,
 * which reports through a callback, and the last test loads finished clips from the packs next to
 * the test binaries.
 */
using Roomcraft.PackBuilder;

namespace Roomcraft.Engine.Tests;

/// <summary>Note sequences in sound recipes: pitches, timing, chords, hits, loops and the checks on their fields.</summary>
public sealed class SynthSequenceTests
{
    private const int Rate = Synth.Rate;

    // A plain organ tone: full level while the note is held, a short release, so timing and pitch are easy to read.
    private const string Organ = """{ "wave": "sine", "attack": 0.005, "decay": 0.01, "sustain": 1, "release": 0.01 }""";

    private static float[] Render(string recipe) => Synth.Render(JSONNode.Parse(recipe));

    /// <summary>
    /// The root of the mean square over a window in seconds, cut off at the end of the clip. A sine
    /// with a peak of 0.8 gives about 0.57, well over the 0.3 the tests ask of a held note. A
    /// window past the end gives 0, as the divisor is at least 1.
    /// </summary>
    private static float Rms(float[] s, float from, float to)
    {
        int a = (int)(from * Rate), b = Math.Min(s.Length, (int)(to * Rate));
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, b - a));
    }

    // Rising zero crossings per second: the pitch of a pure tone.
    private static float Pitch(float[] s, float from, float to)
    {
        // A 440 Hz tone crosses upwards about 176 times in 0.4 s, so one crossing more or less
        // shifts the result by 2.5 Hz, within the 2 % the tests allow. Chords and echoes add
        // crossings of their own, so this suits single tones only.
        int a = (int)(from * Rate), b = Math.Min(s.Length, (int)(to * Rate)), rising = 0;
        for (int i = a + 1; i < b; i++)
            if (s[i - 1] < 0 && s[i] >= 0) rising++;
        return rising / ((b - a) / (float)Rate);
    }

    /// <summary>
    /// A frequency of 0 marks a name that must be refused. The others count semitones from A4 = 440
    /// Hz: C4 is nine below, 440 * 2^(-9/12) = 261.63. Octaves run from 0 to 9, letters are
    /// capitals from A to G, and a "+" needs a note after it.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185.00f)]
    [InlineData("Bb5", 932.33f)]
    [InlineData("C0", 16.35f)]
    [InlineData("B9", 15804.27f)]
    [InlineData("H4", 0f)]
    [InlineData("c4", 0f)]
    [InlineData("C", 0f)]
    [InlineData("C#", 0f)]
    [InlineData("C10", 0f)]
    [InlineData("C4+", 0f)]
    public void NoteNamesGiveEqualTemperedFrequencies(string name, float hz)
    {
        bool ok = Synth.TryReadNote(JSONNode.Parse($"\"{name}\""), out var pitches);
        Assert.Equal(hz > 0, ok);
        if (ok) Assert.Equal(hz, Assert.Single(pitches), 0.01f);
    }

    [Fact]
    public void NotesSoundOnTheirBeatsAtTheirPitch_AndRests_AndHitsKeepTime()
    {
        // 120 beats a minute: half a second a beat.
        var s = Render($$"""
            { "tempo": 120, "sequences": [ {
                "instrument": { "wave": "sine", "frequency": 1000, "attack": 0.005, "decay": 0.01, "sustain": 1, "release": 0.01 },
                "notes": ["A4", "-", "E5", "x"], "beats": 1, "legato": 1 } ] }
            """);

        // Four beats of half a second make 2 s, and the release of the last note adds 0.01 s.
        Assert.Equal(2.01f, s.Length / (float)Rate, 0.01f);
        Assert.True(Rms(s, 0.05f, 0.45f) > 0.3f);
        // The window opens 50 ms into the rest, after the 10 ms release of the A4 has died away.
        Assert.True(Rms(s, 0.55f, 0.95f) < 1e-4f, "the rest is silent");
        Assert.True(Rms(s, 1.05f, 1.45f) > 0.3f);
        Assert.Equal(440f, Pitch(s, 0.05f, 0.45f), 440f * 0.02f);
        // E5 lies seven semitones above A4, 440 * 2^(7/12) = 659.26. Finding it in the third half
        // second also shows that the rest took up its beat.
        Assert.Equal(659.26f, Pitch(s, 1.05f, 1.45f), 659.26f * 0.02f);
        // A hit plays the instrument's own frequency.
        Assert.Equal(1000f, Pitch(s, 1.55f, 1.95f), 1000f * 0.02f);
    }

    [Fact]
    public void AChordSoundsLikeItsNotesPlayedTogether()
    {
        var chord = Render($$"""{ "sequences": [ { "instrument": {{Organ}}, "notes": ["C4+E4+G4", "-"], "beats": [1, 1] } ] }""");
        var apart = Render($$"""
            { "sequences": [
                { "instrument": {{Organ}}, "notes": ["C4", "-"], "beats": [1, 1] },
                { "instrument": {{Organ}}, "notes": ["E4", "-"], "beats": [1, 1] },
                { "instrument": {{Organ}}, "notes": ["G4", "-"], "beats": [1, 1] } ] }
            """);

        Assert.Equal(apart.Length, chord.Length);
        // Sample by sample is stricter than equal loudness: the chord's notes must start together,
        // in the same phase and at the same level as three separate sequences.
        for (int i = 0; i < chord.Length; i++) Assert.Equal(apart[i], chord[i], 1e-5f);
    }

    [Fact]
    public void InstrumentLayersPlayEachNoteAtTheirFrequencyRatio()
    {
        var s = Render("""
            { "sequences": [ { "notes": ["A3"], "beats": 2, "legato": 1, "instrument": [
                { "wave": "sine", "ratio": 2, "attack": 0.005, "decay": 0.01, "sustain": 1, "release": 0.01 } ] } ] }
            """);

        // A3 is 220 Hz, and the layer's ratio of 2 doubles it to 440.
        Assert.Equal(440f, Pitch(s, 0.1f, 0.9f), 440f * 0.02f);
    }

    /// <summary>
    /// At 60 beats a minute a beat lasts a second. Repeats multiply the whole list, (0.5 + 0.5) * 3
    /// = 3; a start counts towards the length, 1.5 + 1 = 2.5; and of several sequences the longest
    /// decides, 4 against 3.
    /// </summary>
    public static TheoryData<string, float> LoopLengths() => new()
    {
        // the sequences of a looped recipe at 60 beats a minute, and the loop's length in seconds
        { """{ "notes": ["A4", "B4"], "beats": [1, 2] }""", 3f },
        { """{ "notes": ["A4", "B4"], "beats": 0.5, "repeat": 3 }""", 3f },
        { """{ "notes": ["A4"], "beats": 1, "start": 1.5 }""", 2.5f },
        { """{ "notes": ["A4", "-", "-"], "beats": 1 }, { "notes": ["C5"], "beats": 4 }""", 4f },
    };

    [Theory]
    [MemberData(nameof(LoopLengths))]
    public void ALoopLastsExactlyAsLongAsItsBeats(string sequences, float seconds)
    {
        // Puts the instrument into each sequence of the row by matching its opening text, so a row
        // must write the brace, one space and then "notes" first.
        var withInstrument = sequences.Replace("{ \"notes\"", $"{{ \"instrument\": {Organ}, \"notes\"");
        var s = Render($$"""{ "tempo": 60, "loop": true, "sequences": [ {{withInstrument}} ] }""");

        // The length is exact to the sample: the release, which lengthens a sound played once,
        // must not lengthen a loop.
        Assert.Equal((int)Math.Round(seconds * Rate), s.Length);
    }

    [Fact]
    public void ALoopFoldsWhatRingsPastItsEndOntoItsStart_SoItRepeatsWithoutASeam()
    {
        // The note starts on the second beat and rings a second past the end, its echo longer still.
        const string notes = """
            "sequences": [ { "notes": ["-", "A4"], "beats": [1, 1], "legato": 1,
                "instrument": { "wave": "sine", "attack": 0.005, "decay": 0.05, "sustain": 0.6, "release": 1.0 } } ],
            "echo": { "delay": 0.25, "feedback": 0.4, "mix": 0.3 }
            """;
        var once = Render($$"""{ "tempo": 60, {{notes}} }""");
        var loop = Render($$"""{ "tempo": 60, "loop": true, {{notes}} }""");

        // The note ends at 2 s and its release at 3 s, so anything longer is the echo.
        Assert.True(once.Length > 3 * Rate);
        Assert.True(Rms(once, 0.1f, 0.9f) < 1e-4f, "played once, the first beat is silent");
        Assert.Equal(2 * Rate, loop.Length);
        // The note itself starts at 1 s, so sound in the first second can only be the tail folded
        // back from beyond the end.
        Assert.True(Rms(loop, 0.1f, 0.9f) > 0.02f, "looped, the release and echo sound over the first beat");

        // Across the wrap the wave moves on by no more than a sine at 440 Hz can in one sample, echoes included.
        float peak = loop.Max(MathF.Abs);
        // A sine of peak A changes by at most 2π * f * A / Rate from one sample to the next. The
        // factor 1.5 leaves room for the echoes, and the last and first samples are compared
        // because they are neighbours when the loop repeats.
        float step = 2 * MathF.PI * 440f / Rate * peak * 1.5f;
        Assert.True(MathF.Abs(loop[^1] - loop[0]) <= step, $"seam step {MathF.Abs(loop[^1] - loop[0])} > {step}");
        // The peak is read from the finished loop, so the level of 0.8 must hold with the folded
        // tail included.
        Assert.Equal(0.8f, peak, 0.001f);
    }

    /// <summary>
    /// Fields are written as paths with indexes from 0, down to the single note or layer at fault.
    /// In the row that is too long, a beat at tempo 20 lasts 3 s, so 64 beats played twice come to
    /// 384 s. The row with the hit "x" fails because a hit takes its pitch from the instrument,
    /// which has no frequency there.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRecipes() => new()
    {
        // a recipe, the field its error names, part of the message
        { $$"""{ "sequences": [ { "instrument": {{Organ}}, "notes": ["H2"] } ] }""", "sequences[0].notes[0]", "'H2' is not a note" },
        { $$"""{ "sequences": [ { "instrument": {{Organ}}, "notes": [true] } ] }""", "sequences[0].notes[0]", "is not a note" },
        { $$"""{ "sequences": [ { "instrument": {{Organ}}, "notes": ["C4", "D4"], "beats": [1] } ] }""", "sequences[0].beats", "one length per note (2)" },
        { $$"""{ "sequences": [ { "instrument": {{Organ}}, "notes": ["C4"], "beats": [0] } ] }""", "sequences[0].beats[0]", "from 0.01 to 64" },
        { $$"""{ "sequences": [ { "instrument": {{Organ}}, "notes": [] } ] }""", "sequences[0].notes", "expected a list of notes" },
        { """{ "sequences": [ { "notes": ["C4"] } ] }""", "sequences[0].instrument", "expected a voice" },
        { """{ "sequences": [ { "instrument": { "wave": "sine", "start": 1 }, "notes": ["C4"] } ] }""", "sequences[0].instrument.start", "unknown key of an instrument" },
        { """{ "sequences": [ { "instrument": [{ "wave": "sine" }, { "wave": "bell" }], "notes": ["C4"] } ] }""", "sequences[0].instrument[1].wave", "expected one of" },
        { """{ "sequences": [ { "instrument": { "wave": "sine" }, "notes": ["x"] } ] }""", "sequences[0].instrument.frequency", "a tone needs a frequency" },
        { $$"""{ "sequences": [ { "instrument": {{Organ}}, "notes": ["C4"], "repeat": 1.5 } ] }""", "sequences[0].repeat", "whole number" },
        { $$"""{ "sequences": [ { "instrument": {{Organ}}, "notes": ["C4"], "tune": 1 } ] }""", "sequences[0].tune", "unknown key of a note sequence" },
        { $$"""{ "tempo": 5, "sequences": [ { "instrument": {{Organ}}, "notes": ["C4"] } ] }""", "tempo", "from 20 to 1000" },
        { $$"""{ "loop": "yes", "sequences": [ { "instrument": {{Organ}}, "notes": ["C4"] } ] }""", "loop", "true or false" },
        { $$"""{ "tempo": 20, "sequences": [ { "instrument": {{Organ}}, "notes": ["C4"], "beats": 64, "repeat": 2 } ] }""", "sequences", "longer than 60 s" },
        { """{ "sequences": [] }""", "sequences", "expected a list of note sequences" },
        { """{ "gain": 0.5 }""", "voices", "a recipe needs a list of voices or of note sequences" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecipes))]
    public void ABrokenSequenceIsReportedWithItsField(string recipe, string field, string message)
    {
        var errors = new List<(string Field, string Message)>();
        Assert.False(Synth.Check(JSONNode.Parse(recipe), (f, m) => errors.Add((f, m))));
        // Exactly one error must name this field; errors on other fields would not fail the test.
        var error = Assert.Single(errors, e => e.Field == field);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void TheGameSounds_AndTheRoomMusicShip()
    {
        // Reads the packs from the StreamingAssets folder in the test output, so they must have
        // been placed there before the test runs.
        using var e = new PackTestEngine(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        e.Packs.OpenAll();
        var core = e.Packs.Get("core")!;
        string[] sounds =
        [
            "Ball Drop", "sfx_object drop", "sfx_drink", "sfx_gift open", "sfx_camera click", "sfx_photo on GUI", "sfx_santa gift",
            "sfx_santa laugh", "wooddooropen", "wooddoorclose", "plant grow magical chime", "pop", "character drop", "sfx_wearableAttached",
            "sfx_expression palette open", "sfx_expression palette close", "sfx_expression tap", "sfx_expression drag",
            "sfx_expression default interaction", "build category click", "build subcategory click", "sfx_trash", "sfx_merge",
            "sfx_combine", "sfx_sit", "sfx_bed", "sfx_fill", "sfx_hover_sizzle", "sfx_hover_splash", "sfx_hover_squeak",
            "sfx_hover_rustle", "sfx_hover_ting", "sfx_click", "sfx_whoosh",
        ];
        foreach (var name in sounds)
        {
            var clip = core.Load<AudioClip>($"sounds/{name}");
            // The bounds catch a clip that is practically empty and an effect that runs on for 3 s
            // or more; the name as message tells which sound failed.
            Assert.True(clip != null && clip.Length is > 0.02f and < 3f, name);
        }
        // Each path is paired with the pack that holds it: the home music comes from core, the
        // three room tracks from marigolds.
        var music = new[] { (core, "music/home") }
            .Concat(new[] { "Kitchen_Mrg", "Bedroom_Mrg", "Hall_Mrg" }.Select(room => (e.Packs.Get("marigolds")!, $"music/{room}")));
        foreach (var (pack, path) in music)
        {
            var clip = pack.Load<AudioClip>(path);
            Assert.True(clip != null, path);
            Assert.Equal(1, clip!.Channels);
            Assert.InRange(clip.Length, 8f, 16f);
        }
    }
}
