/*
 * Runs the engine to chosen moments of ScalePulseComp's cycle and reads the local scale, then
 * hides and shows the object to check the reset.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Game.UI;

namespace Ropefall.Game.Tests.UI;

public class ScalePulseCompTests
{
    [Fact]
    public void Pulse_BreathesBetweenRestAndPeakWhileShown_AndRestsWhenHidden()
    {
        using var engine = TestEngine.Create();
        var button = new SceneObject("Play");
        button.AddComponent<ScalePulseComp>();

        engine.RunSeconds(0.7f);
        Assert.Equal(1.06f, button.Transform.LocalScale.X, 3);
        engine.RunSeconds(0.7f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        // At 1.75 s the second 1.4 s cycle is a quarter done, so X lies between 1 and 1.06.
        engine.RunSeconds(0.35f);
        Assert.InRange(button.Transform.LocalScale.X, 1.01f, 1.05f);
        Assert.Equal(1f, button.Transform.LocalScale.Z);

        button.SetActive(false);
        // No frame has run since hiding, so SetActive itself must restore the scale.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        engine.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        // Shown again, it starts over from rest.
        button.SetActive(true);
        engine.RunSeconds(0.7f);
        Assert.Equal(1.06f, button.Transform.LocalScale.X, 3);
    }
}
