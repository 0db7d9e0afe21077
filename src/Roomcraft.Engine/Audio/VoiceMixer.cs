namespace Roomcraft.Engine;

/// <summary>
/// Mixes voices into interleaved stereo float frames at a fixed device rate, for outputs that feed a device
/// stream. Each voice keeps its own cursor (the device plays ahead of the engine's clock), resampled linearly
/// for its clip's rate and pitch. Not thread-safe: fill it on the engine's thread.
/// </summary>
internal sealed class VoiceMixer
{
    private sealed class Entry
    {
        public required AudioVoice Voice;
        public double Cursor;
        public int SeenSeek;
        public bool Draining; // the engine's clock ended it; play out what is left
    }

    private readonly List<Entry> entries = new();

    public VoiceMixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public float MasterVolume { get; set; } = 1f;

    public int VoiceCount => entries.Count;

    public void Add(AudioVoice voice)
    {
        if (Find(voice) >= 0) return;
        entries.Add(new Entry { Voice = voice, Cursor = voice.Position, SeenSeek = voice.SeekCount });
    }

    /// <summary>Cuts a stopped voice; one that ran out by the engine's clock is left to finish its own copy.</summary>
    public void Remove(AudioVoice voice, bool reachedEnd)
    {
        int i = Find(voice);
        if (i < 0) return;
        if (reachedEnd && !voice.Loop) entries[i].Draining = true;
        else entries.RemoveAt(i);
    }

    public void Clear() => entries.Clear();

    /// <summary>Writes <paramref name="frames"/> stereo frames (2 floats each) into <paramref name="output"/>, replacing what was there.</summary>
    public void Mix(Span<float> output, int frames)
    {
        var dst = output[..(frames * 2)];
        dst.Clear();
        for (int e = entries.Count - 1; e >= 0; e--)
        {
            var entry = entries[e];
            var v = entry.Voice;
            if (entry.SeenSeek != v.SeekCount)
            {
                entry.SeenSeek = v.SeekCount;
                entry.Cursor = v.Position;
            }
            if (v.Paused) continue;
            if (MixVoice(entry, dst, frames)) entries.RemoveAt(e);
        }
        for (int i = 0; i < dst.Length; i++) dst[i] = Math.Clamp(dst[i], -1f, 1f);
    }

    /// <summary>Adds one voice; true when it ran out.</summary>
    private bool MixVoice(Entry entry, Span<float> dst, int frames)
    {
        var v = entry.Voice;
        var clip = v.Clip;
        var s = clip.Samples;
        int ch = clip.Channels;
        int length = clip.SampleCount;
        if (length == 0) return true;
        float gain = v.Volume * MasterVolume;
        double step = clip.Frequency * (double)v.Pitch / SampleRate;
        bool loop = v.Loop && !entry.Draining;
        double cursor = entry.Cursor;
        for (int f = 0; f < frames; f++)
        {
            if (cursor >= length)
            {
                if (!loop)
                {
                    entry.Cursor = cursor;
                    return true;
                }
                cursor %= length;
            }
            int i0 = (int)cursor;
            int i1 = i0 + 1;
            if (i1 >= length) i1 = loop ? 0 : i0;
            float frac = (float)(cursor - i0);
            float l0 = s[i0 * ch], l1 = s[i1 * ch];
            float left = l0 + (l1 - l0) * frac;
            float right = left;
            if (ch > 1)
            {
                float r0 = s[i0 * ch + 1], r1 = s[i1 * ch + 1];
                right = r0 + (r1 - r0) * frac;
            }
            dst[f * 2] += left * gain;
            dst[f * 2 + 1] += right * gain;
            cursor += step;
        }
        entry.Cursor = cursor;
        return false;
    }

    private int Find(AudioVoice voice)
    {
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Voice, voice)) return i;
        return -1;
    }
}
