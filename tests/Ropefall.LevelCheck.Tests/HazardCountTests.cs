/*
 * Builds a small scene tree by hand and checks how LevelSurvey.CountHazards counts it. The tree
 * covers a hazard inside a hazard, one below a plain object, and a component that does not count.
 */
using Ropefall.Engine;
using Ropefall.Game.Objects;

namespace Ropefall.LevelCheck.Tests;

public class HazardCountTests
{
    [Fact]
    public void Hazards_AreCountedOnce_WithTheirParts_WhereverTheyLie()
    {
        using Engine.Engine engine = TestEngine.Create();
        var root = new SceneObject("Stage");
        SceneObject Child(string name, SceneObject parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform);
            return o;
        }
        Child("Pit", root).AddComponent<DeadZone>();
        Child("Spikes", root.Transform.Find("Pit")!.SceneObject).AddComponent<DeadZone>();   // part of the pit
        Child("Mill", root).AddComponent<Windmill>();
        Child("Bar", Child("Props", root)).AddComponent<RotateComp>();                         // below plain scenery
        Child("Pad", root).AddComponent<Jumper>();                                            // no hazard

        // Pit with its Spikes is one, Mill the second and Bar the third.
        Assert.Equal(3, LevelSurvey.CountHazards(root));
    }
}
