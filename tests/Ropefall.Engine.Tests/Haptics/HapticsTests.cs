/*
 * Checks that the static impact calls reach the engine's haptics layer, which counts them by
 * strength and hands each one to its device delegate in call order.
 */
using Ropefall.Engine.Haptics;
using static Ropefall.Engine.Haptics.Haptics;

namespace Ropefall.Engine.Tests.Haptics;

public class HapticsTests
{
    [Fact]
    public void HapticImpulses_AreCounted_ByStrength()
    {
        using var engine = TestEngine.Create();
        var felt = new List<HapticImpact>();
        HapticsLayer.Get(engine).Device = felt.Add;

        ImpactLight();
        ImpactMedium();
        ImpactLight();

        Assert.Equal(2, HapticsLayer.Get(engine).LightCount);
        Assert.Equal(1, HapticsLayer.Get(engine).MediumCount);
        Assert.Equal(new[] { HapticImpact.Light, HapticImpact.Medium, HapticImpact.Light }, felt);
    }
}
