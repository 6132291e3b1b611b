/*
 * Draws the UI layer of a picture on top of its 3D pass. DrawUi has the engine's UI items
 * collected into a reused list, then draws them in list order, so a later item covers an earlier
 * one. DrawImage handles sprites and plain panels with their shadow, shine and border, while
 * DrawText splits, measures, shrinks and aligns text. Both work in the top-left, y-down pixel
 * space that Begin2D must have set up beforehand. The item list, split lines and width array are
 * kept between frames and shared by the calls, so drawing is not reentrant.
 */
using System.Numerics;
using Raylib_cs;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = Ropefall.Engine.Rendering.Color;
using Font = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;

namespace Ropefall.Engine.Raylib;

internal sealed partial class RaylibRenderer
{
    private readonly List<UiDrawItem> uiItems = new();

    // The lines of each text drawn lately, and the measured widths of the text being drawn: kept, so that drawing
    // the same texts frame after frame allocates nothing.
    private readonly Dictionary<string, string[]> splitLines = new();
    private float[] lineWidths = new float[4];
    /// <summary>
    /// Ceiling on the texts kept in splitLines; texts that change constantly, such as counters,
    /// would otherwise grow it without end.
    /// </summary>
    private const int MaxSplitTexts = 512;

    private void DrawUi(Engine engine, Letterbox box)
    {
        uiItems.Clear();
        UiDrawList.Build(engine, uiItems);
        foreach (UiDrawItem item in uiItems)
        {
            if (item.Kind == UiDrawKind.Image) DrawImage(item, box.Height);
            else DrawText(item, box.Height);
        }
    }

    private void DrawImage(UiDrawItem item, float height)
    {
        // Returning here also keeps a zero side out of the roundness division in Rounded.
        if (item.Rect.Width <= 0f || item.Rect.Height <= 0f) return;
        RlRectangle r = item.Rect.ToRaylib(height);
        if (item.ShadowColor.A > 0f && item.Color.A > 0f)
        {
            // The item's own alpha scales the shadow, so both fade together: 0.5 on 0.5 gives
            // 0.25.
            EngineColor shadow = item.ShadowColor.WithAlpha(item.ShadowColor.A * item.Color.A);
            // Shadow offsets count y upwards and the picture counts it downwards, hence the minus:
            // (2, -3) lands 2 right and 3 down.
            var sr = new RlRectangle(r.X + item.ShadowOffset.X, r.Y - item.ShadowOffset.Y, r.Width, r.Height);
            if (item.Sprite is null) Rounded(sr, item.CornerRadius, shadow);
            else DrawSprite(item, sr, shadow);
        }
        if (item.Color.A <= 0f) return;
        if (item.Sprite is not null)
        {
            // A sprite ends here: corner radius, shine and border apply only to plain panels.
            DrawSprite(item, r, item.Color);
            return;
        }
        Rounded(r, item.CornerRadius, item.Color);
        if (item.Shine > 0f)
        {
            // A lighter band over the upper part, inset from the edge, like light on a glossy button.
            float inset = MathF.Max(2f, MathF.Min(r.Width, r.Height) * 0.08f);
            // A 200 × 50 panel has an inset of 4, so its band is 192 × 21, starting 2.4 below the
            // top.
            var band = new RlRectangle(r.X + inset, r.Y + inset * 0.6f, r.Width - 2f * inset, r.Height * 0.42f);
            Rounded(band, MathF.Max(0f, item.CornerRadius - inset), EngineColor.White.WithAlpha(0.35f * item.Shine * item.Color.A));
        }
        if (item.BorderColor.A > 0f && item.BorderWidth > 0f)
        {
            Raylib_cs.Color bc = item.BorderColor.WithAlpha(item.BorderColor.A * item.Color.A).ToRaylib();
            if (item.CornerRadius < 0.5f) DrawRectangleLinesEx(r, item.BorderWidth, bc);
            else
            {
                // Raylib strokes rounded outlines centred on the edge; pull the rectangle in to keep the border inside.
                float h = item.BorderWidth / 2f;
                var inner = new RlRectangle(r.X + h, r.Y + h, r.Width - item.BorderWidth, r.Height - item.BorderWidth);
                // The radius shrinks by the same half border as the rectangle. For 100 × 40 with
                // radius 10 and border 4: 2 × 8 / 36 = 0.44.
                float roundness = Math.Clamp(2f * (item.CornerRadius - h) / MathF.Min(inner.Width, inner.Height), 0f, 1f);
                DrawRectangleRoundedLinesEx(inner, roundness, 0, item.BorderWidth, bc);
            }
        }
    }

    private static void Rounded(RlRectangle r, float radius, EngineColor color)
    {
        if (radius < 0.5f)
        {
            DrawRectangleRec(r, color.ToRaylib());
            return;
        }
        // Raylib wants the radius as a share of half the shorter side: 10 on 100 × 40 gives 0.5,
        // and 20 or more clamps to 1, fully round ends.
        float roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
        DrawRectangleRounded(r, roundness, 0, color.ToRaylib());
    }

