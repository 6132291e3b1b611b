namespace Ropefall.Engine.Tweening;

/// <summary>
/// Something with a colour whose opacity can be faded: a material, a UI image. <see cref="Tween.Fade"/> drives it.
/// </summary>
public interface IHasAlpha
{
    /// <summary>Opacity of the colour, 0 (clear) to 1 (opaque); red, green and blue stay as they are.</summary>
    float Alpha { get; set; }
}
