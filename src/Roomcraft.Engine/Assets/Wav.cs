/*
 * Converts between WAV bytes and interleaved float samples, in memory only and with no shared
 * state. Decoding walks the RIFF chunks, remembers the format chunk's values, and returns at the
 * first data chunk, whose bytes become the samples of a new AudioClip. Input it rejects gives null
 * and a reason rather than an exception. Encoding writes a fixed 44-byte header followed by 16-bit
 * samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace Roomcraft.Engine;

/// <summary>RIFF WAVE reading (8, 16, 24 and 32-bit PCM, 32-bit float) and 16-bit PCM writing.</summary>
public static class Wav
{
    /// <summary>Decodes a WAV file to interleaved samples in −1..1; null with the reason when it is not one.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> data, string name, out string error)
    {
        error = "";
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return null;
        }
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // A size field above int.MaxValue reads as negative, so it too is cut to the bytes
            // that remain.
            if (size < 0 || body + size > data.Length) size = data.Length - body; // tolerate a truncated last chunk
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the sub-format field at offset 24.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Also keeps the AudioClip constructor from throwing, since it refuses channels or
                // a frequency below 1.
                if (channels < 1 || rate < 1)
                {
                    error = "the data chunk comes before a valid format chunk";
                    return null;
                }
                var samples = DecodeSamples(data.Slice(body, size), format, bits, out error);
                return samples == null ? null : new AudioClip(name, samples, channels, rate);
            }
            // Chunks are padded to even length but the size omits the pad byte: a 5-byte chunk
            // advances 6. Without this, the next id would be read one byte off.
            pos = body + size + (size & 1);
        }
        error = "no data chunk";
        return null;
    }

    private static float[]? DecodeSamples(ReadOnlySpan<byte> d, int format, int bits, out string error)
    {
        error = "";
        if (format == 1 && bits is 8 or 16 or 24 or 32)
        {
            int step = bits / 8;
            // Integer division drops a trailing partial sample: 5 bytes of 16-bit data give 2
            // samples.
            var s = new float[d.Length / step];
            for (int i = 0; i < s.Length; i++)
            {
                var b = d.Slice(i * step, step);
                // 8-bit samples are unsigned with silence at 128, so 0 gives −1; the wider ones
                // are signed. For 24 bits, shifting up and back down by 8 extends the sign: FF FF
                // FF becomes −1, not 16777215.
                s[i] = bits switch
                {
                    8 => (b[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                    24 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                };
            }
            return s;
        }
        if (format == 3 && bits == 32)
        {
            var s = new float[d.Length / 4];
            for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(d.Slice(i * 4, 4));
            return s;
        }
        error = $"unsupported sample format {format} with {bits} bits";
        return null;
    }

    /// <summary>Encodes interleaved samples (clipped to −1..1) as 16-bit PCM WAV.</summary>
    public static byte[] Encode16(ReadOnlySpan<float> samples, int channels, int rate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out its own first 8 bytes: two samples make a 48-byte file and a
        // size of 40.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps 1 within a short; Decode divides by 32768, so full scale
            // comes back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }
}
