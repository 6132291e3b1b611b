using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Level;

namespace Ropefall.Game.Rope;

using Ropefall.Engine.Ropes;

public partial class CanCutRope
{
    /// <summary>Name of the actor's scene object: a rope holding it stays visible when cut.</summary>
    public const string ActorObjectName = "Actor";

    /// <summary>
    /// Tears the rope wherever the swipe segment from <paramref name="lineStart"/> to <paramref name="lineEnd"/>
    /// (screen pixels, origin bottom-left) crosses the rope's picture through the main camera, whatever its depth.
    /// Every crossed element is torn in element order; the constraints are rebuilt once afterwards. The first tear in
    /// the rope's life also hides the tutorial, lets the hanging body fall, fades a prop's rope and tells the hanging
    /// object that it was cut.
    /// </summary>
    public void ScreenSpaceCut(Vector2 lineStart, Vector2 lineEnd)
    {
        if (!rope.IsAlive() || rope.Solver is not { } solver) return;
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            Log.Error($"{SceneObject.Path}: CanCutRope: no main camera to see the rope through");
            return;
        }

        bool torn = false;
        for (int i = 0; i < rope.Elements.Count; i++)
        {
            RopeElement element = rope.Elements[i];
            Vector3 p1 = camera.WorldToScreenPoint(solver.GetPosition(element.Particle1));
            Vector3 p2 = camera.WorldToScreenPoint(solver.GetPosition(element.Particle2));
            var a = new Vector2(p1.X, p1.Y);
            var b = new Vector2(p2.X, p2.Y);
            if (!SegmentSegmentIntersection(a, b, lineStart, lineEnd, out _, out _)) continue;

            rope.Tear(element);
            if (!isCut)
            {
                isCut = true;
                OnFirstCut();
            }
            torn = true;
        }
        if (torn) rope.RebuildConstraints();
    }

    /// <summary>The consequences of the rope's first tear; they run once in its life.</summary>
    private void OnFirstCut()
    {
        LevelSys.Instance.HideTutorial();

        if (!IsPresent(EndRig))
        {
            Log.Error($"{SceneObject.Path}: CanCutRope: EndRig is required to release what hangs on the rope");
            return;
        }
        SceneObject hanging = EndRig!.SceneObject;
        RigidBody? body = hanging.GetComponent<RigidBody>();
        if (body is null)
        {
            Log.Error($"{SceneObject.Path}: CanCutRope: {hanging.Path} has no rigid body to release");
            return;
        }
        if (body.IsKinematic) body.IsKinematic = false;

        if (hanging.Name != ActorObjectName) Hide();

        hanging.GetComponent<ICut>()?.Cut();
    }
}
