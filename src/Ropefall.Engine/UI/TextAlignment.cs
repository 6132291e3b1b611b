namespace Ropefall.Engine.UI;

/// <summary>Where a text sits inside its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Against the top edge, at the left.</summary>
    UpperLeft,

    /// <summary>Against the top edge, centred across.</summary>
    UpperCenter,

    /// <summary>Against the top edge, at the right.</summary>
    UpperRight,

    /// <summary>Centred up and down, at the left.</summary>
    MiddleLeft,

    /// <summary>Centred both ways.</summary>
    MiddleCenter,

    /// <summary>Centred up and down, at the right.</summary>
    MiddleRight,

    /// <summary>Against the bottom edge, at the left.</summary>
    LowerLeft,

    /// <summary>Against the bottom edge, centred across.</summary>
    LowerCenter,

    /// <summary>Against the bottom edge, at the right.</summary>
    LowerRight,
}
