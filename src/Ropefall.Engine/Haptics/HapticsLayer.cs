namespace Ropefall.Engine.Haptics;

/// <summary>
/// Passes haptic impulses to a device, if a host sets one (<see cref="Device"/>), and counts them. On a desktop
/// there is no device: the impulses are only counted.
/// </summary>
public sealed class HapticsLayer : EngineSystem
{
    /// <summary>Receives each impulse; null on a desktop.</summary>
    public Action<HapticImpact>? Device { get; set; }

    /// <summary>Number of light impulses asked for.</summary>
    public int LightCount { get; private set; }

    /// <summary>Number of medium impulses asked for.</summary>
    public int MediumCount { get; private set; }

    /// <summary>Counts the impulse and passes it to the <see cref="Device"/>, if there is one.</summary>
    public void Impact(HapticImpact impact)
    {
        if (impact == HapticImpact.Light) LightCount++;
        else MediumCount++;
        Device?.Invoke(impact);
    }

    /// <summary>The haptics layer of <paramref name="engine"/>.</summary>
    /// <exception cref="InvalidOperationException">The engine was built without one.</exception>
    public static HapticsLayer Get(Engine engine) => engine.RequireSystem<HapticsLayer>();
}
