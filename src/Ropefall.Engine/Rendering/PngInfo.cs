/*
 * Gets a PNG's width and height from its first 24 bytes; the path overload reads them from disk
 * and leaves the format checks to the span overload.
 */
using System.Buffers.Binary;

namespace Ropefall.Engine.Rendering;

/// <summary>Reads the size of a PNG image from its header, without decoding pixels.</summary>
internal static class PngInfo
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static (int Width, int Height) ReadSize(string filePath)
    {
        Span<byte> head = stackalloc byte[24];
        using (FileStream fs = File.OpenRead(filePath))
        {
            // A single Read may return fewer bytes than asked; this keeps reading until 24 arrive
            // or the file ends.
            if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
                throw new InvalidDataException($"{filePath}: too short for a PNG image.");
        }
        return ReadSize(head, filePath);
    }

    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> head, string what)
    {
        // The length test runs first, so the slices below, ending at byte 24, stay in range.
        if (head.Length < 24 || !head[..8].SequenceEqual(Signature))
            throw new InvalidDataException($"{what}: not a PNG image.");
        if (!head.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"{what}: a PNG image must begin with its IHDR chunk.");
        // PNG stores integers big-endian: bytes 00 00 01 00 give 256.
        int w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        // A stored value of 0x80000000 or more reads as negative and is rejected here too.
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{what}: the PNG image has no pixels ({w}×{h}).");
        return (w, h);
    }
}
