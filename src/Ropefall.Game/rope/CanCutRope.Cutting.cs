using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Rope;

using Ropefall.Engine.Ropes;

public partial class CanCutRope
{
    /// <summary>Name of the actor's scene object: a rope holding it stays visible when cut.</summary>
    public const string ActorObjectName = "Actor";

    /// <summary>Each element's picture (screen pixels) as the swipes of this frame see it.</summary>
    private Dictionary<RopeElement, (Vector2 A, Vector2 B)> seenNow = new();

    /// <summary>Each element's picture as the swipes of the frame before saw it; empty when none was tested then.</summary>
    private Dictionary<RopeElement, (Vector2 A, Vector2 B)> seenBefore = new();

    /// <summary>The frame of <see cref="seenNow"/>; -1 before the first swipe.</summary>
    private long seenFrame = -1;

    private bool reportedNoCamera;

    /// <summary>
    /// Tears the rope wherever the swipe segment from <paramref name="lineStart"/> to <paramref name="lineEnd"/>
    /// (screen pixels, origin bottom-left) crosses the rope's picture through the main camera, whatever its depth.
    /// A swipe goes on from frame to frame while the rope moves, so each segment is also tested against the rope as the
    /// frame before showed it where the rope as it is now misses: a rope that slides across the pointer's position
    /// between two frames is cut all the same.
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
            // Every held frame asks again: say it the first time only.
            if (!reportedNoCamera) Log.Error($"{SceneObject.Path}: CanCutRope: no main camera to see the rope through");
            reportedNoCamera = true;
            return;
        }

        long frame = Time.FrameCount;
        if (frame != seenFrame)
        {
            (seenBefore, seenNow) = (seenNow, seenBefore);
            if (seenFrame != frame - 1) seenBefore.Clear();
            seenNow.Clear();
            seenFrame = frame;
        }

        bool torn = false;
        for (int i = 0; i < rope.Elements.Count; i++)
        {
            RopeElement element = rope.Elements[i];
            Vector3 p1 = camera.WorldToScreenPoint(solver.GetPosition(element.Particle1));
            Vector3 p2 = camera.WorldToScreenPoint(solver.GetPosition(element.Particle2));
            var a = new Vector2(p1.X, p1.Y);
            var b = new Vector2(p2.X, p2.Y);
            seenNow[element] = (a, b);
            if (SegmentSegmentIntersection(a, b, lineStart, lineEnd, out _, out _)) torn |= TearAt(element);
        }
        // Only where the rope as it is now misses the segment: a crossing of both pictures tears one element, not two.
        if (!torn)
        {
            for (int i = 0; i < rope.Elements.Count; i++)
            {
                RopeElement element = rope.Elements[i];
                if (seenBefore.TryGetValue(element, out var before)
                    && SegmentSegmentIntersection(before.A, before.B, lineStart, lineEnd, out _, out _)) torn |= TearAt(element);
            }
        }
        if (!torn) return;
        rope.RebuildConstraints();
        AudioSvc.Instance.PlayEvent(Transform, PathDefine.CutSound);
    }

    private bool TearAt(RopeElement element)
    {
        rope!.Tear(element);
        if (!isCut)
        {
            isCut = true;
            OnFirstCut();
        }
        return true;
    }

    /// <summary>The consequences of the rope's first tear; they run once in its life.</summary>
    private void OnFirstCut()
    {
        LevelSys.Instance.HideTutorial();

        if (!IsPresent(EndRig))
        {
            // What hung here is gone (a bomb that went off leaves its ropes dangling): the loose rope just fades.
            if (builtWithEndRig) Hide();
            else Log.Error($"{SceneObject.Path}: CanCutRope: EndRig is required to release what hangs on the rope");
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
