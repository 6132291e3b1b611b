using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// TrueType fonts rasterised at the pixel sizes the UI asks for (rounded to even sizes), so letters stay crisp at every
/// size. A size starts with the printable ASCII characters, all that nearly every text needs and half the glyphs to
/// rasterise; the first text at that size with a Latin-1 letter (é, ü, ©...) gets the size again with all of Latin-1,
/// which then serves every text of that size. A font file that cannot be read falls back to Raylib's own.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Ascii = Enumerable.Range(' ', '~' - ' ' + 1).ToArray();
    // The C1 control codes between the two have no glyphs.
    private static readonly int[] Latin1 = [.. Ascii, .. Enumerable.Range('\u00A0', 0x100 - 0xA0)];
    private readonly Dictionary<(string File, int Size, bool Latin1), Font> fonts = new();
    private readonly HashSet<string> reported = new();

    /// <summary>
    /// The font of <paramref name="file"/> at about <paramref name="pixelSize"/>, with the glyphs that
    /// <paramref name="text"/> needs; without a text, with all of Latin-1.
    /// </summary>
    public Font Get(string? file, float pixelSize, string? text = null)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize / 2f) * 2, 8, 400);
        bool latin1 = text is null || text.AsSpan().IndexOfAnyInRange('\u007F', char.MaxValue) >= 0;
        if (file is not null)
        {
            // A size already rasterised with all of Latin-1 serves every text; an ASCII one only ASCII texts.
            if (fonts.TryGetValue((file, size, true), out Font full)) return full;
            if (!latin1 && fonts.TryGetValue((file, size, false), out Font ascii)) return ascii;
        }
        if (file is null || !File.Exists(file))
        {
            if (reported.Add(file ?? "")) Log.Error($"{file ?? "(no font)"}: font file not found; using the built-in font.");
            return GetFontDefault();
        }
        int[] codepoints = latin1 ? Latin1 : Ascii;
        Font f = LoadFontEx(file, size, codepoints, codepoints.Length);
        if (f.Texture.Id == 0)
        {
            if (reported.Add(file)) Log.Error($"{file}: the font could not be loaded; using the built-in font.");
            f = GetFontDefault();
        }
        else SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        // The ASCII font of this size stays loaded: a draw of this frame may still use it.
        fonts[(file, size, latin1)] = f;
        return f;
    }

    public void Dispose()
    {
        Font builtIn = GetFontDefault();
        foreach (Font f in fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) UnloadFont(f);
        fonts.Clear();
    }
}
