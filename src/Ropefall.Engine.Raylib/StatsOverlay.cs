using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ropefall.Engine.Rendering;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// The figures of the last half second (<see cref="RunStats.Recent"/>) in a small panel in the bottom-left corner of
/// the picture, over everything else: frame rate and frame time (average and longest), draws and triangles of the
/// 3D pass, rigid bodies and bytes allocated per frame. Game font on a semi-transparent dark panel, sized with the
/// picture. The text is only made again when the figures change (twice a second), while the panel is visible.
/// </summary>
internal sealed class StatsOverlay : IDisposable
{
    private static readonly RlColor Panel = new(16, 20, 32, 170);
    private static readonly RlColor Text = new(255, 255, 255, 240);
    private static readonly RlColor Dim = new(190, 200, 220, 240);

    private readonly FontCache fonts = new();
    private readonly string? fontFile;
    private readonly string[] lines = ["measuring...", "", "", ""];
    private StatsFigures? shown;

    public StatsOverlay(string? fontFile) => this.fontFile = fontFile;

    /// <summary>Whether the panel is drawn. Default false.</summary>
    public bool Visible { get; set; }

    /// <summary>Makes the panel's text for new figures while it is visible (<see cref="RunStats.Sample"/> calls it).</summary>
    public void Refresh(StatsFigures figures)
    {
        if (!Visible || figures == shown) return;
        shown = figures;
        Format(figures, lines);
    }

    /// <summary>Draws the panel into <paramref name="box"/> (window pixels, after the picture is drawn) when visible.</summary>
    public void Draw(Letterbox box)
    {
        if (!Visible) return;
        float size = MathF.Max(11f, MathF.Round(box.Height / 50f));
        Font font = fonts.Get(fontFile, size);
        float spacing = size / 24f, lineStep = MathF.Round(size * 1.2f), pad = MathF.Round(size * 0.6f);
        float widest = 0f;
        int count = 0;
        foreach (string line in lines)
        {
            if (line.Length == 0) continue;
            widest = MathF.Max(widest, MeasureTextEx(font, line, size, spacing).X);
            count++;
        }
        float margin = MathF.Round(size * 0.8f);
        var panel = new Rectangle(box.X + margin, box.Y + box.Height - margin - (count * lineStep + 2f * pad),
            widest + 2f * pad, count * lineStep + 2f * pad);
        DrawRectangleRounded(panel, 0.25f, 6, Panel);
        var at = new Vector2(panel.X + pad, panel.Y + pad + (lineStep - size) / 2f);
        for (int i = 0, row = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            DrawTextEx(font, lines[i], new Vector2(MathF.Round(at.X), MathF.Round(at.Y + row * lineStep)), size, spacing, row == 0 ? Text : Dim);
            row++;
        }
    }

    /// <summary>The panel's lines for <paramref name="f"/>.</summary>
    internal static void Format(StatsFigures f, string[] into)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        into[0] = string.Create(c, $"{f.Fps:0} fps   {f.FrameMs:0.0} ms  (max {f.FrameMsMax:0.0})");
        into[1] = string.Create(c, $"draws {f.Draws}   triangles {f.Triangles:#,0}");
        into[2] = string.Create(c, $"bodies {f.Bodies}");
        into[3] = string.Create(c, $"alloc {f.AllocBytes:#,0} bytes/frame");
    }

    public void Dispose() => fonts.Dispose();
}
