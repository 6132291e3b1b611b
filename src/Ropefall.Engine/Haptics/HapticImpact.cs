namespace Ropefall.Engine.Haptics;

/// <summary>Strength of a haptic impulse.</summary>
public enum HapticImpact
{
    Light,
    Medium,
}
