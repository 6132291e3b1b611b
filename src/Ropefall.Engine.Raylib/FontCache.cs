using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// TrueType fonts rasterised at the pixel sizes the UI asks for (rounded to even sizes), with the Latin-1
/// characters, so letters stay crisp at every size. A font file that cannot be read falls back to Raylib's own.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Codepoints = Enumerable.Range(32, 224).ToArray();
    private readonly Dictionary<(string File, int Size), Font> fonts = new();
    private readonly HashSet<string> reported = new();

    public Font Get(string? file, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize / 2f) * 2, 8, 400);
        if (file is not null && fonts.TryGetValue((file, size), out Font known)) return known;
        if (file is null || !File.Exists(file))
        {
            if (reported.Add(file ?? "")) Log.Error($"{file ?? "(no font)"}: font file not found; using the built-in font.");
            return GetFontDefault();
        }
        Font f = LoadFontEx(file, size, Codepoints, Codepoints.Length);
        if (f.Texture.Id == 0)
        {
            if (reported.Add(file)) Log.Error($"{file}: the font could not be loaded; using the built-in font.");
            f = GetFontDefault();
        }
        else SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[(file, size)] = f;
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
