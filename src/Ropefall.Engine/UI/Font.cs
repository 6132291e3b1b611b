namespace Ropefall.Engine.UI;

/// <summary>A TrueType font file for UI texts (content "Fonts/…"). The window host rasterises it at the sizes used.</summary>
public sealed class Font
{
    /// <summary>A font named by its asset path <paramref name="name"/>, read from <paramref name="filePath"/>.</summary>
    public Font(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    /// <summary>The font every text uses unless it names another.</summary>
    public const string DefaultName = "Fonts/DejaVuSans-Bold";

    /// <summary>Asset path ("Fonts/DejaVuSans-Bold").</summary>
    public string Name { get; }

    /// <summary>The .ttf file on disk.</summary>
    public string FilePath { get; }

    /// <inheritdoc/>
    public override string ToString() => $"Font \"{Name}\"";
}
