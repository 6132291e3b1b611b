using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.UI;

/// <summary>A picture for UI images: a whole texture (content "Sprites/…" PNG files).</summary>
public sealed class Sprite
{
    /// <summary>A sprite named by its asset path <paramref name="name"/>, showing all of <paramref name="texture"/>.</summary>
    public Sprite(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    /// <summary>Asset path ("Sprites/Coin").</summary>
    public string Name { get; }

    /// <summary>The picture's pixels.</summary>
    public Texture Texture { get; }

    /// <summary>Width in pixels.</summary>
    public int Width => Texture.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => Texture.Height;

    /// <summary>A sprite of the PNG file <paramref name="filePath"/> (only the size is read here).</summary>
    public static Sprite FromFile(string name, string filePath) => new(name, Texture.FromFile(name, filePath));

    /// <inheritdoc/>
    public override string ToString() => $"Sprite \"{Name}\" ({Width}×{Height})";
}
