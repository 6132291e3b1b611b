namespace Ropefall.Game.Objects;

/// <summary>The axis a <see cref="RotateComp"/> turns about.</summary>
public enum RotateAxisType
{
    X = 0,
    Y = 1,
    Z = 2,
}
