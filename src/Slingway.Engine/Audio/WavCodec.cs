/*
 * Converts between WAV bytes and AudioClip's interleaved float samples. Decode walks the chunks,
 * remembers the fields of the format chunk and, at the first data chunk, passes the bytes to
 * DecodeSamples, which checks the encoding and scales the values to -1 to 1. Files it can't read
 * give null and a reason rather than an exception. Encode goes the other way and writes a fixed
 * 44-byte header followed by 16-bit samples, whatever the clip was read from.
 */
using System.Buffers.Binary;
using System.Text;

namespace Slingway.Engine.Audio;

/// <summary>Reads RIFF WAVE files (integer PCM of 8 to 32 bits, 32- and 64-bit float) and writes 16-bit PCM.</summary>
public static class WavCodec
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Decodes a WAV file; returns null and a reason when it is not one this reads.</summary>
    public static AudioClip? Decode(string name, ReadOnlySpan<byte> file, out string? error)
    {
        error = null;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return null;
        }
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFmt = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            // Bytes actually left after the chunk header; the stated size is checked against it
            // before use.
            long available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available) { error = "the format chunk is cut short"; return null; }
                var fmt = file.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible format keeps its real code in the first two bytes of a field 24
                // bytes into the chunk, so it replaces the marker here. A shorter chunk leaves the
                // marker, which DecodeSamples rejects.
                if (format == FormatExtensible && size >= 40)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Samples can't be interpreted without the format, and the walk doesn't go back.
                if (!haveFmt) { error = "the data chunk comes before the format chunk"; return null; }
                // A writer killed mid-file leaves a size larger than what is there: keep what is there.
                int length = (int)Math.Min(size, available);
                return DecodeSamples(name, file.Slice(body, length), format, channels, rate, bits, out error);
            }
            // Chunks are padded to an even length that the size leaves out: a 5-byte chunk is
            // skipped as 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        error = haveFmt ? "no data chunk" : "no format chunk";
        return null;
    }

    static AudioClip? DecodeSamples(string name, ReadOnlySpan<byte> data, ushort format, ushort channels, int rate, ushort bits, out string? error)
    {
        error = null;
        // Also keeps the frame division below from dividing by zero.
        if (channels is < 1 or > 8) { error = $"unsupported channel count {channels}"; return null; }
        if (rate is < 1000 or > 384000) { error = $"unsupported sample rate {rate}"; return null; }
        bool isFloat = format == FormatFloat;
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
        {
            error = $"unsupported encoding (format {format}, {bits} bits)";
            return null;
        }
        int bytes = bits / 8;
        // Whole frames only: 10 bytes of 16-bit stereo make 2 frames, and the last 2 bytes are
        // dropped.
        int frames = data.Length / (bytes * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned with silence at 128; the others are signed. In 24-bit the
            // top byte is cast to sbyte to carry the sign: FF FF FF becomes -1, not 16777215.
            samples[i] = (isFloat, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
            // Has to come before the clamp, which lets NaN through. The clamp then matters for
            // float files, whose values may exceed 1.
            if (float.IsNaN(samples[i])) samples[i] = 0;
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
        return AudioClip.FromSamples(name, samples, channels, rate);
    }

    /// <summary>Encodes a clip's samples as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clip.HasSamples) throw new ArgumentException("an encoded clip has no samples to write", nameof(clip));
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var w = file.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(w);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], (short)FormatPcm);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], clip.Frequency);
        // Bytes per second, then bytes per frame: mono at 22050 gives 44100 and 2.
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Scaled by 32767 so that +1 fits a short; -1 becomes -32767. Decode divides by 32768,
            // so a full-scale sample comes back as about 0.99997.
            int v = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + i * 2)..], (short)v);
        }
        return file;
    }
}
