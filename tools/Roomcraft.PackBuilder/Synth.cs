/*
 * Checks JSON sound recipes and renders them into mono sample buffers. Check reports problems
 * through a callback, and Render relies on its rules, because it reads fields with fallbacks and
 * does not validate them again. Render expands note sequences into plain voices, sums every voice
 * into one buffer, then applies echo, loop folding, normalisation and the final fade in that
 * order; Wav encodes the result. Nothing is kept between calls: the static tables are only read,
 * and the noise state lives in a local seed handed from voice to voice, so equal recipes give
 * equal samples.
 */
using Roomcraft.Engine;

namespace Roomcraft.PackBuilder;

/// <summary>
/// Sound effects from small recipes: layered voices (sine, square, triangle, saw, noise), each with an ADSR
/// envelope and an optional pitch sweep, mixed, given an optional echo, normalised to a peak of "gain" and
/// written as 44.1 kHz 16-bit mono. Tunes are note sequences played by an instrument (one or more voice layers)
/// at a tempo; a looped recipe folds everything that rings past its end back onto its start, so it repeats
/// without a seam.
/// <code>
/// { "duration": 0.5, "gain": 0.8, "echo": { "delay": 0.12, "feedback": 0.35 },
///   "voices": [ { "wave": "sine", "frequency": 660, "to": 220, "start": 0, "length": 0.3,
///                 "attack": 0.005, "decay": 0.1, "sustain": 0.4, "release": 0.15, "gain": 1 } ] }
/// { "tempo": 96, "loop": true,
///   "sequences": [ { "instrument": { "wave": "triangle", "decay": 0.3, "sustain": 0.2, "release": 0.2 },
///                    "notes": ["C5", "E5", "-", "G4+C5"], "beats": [1, 1, 1, 1], "legato": 0.9 } ] }
/// </code>
/// </summary>
internal static class Synth
{
    /// <summary>
    /// Samples per second. Times in seconds become buffer indices by multiplying with it, so 0.5 s
    /// is 22050 samples.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>
    /// Check reports a key that is missing from these sets as an error, so a new recipe field must
    /// be added here as well as where it is read. Matching is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> RecipeKeys = new(StringComparer.Ordinal)
    {
        "$guid", "duration", "gain", "echo", "voices", "wav", "seed", "tempo", "loop", "sequences",
    };
    private static readonly HashSet<string> VoiceKeys = new(StringComparer.Ordinal)
    {
        "wave", "frequency", "to", "sweep", "start", "length", "attack", "decay", "sustain", "release", "gain", "duty", "vibrato", "vibratoDepth",
    };
    private static readonly HashSet<string> SequenceKeys = new(StringComparer.Ordinal) { "instrument", "notes", "beats", "start", "legato", "repeat", "gain" };
    /// <summary>
    /// Unlike a voice, a layer has no "start" or "length", since the note supplies both. It has
    /// "ratio" instead, a factor on the note's pitch.
    /// </summary>
    private static readonly HashSet<string> LayerKeys = new(StringComparer.Ordinal)
    {
        "wave", "frequency", "to", "sweep", "attack", "decay", "sustain", "release", "gain", "duty", "vibrato", "vibratoDepth", "ratio",
    };
    private static readonly HashSet<string> EchoKeys = new(StringComparer.Ordinal) { "delay", "feedback", "mix" };
    /// <summary>
    /// Check accepts only these names. RenderVoice has an arm for each except noise, which is its
    /// default arm, so a name added here without its own arm would sound as noise.
    /// </summary>
    private static readonly string[] Waves = ["sine", "square", "triangle", "saw", "noise"];

