namespace Ropefall.Engine.Haptics;

/// <summary>Strength of a haptic impulse.</summary>
public enum HapticImpact
{
    /// <summary>A short, soft tap.</summary>
    Light,
    /// <summary>A firmer tap.</summary>
    Medium,
}
