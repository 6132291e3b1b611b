using System.Globalization;
using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// A colour with red, green, blue and alpha in 0..1 (sRGB, straight alpha). Default white is
/// <see cref="White"/>; the default value of the struct is transparent black.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white (1, 1, 1, 1).</summary>
    public static Color White => new(1f, 1f, 1f);

    /// <summary>Opaque black (0, 0, 0, 1).</summary>
    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Transparent black (0, 0, 0, 0): draws nothing.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Opaque red (1, 0, 0, 1).</summary>
    public static Color Red => new(1f, 0f, 0f);

    /// <summary>Opaque green (0, 1, 0, 1).</summary>
    public static Color Green => new(0f, 1f, 0f);

    /// <summary>Opaque blue (0, 0, 1, 1).</summary>
    public static Color Blue => new(0f, 0f, 1f);

    /// <summary>Opaque yellow (1, 0.92, 0.016, 1).</summary>
    public static Color Yellow => new(1f, 0.92f, 0.016f);

    /// <summary>Opaque middle grey (0.5, 0.5, 0.5, 1).</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>The same colour with another alpha (0..1).</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Red, green and blue multiplied by <paramref name="factor"/> (alpha kept), clamped to 0..1.</summary>
    public Color Scaled(float factor) =>
        new(Math.Clamp(R * factor, 0f, 1f), Math.Clamp(G * factor, 0f, 1f), Math.Clamp(B * factor, 0f, 1f), A);

    /// <summary>Component-wise product.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Straight interpolation from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1); t is clamped.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>The colour as a vector (R, G, B, A).</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>A colour from 0..255 channel values.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channel values 0..255, rounded.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex) =>
        TryParseHex(hex, out Color c) ? c : throw new FormatException($"\"{hex}\" is not a colour of the form #RRGGBB or #RRGGBBAA.");

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); false when the text is not such a colour.</summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        color = default;
        if (hex is null) return false;
        ReadOnlySpan<char> s = hex.AsSpan().Trim();
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>"#RRGGBBAA".</summary>
    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
