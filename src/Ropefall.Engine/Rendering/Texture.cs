namespace Ropefall.Engine.Rendering;

/// <summary>
/// An image for materials and sprites: either a PNG file (only its size is read here; the window host decodes
/// the pixels) or pixels made in code. Pixel rows run from the top row down.
/// </summary>
public sealed class Texture
{
    private Color[]? pixels;

    private Texture(string name, int width, int height, string? filePath, Color[]? pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        FilePath = filePath;
        this.pixels = pixels;
    }

    /// <summary>Asset path ("Sprites/Button") or a name given in code.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The PNG file on disk, or null for a texture made in code.</summary>
    public string? FilePath { get; }

    /// <summary>Smooth (bilinear) sampling when true, nearest pixel when false. Default true.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat outside 0..1 when true, clamp to the edge when false. Default true.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Grows when the pixels are replaced.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels of a texture made in code (a copy), top row first; null for a file texture.</summary>
    public Color[]? GetPixels() => (Color[]?)pixels?.Clone();

    internal ReadOnlySpan<Color> PixelSpan => pixels;

    /// <summary>Replaces the pixels of a texture made in code (width × height, top row first).</summary>
    public void SetPixels(ReadOnlySpan<Color> values)
    {
        if (FilePath is not null) throw new InvalidOperationException($"Texture \"{Name}\" comes from a file; its pixels cannot be replaced.");
        if (values.Length != Width * Height)
            throw new ArgumentException($"Texture \"{Name}\" needs {Width * Height} pixels; {values.Length} were given.", nameof(values));
        pixels = values.ToArray();
        Version++;
    }

    /// <summary>A texture backed by a PNG file; reads the size from the file's header.</summary>
    public static Texture FromFile(string name, string filePath)
    {
        (int w, int h) = PngInfo.ReadSize(filePath);
        return new Texture(name, w, h, filePath, null);
    }

    /// <summary>A texture from pixels (width × height, top row first).</summary>
    public static Texture FromPixels(string name, int width, int height, ReadOnlySpan<Color> values)
    {
        var t = new Texture(name, width, height, null, new Color[width * height]);
        t.SetPixels(values);
        t.Version = 0;
        return t;
    }

    /// <summary>
    /// Diagonal stripes of two colours, <paramref name="stripes"/> pairs across the texture, so that a tube whose
    /// texture coordinates wrap once around it shows a helix. Soft edges come from smooth sampling.
    /// </summary>
    public static Texture CreateStripes(Color a, Color b, int stripes = 2, int size = 64) => CreateStripes(new[] { a, b }, stripes, size);

    /// <summary>
    /// Diagonal stripes of the given colours in order, the sequence repeated <paramref name="repeats"/> times across the
    /// texture (see <see cref="CreateStripes(Color, Color, int, int)"/>).
    /// </summary>
    public static Texture CreateStripes(IReadOnlyList<Color> colors, int repeats = 2, int size = 64)
    {
        if (colors.Count == 0) throw new ArgumentException("Stripes need at least one colour.", nameof(colors));
        int n = colors.Count;
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float phase = (x + y + 1f) / size * repeats;
                px[y * size + x] = colors[(int)MathF.Floor(phase * n) % n];
            }
        return FromPixels("Stripes " + string.Join(" ", colors.Select(c => c.ToHex())), size, size, px);
    }

    /// <inheritdoc/>
    public override string ToString() => $"Texture \"{Name}\" ({Width}×{Height})";
}
