using Ropefall.Engine.Content;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib.Tests;

/// <summary>A size is rasterised with ASCII until a text needs more of Latin-1, and then serves everything.</summary>
[Collection(RealWindow.Name)]
public class FontCacheTests
{
    private static string FontFile => Path.Combine(ContentPaths.FindContentRoot(), "Fonts", "DejaVuSans-Bold.ttf");

    [NeedsDisplayFact]
    public void ASize_GainsTheLatin1Letters_WhenATextNeedsThem_AndKeepsServingThem()
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(90, 160, "fonts");
        try
        {
            using var fonts = new FontCache();
            // (text asked with, glyphs of the font given, is 'é' among them)
            (string? Text, int Glyphs, bool HasAcute)[] steps =
            [
                ("Play", 95, false),      // ASCII is enough
                ("Play\nAgain", 95, false), // a line break is no letter
                ("Café", 191, true),      // a Latin-1 letter: the whole set
                ("Play", 191, true),      // from then on the whole set serves ASCII texts too
            ];
            foreach ((string? text, int glyphs, bool acute) in steps)
            {
                Raylib_cs.Font f = fonts.Get(FontFile, 24f, text);
                Assert.True(glyphs == f.GlyphCount, $"{text}: {f.GlyphCount} glyphs");
                Assert.Equal(acute, GetGlyphInfo(f, 'é').Value == 'é');
            }
            Assert.Equal(191, fonts.Get(FontFile, 40f).GlyphCount); // no text said: the whole set
        }
        finally
        {
            CloseWindow();
        }
    }
}
