namespace Ropefall.Engine.UI;

/// <summary>
/// Root of a user interface drawn over the 3D view. Layout happens in canvas units: the canvas is the whole screen,
/// and one canvas unit is <see cref="ScaleFactor"/> pixels, chosen so that the 1080 × 1920 reference screen fits
/// on the current screen whatever its shape. Children lay out with <see cref="LayoutRect"/>s and draw in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Width of the design screen in canvas units. Default 1080.</summary>
    public float ReferenceWidth { get; set; } = 1080f;

    /// <summary>Height of the design screen in canvas units. Default 1920.</summary>
    public float ReferenceHeight { get; set; } = 1920f;

    /// <summary>Canvases with a higher order draw later (on top) and are hit first. Default 0.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Pixels per canvas unit: the smaller of screen width ÷ reference width and screen height ÷ reference height,
    /// so the whole design stays visible; the other axis gains room (a taller phone shows more height).
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            ScreenState s = Engine.ScreenState;
            return MathF.Min(s.Width / ReferenceWidth, s.Height / ReferenceHeight);
        }
    }

    /// <summary>The whole screen in canvas units, origin bottom-left.</summary>
    public Rect Rect
    {
        get
        {
            ScreenState s = Engine.ScreenState;
            float k = ScaleFactor;
            return new Rect(0f, 0f, s.Width / k, s.Height / k);
        }
    }
}
