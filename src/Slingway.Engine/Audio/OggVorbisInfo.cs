using System.Buffers.Binary;

namespace Slingway.Engine.Audio;

/// <summary>Reads channels, rate and length from an Ogg Vorbis file's headers without decoding it.</summary>
public static class OggVorbisInfo
{
    public static bool TryRead(ReadOnlySpan<byte> file, out int channels, out int frequency, out long sampleFrames, out string? error)
    {
        channels = frequency = 0;
        sampleFrames = 0;
        error = null;
        // First page: its first packet is the identification header "\x01vorbis".
        if (file.Length < 58 || !file[..4].SequenceEqual("OggS"u8)) { error = "not an Ogg file"; return false; }
        int segments = file[26];
        int packet = 27 + segments;
        if (packet + 30 > file.Length || file[packet] != 1 || !file.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            error = "not Ogg Vorbis";
            return false;
        }
        channels = file[packet + 11];
        frequency = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(packet + 12, 4));
        if (channels is < 1 or > 8 || frequency is < 1000 or > 384000) { error = "bad Vorbis header"; return false; }

        // The last page's granule position is the total sample count.
        for (int at = file.Length - 27; at >= 0; at--)
        {
            if (file[at] != (byte)'O' || !file.Slice(at, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(at + 6, 8));
            if (granule < 0) continue;   // -1: no packet ends on this page
            sampleFrames = granule;
            return true;
        }
        error = "no page with a sample position";
        return false;
    }
}