    /// <summary>Checks a recipe; every problem goes to <paramref name="error"/> with its field.</summary>
    public static bool Check(JSONNode doc, Action<string, string> error)
    {
        bool ok = true;
        // Reporting does not stop the check: later fields are still examined, so one run can list
        // several problems.
        void Bad(string field, string message)
        {
            error(field, message);
            ok = false;
        }
        // A missing key passes, because the renderer has a fallback for it. Both bounds are
        // inclusive.
        void Num(JSONNode n, string key, string at, float min, float max)
        {
            if (!n.HasKey(key)) return;
            if (!n[key].IsNumber || n[key].AsFloat < min || n[key].AsFloat > max) Bad(at + key, $"expected a number from {min} to {max}");
        }
        foreach (var k in doc.Keys)
            if (!RecipeKeys.Contains(k)) Bad(k, "unknown key of a sound recipe");
        // A recipe that names a recording needs no synthesis, so only its key names are checked
        // and the remaining rules are skipped.
        if (doc.HasKey("wav")) return ok;
        Num(doc, "duration", "", 0.001f, 30f);
        Num(doc, "gain", "", 0f, 4f);
        if (doc.HasKey("echo"))
        {
            foreach (var k in doc["echo"].Keys)
                if (!EchoKeys.Contains(k)) Bad($"echo.{k}", "unknown key of an echo");
            Num(doc["echo"], "delay", "echo.", 0.001f, 2f);
            Num(doc["echo"], "feedback", "echo.", 0f, 0.95f);
            Num(doc["echo"], "mix", "echo.", 0f, 1f);
        }
        Num(doc, "tempo", "", 20f, 1000f);
        if (doc.HasKey("loop") && !doc["loop"].IsBool) Bad("loop", "expected true or false");
        bool hasVoices = doc.HasKey("voices"), hasSequences = doc.HasKey("sequences");
        if (!hasVoices && !hasSequences)
        {
            Bad("voices", "a recipe needs a list of voices or of note sequences (or \"wav\": a recording under content/sounds)");
            return false;
        }
        if (hasVoices)
        {
            if (doc["voices"] is not JSONArray voices || voices.Count == 0)
            {
                Bad("voices", "a recipe needs a list of voices (or \"wav\": a recording under content/sounds)");
                return false;
            }
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                var at = $"voices[{i}].";
                foreach (var k in v.Keys)
                    if (!VoiceKeys.Contains(k)) Bad(at + k, "unknown key of a voice");
                CheckTone(v, at, needsFrequency: true);
                foreach (var k in new[] { "start", "length" }) Num(v, k, at, 0f, 30f);
            }
        }
        if (hasSequences)
        {
            if (doc["sequences"] is not JSONArray sequences || sequences.Count == 0)
            {
                Bad("sequences", "expected a list of note sequences");
                return false;
            }
            for (int i = 0; i < sequences.Count; i++) CheckSequence(sequences[i], $"sequences[{i}].");
            // SequenceEnd reads beats, tempo and repeat as numbers, so it runs only when nothing
            // has failed so far. It measures beats alone; releases and echo come on top. An
            // explicit duration lifts this limit, as it then decides the length.
            if (ok && !doc.HasKey("duration") && SequenceEnd(doc) > MaxTuneSeconds)
                Bad("sequences", $"the notes last {SequenceEnd(doc):0.#} s, longer than {MaxTuneSeconds} s");
        }
        return ok;

        // What voices and instrument layers share: a wave, pitch, envelope and levels.
        void CheckTone(JSONNode v, string at, bool needsFrequency)
        {
            if (!Waves.Contains(v["wave"].Value)) Bad(at + "wave", $"expected one of {string.Join(", ", Waves)}");
            if (needsFrequency && v["wave"].Value != "noise" && !v.HasKey("frequency")) Bad(at + "frequency", "a tone needs a frequency");
            Num(v, "frequency", at, 1f, 20000f);
            Num(v, "to", at, 1f, 20000f);
            foreach (var k in new[] { "attack", "decay", "release", "vibrato", "vibratoDepth" }) Num(v, k, at, 0f, 30f);
            Num(v, "sustain", at, 0f, 1f);
            Num(v, "gain", at, 0f, 4f);
            Num(v, "duty", at, 0.01f, 0.99f);
            if (v.HasKey("sweep") && v["sweep"].Value is not ("linear" or "exponential")) Bad(at + "sweep", "expected linear or exponential");
        }

