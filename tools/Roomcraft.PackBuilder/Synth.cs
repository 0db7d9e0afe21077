using Roomcraft.Engine;

namespace Roomcraft.PackBuilder;

/// <summary>
/// Sound effects from small recipes: layered voices (sine, square, triangle, saw, noise), each with an ADSR
/// envelope and an optional pitch sweep, mixed, given an optional echo, normalised to a peak of "gain" and
/// written as 44.1 kHz 16-bit mono.
/// <code>
/// { "duration": 0.5, "gain": 0.8, "echo": { "delay": 0.12, "feedback": 0.35 },
///   "voices": [ { "wave": "sine", "frequency": 660, "to": 220, "start": 0, "length": 0.3,
///                 "attack": 0.005, "decay": 0.1, "sustain": 0.4, "release": 0.15, "gain": 1 } ] }
/// </code>
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    private static readonly HashSet<string> RecipeKeys = new(StringComparer.Ordinal) { "$guid", "duration", "gain", "echo", "voices", "wav", "seed" };
    private static readonly HashSet<string> VoiceKeys = new(StringComparer.Ordinal)
    {
        "wave", "frequency", "to", "sweep", "start", "length", "attack", "decay", "sustain", "release", "gain", "duty", "vibrato", "vibratoDepth",
    };
    private static readonly HashSet<string> EchoKeys = new(StringComparer.Ordinal) { "delay", "feedback", "mix" };
    private static readonly string[] Waves = ["sine", "square", "triangle", "saw", "noise"];

    /// <summary>Checks a recipe; every problem goes to <paramref name="error"/> with its field.</summary>
    public static bool Check(JSONNode doc, Action<string, string> error)
    {
        bool ok = true;
        void Bad(string field, string message)
        {
            error(field, message);
            ok = false;
        }
        void Num(JSONNode n, string key, string at, float min, float max)
        {
            if (!n.HasKey(key)) return;
            if (!n[key].IsNumber || n[key].AsFloat < min || n[key].AsFloat > max) Bad(at + key, $"expected a number from {min} to {max}");
        }
        foreach (var k in doc.Keys)
            if (!RecipeKeys.Contains(k)) Bad(k, "unknown key of a sound recipe");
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
            if (!Waves.Contains(v["wave"].Value)) Bad(at + "wave", $"expected one of {string.Join(", ", Waves)}");
            if (v["wave"].Value != "noise" && !v.HasKey("frequency")) Bad(at + "frequency", "a tone needs a frequency");
            Num(v, "frequency", at, 1f, 20000f);
            Num(v, "to", at, 1f, 20000f);
            foreach (var k in new[] { "start", "length", "attack", "decay", "release", "vibrato", "vibratoDepth" }) Num(v, k, at, 0f, 30f);
            Num(v, "sustain", at, 0f, 1f);
            Num(v, "gain", at, 0f, 4f);
            Num(v, "duty", at, 0.01f, 0.99f);
            if (v.HasKey("sweep") && v["sweep"].Value is not ("linear" or "exponential")) Bad(at + "sweep", "expected linear or exponential");
        }
        return ok;
    }

    public static float[] Render(JSONNode doc)
    {
        var voices = doc["voices"].Children.ToList();
        float duration = doc.HasKey("duration") ? doc["duration"].AsFloat
            : voices.Max(v => Get(v, "start", 0) + Length(v) + Get(v, "release", 0.05f));
        var echo = doc["echo"];
        float echoDelay = Get(echo, "delay", 0), feedback = Get(echo, "feedback", 0.3f), mix = Get(echo, "mix", 0.35f);
        // The echo rings until its repeats fall below 1 %.
        float tail = echoDelay > 0 ? echoDelay * MathF.Ceiling(MathF.Log(0.01f) / MathF.Log(Math.Clamp(feedback, 0.01f, 0.95f))) : 0;
        int n = (int)MathF.Ceiling((duration + tail) * Rate);
        var mixBuf = new float[n];
        uint seed = (uint)(doc.HasKey("seed") ? doc["seed"].AsInt : 12345);
        foreach (var v in voices) RenderVoice(v, mixBuf, ref seed);

        if (echoDelay > 0)
        {
            int d = Math.Max(1, (int)(echoDelay * Rate));
            var wet = new float[n];
            for (int i = d; i < n; i++) wet[i] = (mixBuf[i - d] + wet[i - d]) * feedback;
            for (int i = 0; i < n; i++) mixBuf[i] += wet[i] * mix / Math.Max(feedback, 0.01f);
        }
        // The mix is normalised, then "gain" is its peak level: layering voices never clips.
        float gain = Math.Min(Get(doc, "gain", 0.8f), 0.98f);
        float peak = 0;
        foreach (var s in mixBuf) peak = Math.Max(peak, MathF.Abs(s));
        float scale = peak > 0 ? gain / peak : 0;
        for (int i = 0; i < n; i++) mixBuf[i] *= scale;
        // A few milliseconds of fade at the end avoid a click when the buffer stops.
        int fade = Math.Min(n, Rate / 200);
        for (int i = 0; i < fade; i++) mixBuf[n - 1 - i] *= i / (float)fade;
        return mixBuf;
    }

    private static float Length(JSONNode v) => Get(v, "length", Get(v, "attack", 0.01f) + Get(v, "decay", 0.1f));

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
        double phase = 0;
        float noiseHold = 0;
        for (int k = 0; k < count && i0 + k < buf.Length; k++)
        {
            float t = k / (float)Rate;
            float u = length > 0 ? Math.Clamp(t / length, 0, 1) : 1;
            float f = exponential && f0 > 0 ? f0 * MathF.Pow(f1 / f0, u) : f0 + (f1 - f0) * u;
            if (vib > 0) f *= 1 + vibDepth * MathF.Sin(2 * MathF.PI * vib * t);
            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float sample = wave switch
            {
                "sine" => MathF.Sin(2 * MathF.PI * p),
                "square" => p < duty ? 1f : -1f,
                "triangle" => 1f - 4f * MathF.Abs(p - 0.5f),
                "saw" => 2f * p - 1f,
                _ => NextNoise(ref seed, ref noiseHold, k, f),
            };
            float env;
            if (t < a) env = t / a;
            else if (t < a + d) env = 1 - (1 - s) * ((t - a) / d);
            else if (t < length) env = s;
            else env = s * Math.Max(0, 1 - (t - length) / Math.Max(r, 1e-4f));
            if (t >= length && length < a + d) env = Math.Max(0, (length < a ? length / a : 1 - (1 - s) * ((length - a) / d)) * (1 - (t - length) / Math.Max(r, 1e-4f)));
            buf[i0 + k] += sample * env * gain;
        }
    }

    // White noise, held for a while when the voice has a frequency: a lower "frequency" gives a duller rumble.
    private static float NextNoise(ref uint seed, ref float hold, int k, float f)
    {
        int every = f > 0 && f < Rate ? Math.Max(1, (int)(Rate / f)) : 1;
        if (k % every == 0)
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            hold = seed / (float)uint.MaxValue * 2f - 1f;
        }
        return hold;
    }

    private static float Get(JSONNode n, string key, float fallback) => n.HasKey(key) ? n[key].AsFloat : fallback;

    public static byte[] Wav(float[] samples) => Roomcraft.Engine.Wav.Encode16(samples, 1, Rate);
}
