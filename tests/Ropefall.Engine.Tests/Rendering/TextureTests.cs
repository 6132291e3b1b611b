/*
 * Checks that a texture loaded from a file takes its size from the PNG header, that other data is
 * refused, and how the generated stripes are laid out. Both file tests write a uniquely named
 * temporary file, so runs cannot collide, and delete it in a finally block even when an assertion
 * fails.
 */
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class TextureTests
{
    private static byte[] PngHeader(int w, int h)
    {
        // 33 bytes hold the 8-byte signature and one IHDR chunk: length 4, type 4, data 13, CRC 4.
        // Width sits at offset 16 and height at 20, both big-endian; the CRC stays zero and no
        // image data follows.
        byte[] b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    [Fact]
    public void FileTexture_TakesItsSizeFromThePngHeader()
    {
        string path = Path.Combine(Path.GetTempPath(), $"ropefall-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, PngHeader(300, 120));
        try
        {
            Texture t = Texture.FromFile("Sprites/Test", path);
            Assert.Equal((300, 120), (t.Width, t.Height));
            Assert.Null(t.GetPixels());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void FileTexture_RejectsFilesThatAreNotPng()
    {
        string path = Path.Combine(Path.GetTempPath(), $"ropefall-{Guid.NewGuid():N}.png");
        // 43 characters, longer than a 33-byte header, so the refusal must come from the content
        // and not from a short file.
        File.WriteAllText(path, "GIF89a and some more bytes to fill a header");
        try
        {
            var ex = Assert.Throws<InvalidDataException>(() => Texture.FromFile("Sprites/Bad", path));
            Assert.Contains(path, ex.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Stripes_AlternateTheTwoColours_Diagonally()
    {
        Texture t = Texture.CreateStripes(Color.Red, Color.White, stripes: 2, size: 8);
        Color[] px = t.GetPixels()!;

        Assert.Contains(Color.Red, px);
        Assert.Contains(Color.White, px);
        // Along a diagonal going down-left the colour stays the same.
        for (int y = 0; y + 1 < 8; y++)
            for (int x = 1; x < 8; x++)
                Assert.Equal(px[y * 8 + x], px[(y + 1) * 8 + x - 1]);
        // An array must match the texture: 3 colours against 8 x 8 = 64 pixels throws.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
    }
}
