using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Character;

using Ropefall.Engine.Ropes;

public partial class Actor
{
    /// <summary>Upper arm, forearm and hand of the left and the right arm, below the body model.</summary>
    private static readonly (string Upper, string Fore)[] ArmBones =
        [("rig:LeftArm", "rig:LeftForeArm"), ("rig:RightArm", "rig:RightForeArm")];

    /// <summary>Half the gap between the two hands that grip one rope together, in metres (the rope runs between them).</summary>
    public const float SharedGripHalfWidth = 0.04f;

    /// <summary>How far up its rope, from where the rope is tied on, a hand holds it, in metres.</summary>
    public const float GripAlongRope = 0.03f;

    /// <summary>Seconds over which the hands let go of the ropes' ends once the actor is released (the fall's cross-fade).</summary>
    public const float GripReleaseSeconds = 0.15f;

    /// <summary>
    /// True (the default) lets the hanging actor's hands hold its ropes where they are tied on; false leaves the arms
    /// as the hanging animation poses them. The grip only poses the arms: the ropes and bodies move the same either way.
    /// </summary>
    public bool GripRopes = true;

    private ArmReach?[] arms = [];
    private float gripWeight;

    private void SetUpGrip()
    {
        arms = ArmBones.Select(bones =>
        {
            Transform? upper = Transform.FindDeep(bones.Upper);
            Transform? fore = upper?.Find(bones.Fore);
            Transform? hand = fore?.Find("Hand");
            return upper is null || fore is null || hand is null ? null : new ArmReach(upper, fore, hand);
        }).ToArray();
        if (actorAni is not null) actorAni.Posed += Grip;
    }

    /// <summary>A point where a rope is tied on to the actor, and the world direction in which the rope leaves it.</summary>
    private readonly record struct Tie(Vector3 Point, Vector3 Along);

    private readonly List<Tie> ties = new();

    /// <summary>
    /// After the body animator posed the bones: while the actor hangs, each hand goes to the rope tied on nearest its
    /// side, a little up that rope, so that the rope ends in the hand; both hands share a single rope, one each side
    /// of it. Released, the hands fade back to the animated pose over <see cref="GripReleaseSeconds"/>.
    /// </summary>
    private void Grip(Animator animator)
    {
        bool hanging = GripRopes && !isRelease && !isDead;
        float step = Time.DeltaTime / GripReleaseSeconds;
        gripWeight = hanging ? 1f : Math.Max(0f, gripWeight - step);
        if (gripWeight <= 0f && !hanging)
        {
            foreach (ArmReach? arm in arms) arm?.Reach(default, default, 0f);
            return;
        }
        FindTies();
        if (ties.Count == 0) return;

        Vector3 right = Transform.Right;
        // Plain loops: this runs every frame while the actor hangs, and a query with a lambda is garbage each time.
        Tie lowest = ties[0], highest = ties[0];
        for (int i = 1; i < ties.Count; i++)
        {
            float along = Vector3.Dot(ties[i].Point, right);
            if (along < Vector3.Dot(lowest.Point, right)) lowest = ties[i];
            if (along > Vector3.Dot(highest.Point, right)) highest = ties[i];
        }
        bool shared = Vector3.Distance(lowest.Point, highest.Point) < 2f * SharedGripHalfWidth;
        for (int i = 0; i < arms.Length; i++)
        {
            if (arms[i] is not ArmReach arm) continue;
            Vector3 outward = arm.Shoulder - Transform.Position;
            outward -= Vector3.Dot(outward, Transform.Up) * Transform.Up;
            bool onRight = Vector3.Dot(outward, right) > 0f;
            Tie tie = onRight ? highest : lowest;
            Vector3 target = tie.Point + tie.Along * GripAlongRope;
            if (shared)
            {
                Vector3 across = Vector3.Cross(tie.Along, Vector3.UnitZ);
                across = across.LengthSquared() < 1e-8f ? right : Vector3.Normalize(across);
                if (Vector3.Dot(across, right) < 0f) across = -across;
                target += across * (onRight ? SharedGripHalfWidth : -SharedGripHalfWidth);
            }
            arm.Reach(target, outward, gripWeight);
        }
    }

    /// <summary>Every rope end still tied on to the actor itself, with the direction of the rope from there.</summary>
    private void FindTies()
    {
        ties.Clear();
        if (BindRopes is null) return;
        foreach (Rope rope in BindRopes)
        {
            if (!rope.IsAlive() || rope.Solver is null) continue;
            IReadOnlyList<Component> components = rope.SceneObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not RopeAttachment a || a.IsDestroyed) continue;
                if (a.Target != Transform || !a.IsAttached || !a.IsActiveAndEnabled || a.ParticleGroup is not { Particles.Count: > 0 } group) continue;
                int t = group.Particles[0];
                IReadOnlyList<int> indices = rope.ParticleIndices;
                if (t < 0 || t >= indices.Count || indices.Count < 2) continue;
                int next = t > 0 ? t - 1 : t + 1;
                Vector3 point = rope.GetParticlePosition(indices[t]);
                Vector3 along = rope.GetParticlePosition(indices[next]) - point;
                along = along.LengthSquared() < 1e-10f ? Transform.Up : Vector3.Normalize(along);
                ties.Add(new Tie(point, along));
            }
        }
    }
}
