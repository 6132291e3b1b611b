namespace Ropefall.Engine.Haptics;

/// <summary>Short vibration impulses of the current engine's device; a desktop has none and only counts them.</summary>
public static class Haptics
{
    /// <summary>One very light tap.</summary>
    public static void ImpactLight() => HapticsLayer.Get(Engine.RequireCurrent()).Impact(HapticImpact.Light);

    /// <summary>One medium tap.</summary>
    public static void ImpactMedium() => HapticsLayer.Get(Engine.RequireCurrent()).Impact(HapticImpact.Medium);
}