        void CheckSequence(JSONNode q, string at)
        {
            if (!q.IsObject)
            {
                Bad(at.TrimEnd('.'), "expected a sequence: { \"instrument\", \"notes\", \"beats\" }");
                return;
            }
            foreach (var k in q.Keys)
                if (!SequenceKeys.Contains(k)) Bad(at + k, "unknown key of a note sequence");
            Num(q, "start", at, 0f, 1000f);
            Num(q, "legato", at, 0.05f, 4f);
            Num(q, "gain", at, 0f, 4f);
            // Comparing the double with the int rejects fractions: 2.5 differs from its
            // whole-number reading, while 2 passes.
            if (q.HasKey("repeat") && (!q["repeat"].IsNumber || q["repeat"].AsDouble != q["repeat"].AsInt || q["repeat"].AsInt is < 1 or > 256))
                Bad(at + "repeat", "expected a whole number from 1 to 256");

            var notes = q["notes"] is JSONArray { Count: > 0 } list ? list : null;
            if (notes == null)
                Bad(at + "notes", "expected a list of notes: names such as \"C4\", \"F#3\" or \"Bb5\", chords such as \"C4+E4+G4\", frequencies, \"-\" for a rest or \"x\" for a hit");
            // Set when a note is "x". The notes must be read before the layers, because only a hit
            // makes a layer's own frequency compulsory.
            bool hits = false;
            if (notes != null)
            {
                for (int j = 0; j < notes.Count; j++)
                {
                    if (!TryReadNote(notes[j], out var pitches)) Bad($"{at}notes[{j}]", $"'{notes[j].Value}' is not a note: expected a name such as C4, F#3 or Bb5, a chord such as C4+E4+G4, a frequency, - (a rest) or x (a hit)");
                    else if (pitches is [0f]) hits = true;
                }
            }
            var beats = q["beats"];
            if (q.HasKey("beats"))
            {
                if (beats is JSONArray lengths)
                {
                    if (notes != null && lengths.Count != notes.Count) Bad(at + "beats", $"expected one length per note ({notes.Count}), or one number for all");
                    for (int j = 0; j < lengths.Count; j++)
                        if (!lengths[j].IsNumber || lengths[j].AsFloat is < 0.01f or > 64f) Bad($"{at}beats[{j}]", "expected a number of beats from 0.01 to 64");
                }
                else if (!beats.IsNumber || beats.AsFloat is < 0.01f or > 64f)
                {
                    Bad(at + "beats", "expected a number of beats from 0.01 to 64, or a list with one per note");
                }
            }

            var layers = Layers(q);
            if (layers.Count == 0)
            {
                Bad(at + "instrument", "expected a voice (or a list of voice layers) that plays the notes");
                return;
            }
            // Error paths follow the form the recipe used: "instrument.wave" for a single object,
            // "instrument[1].wave" for a list.
            bool single = q["instrument"].IsObject;
            for (int k = 0; k < layers.Count; k++)
            {
                var layer = layers[k];
                var lat = single ? at + "instrument." : $"{at}instrument[{k}].";
                if (!layer.IsObject)
                {
                    Bad(lat.TrimEnd('.'), "expected a voice layer");
                    continue;
                }
                foreach (var key in layer.Keys)
                    if (!LayerKeys.Contains(key)) Bad(lat + key, "unknown key of an instrument (a note sets its start, length and pitch)");
                // A hit plays the layer's own pitch; a pitched note replaces it.
                CheckTone(layer, lat, needsFrequency: hits);
                Num(layer, "ratio", lat, 0.01f, 32f);
            }
        }
    }

    /// <summary>The longest a tune may ring without an explicit duration.</summary>
    private const float MaxTuneSeconds = 60f;

    /// <summary>
    /// Accepts one layer object or a list of them, so callers handle both alike. Any other form
    /// gives an empty list, which Check reports as a bad instrument.
    /// </summary>
    private static List<JSONNode> Layers(JSONNode sequence)
    {
        var instrument = sequence["instrument"];
        if (instrument.IsObject) return [instrument];
        return instrument is JSONArray list ? list.Children.ToList() : [];
    }

    /// <summary>
    /// Semitones above C within one octave. The letters are upper case, which keeps the note B
    /// apart from the flat sign b.
    /// </summary>
    private static readonly Dictionary<char, int> PitchClasses = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>
    /// The frequency of a note name: a letter C to B, an optional sharp (#) or flat (b) and an octave 0 to 9;
    /// A4 is 440 Hz, equal temperament.
    /// </summary>
    internal static bool TryNoteFrequency(string name, out float hz)
    {
        hz = 0;
        if (name.Length is < 2 or > 3 || !PitchClasses.TryGetValue(name[0], out int pc)) return false;
        int i = 1;
        if (name[i] is '#' or 'b')
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }
        // The octave digit must be the last character, so "C#" without an octave and "C44" both
        // fail.
        if (i != name.Length - 1 || !char.IsAsciiDigit(name[i])) return false;
        // Note number on the scale where C4 is 60 and A4 is 69. For "Bb5", pc is 11 - 1 = 10,
        // giving (5 + 1) * 12 + 10 = 82 and about 932.3 Hz. "Cb4" gives 59, the same as B3, so the
        // flat crosses the octave correctly.
        int midi = (name[i] - '0' + 1) * 12 + pc;
        hz = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }

    /// <summary>
    /// One entry of a note list: the pitches it sounds (several for a chord), none for a rest, or a single 0 for a
    /// hit (the instrument's own pitch).
    /// </summary>
    internal static bool TryReadNote(JSONNode note, out float[] pitches)
    {
        // An empty array with a true result means a rest; callers must look at the return value to
        // tell it from a failed read.
        pitches = [];
        if (note.IsNumber)
        {
            pitches = [note.AsFloat];
            return note.AsFloat is >= 1f and <= 20000f;
        }
        if (!note.IsString) return false;
        var text = note.Value.Trim();
        if (text == "-") return true;
        if (text == "x")
        {
            pitches = [0f];
            return true;
        }
        var parts = text.Split('+', StringSplitOptions.TrimEntries);
        var list = new float[parts.Length];
        // One bad part rejects the whole chord, and pitches stays empty because the list is
        // assigned only after every part has been read.
        for (int i = 0; i < parts.Length; i++)
            if (!TryNoteFrequency(parts[i], out list[i])) return false;
        pitches = list;
        return true;
    }

    /// <summary>
    /// Length of one note in beats: its own list entry, the single number shared by all notes, or 1
    /// when "beats" is absent or the list is too short.
    /// </summary>
    private static float BeatsOf(JSONNode sequence, int index)
    {
        var beats = sequence["beats"];
        if (beats is JSONArray list) return index < list.Count ? list[index].AsFloat : 1f;
        return sequence.HasKey("beats") ? beats.AsFloat : 1f;
    }

    /// <summary>Seconds from the start to the end of the last note's beats, over all sequences.</summary>
    private static float SequenceEnd(JSONNode doc)
    {
        // Seconds per beat. The fallback tempo of 120 must match the one in SequenceVoices, or the
        // measured end would drift from the placed notes.
        float beat = 60f / Get(doc, "tempo", 120f), end = 0;
        foreach (var q in doc["sequences"].Children)
        {
            int count = q["notes"] is JSONArray notes ? notes.Count : 0;
            float one = 0;
            for (int j = 0; j < count; j++) one += BeatsOf(q, j);
            // "start" counts in beats too, so it is added before the conversion and is not
            // repeated. At tempo 96 a beat lasts 0.625 s, so four one-beat notes played twice end
            // at 5 s.
            end = Math.Max(end, (Get(q, "start", 0) + one * Math.Max(1, q["repeat"].AsInt)) * beat);
        }
        return end;
    }

    /// <summary>Every note of every sequence as a plain voice: the layer with the note's start, length and pitch.</summary>
    private static List<JSONNode> SequenceVoices(JSONNode doc)
    {
        var voices = new List<JSONNode>();
        float beat = 60f / Get(doc, "tempo", 120f);
        foreach (var q in doc["sequences"].Children)
        {
            var notes = q["notes"].Children.ToList();
            var layers = Layers(q);
            float legato = Get(q, "legato", 0.9f), level = Get(q, "gain", 1f);
            // Running position in beats, carried on through the repeats and converted to seconds
            // only when a voice is written.
            float t = Get(q, "start", 0);
            int repeat = Math.Max(1, q["repeat"].AsInt);
            for (int r = 0; r < repeat; r++)
            {
                for (int j = 0; j < notes.Count; j++)
                {
                    float beats = BeatsOf(q, j);
                    TryReadNote(notes[j], out var pitches);
                    foreach (var hz in pitches)
                    {
                        foreach (var layer in layers)
                        {
                            // The layer serves many notes, so each voice gets its own clone to
                            // write into; writing to the layer would change the recipe and the
                            // notes after it.
                            var v = layer.Clone();
                            v.Remove("ratio");
                            // A pitched note replaces the frequency and drops "to", an absolute
                            // target that would pull every note to the same end pitch. With ratio
                            // 2, A4 plays at 880 Hz. A hit has hz 0 and keeps both fields of the
                            // layer.
                            if (hz > 0)
                            {
                                v["frequency"] = hz * Get(layer, "ratio", 1f);
                                v.Remove("to");
                            }
                            v["start"] = t * beat;
                            // Legato scales the sounding length but not the step to the next note:
                            // at 0.9 a 0.625 s beat sounds for 0.5625 s before its release, and
                            // above 1 notes overlap.
                            v["length"] = beats * legato * beat;
                            v["gain"] = Get(layer, "gain", 1f) * level;
                            voices.Add(v);
                        }
                    }
                    // Advances once per entry, outside the pitch loop, so the notes of a chord
                    // start together and a rest still takes its time.
                    t += beats;
                }
            }
        }
        return voices;
    }

    /// <summary>
    /// Expects a recipe of voices or sequences that passed Check. Without "loop" the result lasts
    /// the duration plus the echo's tail; with it, exactly one period.
    /// </summary>
    public static float[] Render(JSONNode doc)
    {
        var voices = doc["voices"].Children.ToList();
        bool loop = doc["loop"].IsBool && doc["loop"].AsBool;
        if (doc.HasKey("sequences")) voices.AddRange(SequenceVoices(doc));
        // The latest moment any voice is still sounding, release included. The fallbacks must
        // match those in RenderVoice, or releases would be cut off. DefaultIfEmpty matters because
        // Max throws on an empty sequence, as when every note is a rest. A loop's length below
        // also consults SequenceEnd, since trailing rests produce no voice but still count as
        // time.
        float ringsUntil = voices.Select(v => Get(v, "start", 0) + Length(v) + Get(v, "release", 0.05f)).DefaultIfEmpty(0).Max();
        // A loop lasts as long as its notes' beats (what rings on past them is folded onto the start below).
        float duration = doc.HasKey("duration") ? doc["duration"].AsFloat
            : loop ? Math.Max(doc.HasKey("sequences") ? SequenceEnd(doc) : 0, voices.Select(v => Get(v, "start", 0) + Length(v)).DefaultIfEmpty(0).Max())
            : ringsUntil;
        var echo = doc["echo"];
        float echoDelay = Get(echo, "delay", 0), feedback = Get(echo, "feedback", 0.3f), mix = Get(echo, "mix", 0.35f);
        // The echo rings until its repeats fall below 1 %.
        float tail = echoDelay > 0 ? echoDelay * MathF.Ceiling(MathF.Log(0.01f) / MathF.Log(Math.Clamp(feedback, 0.01f, 0.95f))) : 0;
        // A loop's buffer must reach past its duration, so there is something to fold back;
        // otherwise an explicit duration cuts voices that ring longer. As an example of the tail,
        // delay 0.12 and feedback 0.35 need 4.39 repeats to reach 1 %, rounded up to 5, which adds
        // 0.6 s.
        int n = (int)MathF.Ceiling(((loop ? Math.Max(duration, ringsUntil) : duration) + tail) * Rate);
        var mixBuf = new float[n];
        uint seed = (uint)(doc.HasKey("seed") ? doc["seed"].AsInt : 12345);
        // Voices add into the shared buffer. The seed moves on from one noise voice to the next,
        // so reordering them changes the noise each one gets.
        foreach (var v in voices) RenderVoice(v, mixBuf, ref seed);

        if (echoDelay > 0)
        {
            int d = Math.Max(1, (int)(echoDelay * Rate));
            var wet = new float[n];
            // Each sample reads the wet signal one delay earlier, so a single pass in rising order
            // yields all the repeats. They go to a separate buffer so that "mix" can scale them
            // apart from the dry sound.
            for (int i = d; i < n; i++) wet[i] = (mixBuf[i - d] + wet[i - d]) * feedback;
            // The first repeat comes out of the loop above scaled by feedback; dividing that out
            // makes it exactly "mix" times the dry sound. With mix 0.35 and feedback 0.3 the
            // repeats are 0.35, 0.105 and so on.
            for (int i = 0; i < n; i++) mixBuf[i] += wet[i] * mix / Math.Max(feedback, 0.01f);
        }
        if (loop)
        {
            // Whatever rings past the end of a loop sounds again over its start, as it does when the clip repeats.
            int period = Math.Max(1, (int)MathF.Round(duration * Rate));
            var folded = new float[period];
            // With a 2 s loop the period is 88200 samples, so sample 88300 is added to sample 100.
            // The modulo also handles tails longer than a whole period. This precedes
            // normalisation because overlaps can raise the peak.
            for (int i = 0; i < n; i++) folded[i % period] += mixBuf[i];
            mixBuf = folded;
            n = period;
        }
        // The mix is normalised, then "gain" is its peak level: layering voices never clips.
        float gain = Math.Min(Get(doc, "gain", 0.8f), 0.98f);
        float peak = 0;
        foreach (var s in mixBuf) peak = Math.Max(peak, MathF.Abs(s));
        // A silent mix has no peak to divide by and simply stays silent.
        float scale = peak > 0 ? gain / peak : 0;
        for (int i = 0; i < n; i++) mixBuf[i] *= scale;
        // A loop skips the fade, which would leave an audible dip at each repeat.
        if (loop) return mixBuf;
        // A few milliseconds of fade at the end avoid a click when the buffer stops.
        int fade = Math.Min(n, Rate / 200);
        for (int i = 0; i < fade; i++) mixBuf[n - 1 - i] *= i / (float)fade;
        return mixBuf;
    }

    /// <summary>
    /// Without "length" a voice lasts for its attack and decay, then releases from the sustain
    /// level: 0.11 s with the fallbacks. Render and RenderVoice share this, so buffer size and
    /// sound agree.
    /// </summary>
    private static float Length(JSONNode v) => Get(v, "length", Get(v, "attack", 0.01f) + Get(v, "decay", 0.1f));

    /// <summary>
    /// Adds one voice to buf without clearing what is there, and stops at the buffer's end.
    /// </summary>
    private static void RenderVoice(JSONNode v, float[] buf, ref uint seed)
    {
        string wave = v["wave"].Value;
        float f0 = Get(v, "frequency", wave == "noise" ? 0 : 440), f1 = Get(v, "to", f0);
        bool exponential = v["sweep"].Value == "exponential";
        float start = Get(v, "start", 0), length = Length(v);
        float a = Get(v, "attack", 0.01f), d = Get(v, "decay", 0.1f), s = Get(v, "sustain", 0.5f), r = Get(v, "release", 0.05f);
        float gain = Get(v, "gain", 1f), duty = Get(v, "duty", 0.5f);
        float vib = Get(v, "vibrato", 0), vibDepth = Get(v, "vibratoDepth", 0);
        int i0 = (int)(start * Rate), count = (int)((length + r) * Rate);
        // Phase in cycles, accumulated sample by sample. Computing it as frequency times time
        // would make the wave jump whenever a sweep or vibrato changes the pitch.
        double phase = 0;
        float noiseHold = 0;
        for (int k = 0; k < count && i0 + k < buf.Length; k++)
        {
            float t = k / (float)Rate;
            // Sweep progress reaches 1 at "length", so the release holds the final pitch.
            float u = length > 0 ? Math.Clamp(t / length, 0, 1) : 1;
            // Halfway from 660 to 220 Hz the linear sweep is at 440 and the exponential one at
            // about 381, an even fall in musical terms. The test on f0 avoids dividing by zero for
            // noise without a frequency.
            float f = exponential && f0 > 0 ? f0 * MathF.Pow(f1 / f0, u) : f0 + (f1 - f0) * u;
            // "vibrato" is the wobble's rate in Hz and "vibratoDepth" a fraction of the pitch:
            // 0.02 swings it 2 % either way.
            if (vib > 0) f *= 1 + vibDepth * MathF.Sin(2 * MathF.PI * vib * t);
            phase += f / Rate;
            // The fractional part is the position within the current cycle, from which each wave
            // shape takes its value between -1 and 1.
            float p = (float)(phase - Math.Floor(phase));
            float sample = wave switch
            {
                "sine" => MathF.Sin(2 * MathF.PI * p),
                "square" => p < duty ? 1f : -1f,
                "triangle" => 1f - 4f * MathF.Abs(p - 0.5f),
                "saw" => 2f * p - 1f,
                _ => NextNoise(ref seed, ref noiseHold, k, f),
            };
            // Envelope level from 0 to 1. With attack 0.005, decay 0.1, sustain 0.4, length 0.3
            // and release 0.15 it peaks at 5 ms, settles at 0.4 by 0.105 s, holds to 0.3 s and
            // reaches 0 at 0.45 s.
            float env;
            if (t < a) env = t / a;
            else if (t < a + d) env = 1 - (1 - s) * ((t - a) / d);
            else if (t < length) env = s;
            else env = s * Math.Max(0, 1 - (t - length) / Math.Max(r, 1e-4f));
            // A note that ends before its attack and decay finish must release from the level it
            // had reached, not carry on decaying. With attack 0.01, decay 0.3, sustain 0.2 and
            // length 0.16 that level is 0.6. This has to come after the chain above, since it
            // overrides its result.
            if (t >= length && length < a + d) env = Math.Max(0, (length < a ? length / a : 1 - (1 - s) * ((length - a) / d)) * (1 - (t - length) / Math.Max(r, 1e-4f)));
            buf[i0 + k] += sample * env * gain;
        }
    }

    // White noise, held for a while when the voice has a frequency: a lower "frequency" gives a duller rumble.
    private static float NextNoise(ref uint seed, ref float hold, int k, float f)
    {
        // Number of samples each random value is held: 441 Hz gives 100. No frequency, or one at
        // or above the sample rate, gives a new value every sample.
        int every = f > 0 && f < Rate ? Math.Max(1, (int)(Rate / f)) : 1;
        // k starts at 0 for each voice, so the first sample always draws a value before hold is
        // used.
        if (k % every == 0)
        {
            // Three xor-shift steps produce the next state, which is then mapped from the uint
            // range onto -1 to 1. The order and shift counts determine the sequence, so changing
            // them alters every noise sound.
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            hold = seed / (float)uint.MaxValue * 2f - 1f;
        }
        return hold;
    }

    /// <summary>
    /// The fallback applies only when the key is absent; an explicit 0 is kept. Defaults live at
    /// the call sites, so a field read in several places needs the same one in each.
    /// </summary>
    private static float Get(JSONNode n, string key, float fallback) => n.HasKey(key) ? n[key].AsFloat : fallback;

    /// <summary>
    /// The encoder's name is written in full because a plain Wav here would mean this method.
    /// </summary>
    public static byte[] Wav(float[] samples) => Roomcraft.Engine.Wav.Encode16(samples, 1, Rate);
}
