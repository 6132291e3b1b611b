namespace Ropefall.Engine.UI;

/// <summary>What a UI draw item draws.</summary>
public enum UiDrawKind
{
    /// <summary>A filled, possibly rounded, bordered or sprite-textured rectangle.</summary>
    Image,

    /// <summary>Lines of text in a font.</summary>
    Text,
}
