namespace Ropefall.Engine.Rendering;

public sealed partial class Material
{
    /// <summary>The name of the surface colour as a named property (<see cref="Color"/>).</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The name of the glow colour as a named property (<see cref="EmissionColor"/>).</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    private static readonly int ColorId = PropertyToID(ColorProperty);
    private static readonly int EmissionColorId = PropertyToID(EmissionColorProperty);

    // Colours set by name that the renderer does not draw: kept so that code can read back what it wrote.
    private Dictionary<int, Color>? namedColors;

    /// <summary>
    /// The number that stands for the property <paramref name="name"/> (case-sensitive): the same for the same name in
    /// every run, so code can look it up once and pass the number to <see cref="SetColor(int, Color)"/> each frame.
    /// </summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // 32-bit FNV-1a over the UTF-16 code units: stable across runs and platforms, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ (c & 0xFFu)) * 16777619;
            h = (h ^ (uint)(c >> 8)) * 16777619;
        }
        return (int)h;
    }

    /// <summary>
    /// Sets the colour property <paramref name="name"/>: "_Color" is <see cref="Color"/>, "_EmissionColor" is
    /// <see cref="EmissionColor"/>; any other name is kept on the material (read back by <see cref="GetColor(string)"/>)
    /// but not drawn.
    /// </summary>
    public void SetColor(string name, Color value) => SetColor(PropertyToID(name), value);

    /// <summary>Sets the colour property whose number <see cref="PropertyToID"/> gave; see <see cref="SetColor(string, Color)"/>.</summary>
    public void SetColor(int id, Color value)
    {
        if (id == ColorId) Color = value;
        else if (id == EmissionColorId) EmissionColor = value;
        else (namedColors ??= new Dictionary<int, Color>())[id] = value;
    }

    /// <summary>
    /// The colour property <paramref name="name"/>: "_Color" and "_EmissionColor" always exist; another name gives
    /// what was last set under it, or <see cref="Color.Clear"/> when nothing was.
    /// </summary>
    public Color GetColor(string name) => GetColor(PropertyToID(name));

    /// <summary>The colour property whose number <see cref="PropertyToID"/> gave; see <see cref="GetColor(string)"/>.</summary>
    public Color GetColor(int id)
    {
        if (id == ColorId) return Color;
        if (id == EmissionColorId) return EmissionColor;
        return namedColors is not null && namedColors.TryGetValue(id, out Color c) ? c : Color.Clear;
    }

    /// <summary>True for "_Color", "_EmissionColor" and any colour set by name on this material.</summary>
    public bool HasProperty(string name) => HasProperty(PropertyToID(name));

    /// <summary>True for the numbers of "_Color", "_EmissionColor" and of any colour set by name on this material.</summary>
    public bool HasProperty(int id) => id == ColorId || id == EmissionColorId || (namedColors?.ContainsKey(id) ?? false);
}
