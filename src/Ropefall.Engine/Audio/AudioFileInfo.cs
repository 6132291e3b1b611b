/*
 * Works out how long a sound lasts without decoding it. ReadLength loads the whole file and picks
 * a parser by its leading bytes, not its extension. WAVE length is data bytes over bytes per
 * second; Ogg length is the final sample position over the sample rate. Unusable headers throw
 * InvalidDataException, while -1 means an unknown length.
 */
using System.Buffers.Binary;

namespace Ropefall.Engine.Audio;

/// <summary>Reads the length of a RIFF/WAVE or Ogg Vorbis file from its headers.</summary>
internal static class AudioFileInfo
{
    public static float ReadLength(string filePath)
    {
        byte[] data = File.ReadAllBytes(filePath);
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return WaveLength(data, filePath);
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
            return OggLength(data, filePath);
        throw new InvalidDataException($"{filePath}: neither a WAVE nor an Ogg file.");
    }

    internal static float WaveLength(ReadOnlySpan<byte> d, string what)
    {
        int byteRate = 0;
        long dataSize = -1;
        // Chunks start after the 12 bytes of "RIFF", size and "WAVE".
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            ReadOnlySpan<byte> id = d.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            // The byte rate sits 8 bytes into the chunk body, hence pos + 16. A data size larger
            // than the bytes left is cut to what the file holds.
            if (id.SequenceEqual("fmt "u8) && pos + 20 <= d.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 16, 4));
            else if (id.SequenceEqual("data"u8)) dataSize = Math.Min(size, (uint)(d.Length - pos - 8));
            // Odd-sized chunks carry a pad byte: size 5 advances 8 + 6 = 14.
            pos += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - 16);
        }
        if (byteRate <= 0 || dataSize < 0) throw new InvalidDataException($"{what}: the WAVE file lacks its format or data chunk.");
        return (float)(dataSize / (double)byteRate);
    }

    internal static float OggLength(ReadOnlySpan<byte> d, string what)
    {
        // The identification header sits in the first page: packet type 1, "vorbis", version, channels, rate.
        int id = d.IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > d.Length) throw new InvalidDataException($"{what}: not an Ogg Vorbis file.");
        // The rate follows 7 signature bytes, 4 of version and 1 of channels.
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(id + 12, 4));
        // The last page's granule position is the number of samples per channel.
        int last = d.LastIndexOf("OggS"u8);
        if (rate == 0 || last < 0 || last + 14 > d.Length) throw new InvalidDataException($"{what}: the Ogg file has no readable last page.");
        long granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(last + 6, 8));
        return granule < 0 ? -1f : (float)(granule / (double)rate);
    }
}