    private void DrawSprite(UiDrawItem item, RlRectangle dest, EngineColor tint)
    {
        Texture2D? tex = textures.Get(item.Sprite!.Texture);
        if (tex is null) return;
        if (item.PreserveAspect)
        {
            // The smaller ratio fits the whole texture and the rest is split evenly: 64 × 32 in
            // 100 × 100 scales by 1.5625 to 100 × 50, 25 down.
            float k = MathF.Min(dest.Width / tex.Value.Width, dest.Height / tex.Value.Height);
            float w = tex.Value.Width * k, h = tex.Value.Height * k;
            dest = new RlRectangle(dest.X + (dest.Width - w) / 2f, dest.Y + (dest.Height - h) / 2f, w, h);
        }
        DrawTexturePro(tex.Value, new RlRectangle(0, 0, tex.Value.Width, tex.Value.Height), dest, Vector2.Zero, 0f, tint.ToRaylib());
    }

    private void DrawText(UiDrawItem item, float height)
    {
        if (string.IsNullOrEmpty(item.Content) || item.Color.A <= 0f || item.FontSize < 1f) return;
        string? file = item.Font?.FilePath ?? defaultFontFile;
        string[] lines = Lines(item.Content);
        float size = item.FontSize;

        Font font = fonts.Get(file, size, item.Content);
        float[] widths = Measure(font, lines, size, out float widest, out float total, item.LineSpacing);
        if (item.ShrinkToFit && (widest > item.Rect.Width || total > item.Rect.Height))
        {
            // Text 160 wide and 48 high in 100 × 60 scales by 0.625. The scale stops at 0.5, so
            // longer text still overflows.
            float k = MathF.Max(0.5f, MathF.Min(item.Rect.Width / widest, item.Rect.Height / total));
            size *= k;
            font = fonts.Get(file, size, item.Content);
            // Letter spacing and font follow the size, so the widths are measured again rather
            // than scaled.
            widths = Measure(font, lines, size, out _, out total, item.LineSpacing);
        }

        RlRectangle r = item.Rect.ToRaylib(height);
        // The alignment's number is read as a 3 × 3 grid, row by row: 5 gives column 2, row 1,
        // meaning right and middle. Reordering that enum would break this.
        int col = (int)item.Alignment % 3, row = (int)item.Alignment / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2f, _ => r.Y + r.Height - total };
        float lineStep = size * item.LineSpacing;
        // Must equal the spacing used in Measure, or centred and right-aligned lines would drift.
        float spacing = size / 24f;
        for (int i = 0; i < lines.Length; i++)
        {
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - widths[i]) / 2f, _ => r.X + r.Width - widths[i] };
            // Half of the extra line height sits above the letters so that one line is centred on its rectangle.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineStep + (lineStep - size) / 2f));
            float alpha = item.Color.A;
            if (item.ShadowColor.A > 0f)
                DrawTextEx(font, lines[i], at + new Vector2(item.ShadowOffset.X, -item.ShadowOffset.Y), size, spacing,
                    item.ShadowColor.WithAlpha(item.ShadowColor.A * alpha).ToRaylib());
            if (item.OutlineColor.A > 0f && item.OutlineWidth > 0f)
            {
                Raylib_cs.Color oc = item.OutlineColor.WithAlpha(item.OutlineColor.A * alpha).ToRaylib();
                int steps = item.OutlineWidth > 3f ? 16 : 8;
                for (int k = 0; k < steps; k++)
                {
                    float a = 2f * MathF.PI * k / steps;
                    DrawTextEx(font, lines[i], at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * item.OutlineWidth, size, spacing, oc);
                }
            }
            // The letters go last, over their own line's shadow and outline.
            DrawTextEx(font, lines[i], at, size, spacing, item.Color.ToRaylib());
        }
    }

    /// <summary>The text's lines, split once and kept while the same texts keep being drawn.</summary>
    private string[] Lines(string content)
    {
        if (splitLines.TryGetValue(content, out string[]? lines)) return lines;
        // Emptying everything is harmless: texts still in use are simply split again.
        if (splitLines.Count >= MaxSplitTexts) splitLines.Clear();
        lines = content.Split('\n');
        splitLines[content] = lines;
        return lines;
    }

    /// <summary>The width of each line in pixels (in a kept array, valid until the next call) and the widest and total height.</summary>
    private float[] Measure(Font font, string[] lines, float size, out float widest, out float total, float lineSpacing)
    {
        // The array only grows, so entries past the current line count are left over from earlier
        // texts.
        if (lineWidths.Length < lines.Length) lineWidths = new float[Math.Max(lines.Length, lineWidths.Length * 2)];
        widest = 0f;
        for (int i = 0; i < lines.Length; i++)
        {
            lineWidths[i] = MeasureTextEx(font, lines[i], size, size / 24f).X;
            widest = MathF.Max(widest, lineWidths[i]);
        }
        total = size * lineSpacing * lines.Length;
        return lineWidths;
    }
}
