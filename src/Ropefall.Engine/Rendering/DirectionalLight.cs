using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// Sunlight for the lit shader: parallel rays travelling along the transform's forward axis, plus a soft
/// ambient term that blends from <see cref="GroundAmbient"/> (surfaces facing down) to <see cref="SkyAmbient"/>
/// (surfaces facing up). The first active, enabled light is used; without one, <see cref="Default"/> lights the scene.
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Colour of the direct light. Default a warm white.</summary>
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>Multiplier of the direct light. Default 1.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient colour on surfaces that face up (world +Y). Default a light sky blue.</summary>
    public Color SkyAmbient { get; set; } = new(0.68f, 0.76f, 0.88f);

    /// <summary>Ambient colour on surfaces that face down. Default a muted warm grey.</summary>
    public Color GroundAmbient { get; set; } = new(0.6f, 0.55f, 0.58f);

    /// <summary>Direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The light used when a scene has none: from above, behind the viewer and to the left.</summary>
    public static LightSettings Default { get; } = new(
        Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f)), new Color(1f, 0.97f, 0.9f), 1f,
        new Color(0.68f, 0.76f, 0.88f), new Color(0.6f, 0.55f, 0.58f));

    /// <summary>This light's values.</summary>
    public LightSettings Settings => new(Direction, Color, Intensity, SkyAmbient, GroundAmbient);

    /// <summary>The light of <paramref name="engine"/>'s loaded scenes, or <see cref="Default"/>.</summary>
    public static LightSettings Find(Engine engine)
    {
        foreach (DirectionalLight l in engine.FindComponents<DirectionalLight>())
            if (l.IsActiveAndEnabled) return l.Settings;
        return Default;
    }
}
