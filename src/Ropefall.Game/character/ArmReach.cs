using System.Numerics;
using Ropefall.Engine;

namespace Ropefall.Game.Character;

/// <summary>
/// Bends an arm of a posed body so that its hand comes to a point: the upper arm and the forearm turn (from the pose
/// the animator gave them, so their twist is kept) until the hand lies on the point, the elbow bending towards a given
/// side. A point out of reach first lifts the shoulder a little (a hanging body's shrug), then the arm stretches
/// towards the point as far as it goes.
/// </summary>
public sealed class ArmReach
{
    /// <summary>Furthest the shoulder rises to reach, in metres.</summary>
    public const float MaxShrug = 0.08f;

    /// <summary>Share of its full length the arm keeps at most, so that a reaching elbow stays a little bent.</summary>
    public const float MaxStretch = 0.97f;

    private readonly Transform upper, fore, hand;
    private readonly Vector3 shoulderRest;

    /// <summary>
    /// An arm made of <paramref name="upper"/> (whose origin is the shoulder), its child <paramref name="fore"/> (whose
    /// origin is the elbow) and <paramref name="hand"/> below that. The shoulder's present local position is its rest.
    /// </summary>
    public ArmReach(Transform upper, Transform fore, Transform hand)
    {
        this.upper = upper;
        this.fore = fore;
        this.hand = hand;
        shoulderRest = upper.LocalPosition;
    }

    /// <summary>The shoulder's world position (the upper arm's origin), in metres.</summary>
    public Vector3 Shoulder => upper.Position;

    /// <summary>The hand's world position, in metres.</summary>
    public Vector3 HandPosition => hand.Position;

    /// <summary>
    /// Bends the arm so that the hand goes <paramref name="weight"/> of the way (0 to 1) from where the pose holds it to
    /// <paramref name="target"/> (world), the elbow towards <paramref name="elbowSide"/> (a world direction). Weight 0
    /// leaves the pose as it is, the shoulder at its rest.
    /// </summary>
    public void Reach(Vector3 target, Vector3 elbowSide, float weight)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        upper.LocalPosition = shoulderRest;
        if (weight <= 0f) return;
        Vector3 goal = Vector3.Lerp(hand.Position, target, weight);

        float l1 = Vector3.Distance(upper.Position, fore.Position);
        float l2 = Vector3.Distance(fore.Position, hand.Position);
        float reach = (l1 + l2) * MaxStretch;
        Vector3 toGoal = goal - upper.Position;
        float d = toGoal.Length();
        if (d < 1e-5f || l1 < 1e-5f || l2 < 1e-5f) return;
        if (d > reach && upper.Parent is Transform body)
        {
            // Lift the shoulder along the body's up, by what the arm lacks as seen along that up.
            Vector3 up = body.Up;
            float along = Math.Max(0.3f, Vector3.Dot(up, toGoal / d));
            float shrug = Math.Min(MaxShrug, (d - reach) / along);
            upper.Position += up * shrug;
            toGoal = goal - upper.Position;
            d = toGoal.Length();
        }

        Vector3 shoulder = upper.Position;
        Vector3 dir = toGoal / d;
        d = Math.Clamp(d, Math.Abs(l1 - l2) + 1e-4f, reach);
        Vector3 side = elbowSide - Vector3.Dot(elbowSide, dir) * dir;
        if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(dir, MathF.Abs(dir.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX);
        side = Vector3.Normalize(side);
        // Law of cosines: the elbow sits at distance a along the line to the hand and h out to the side.
        float a = (l1 * l1 - l2 * l2 + d * d) / (2f * d);
        float h = MathF.Sqrt(Math.Max(0f, l1 * l1 - a * a));
        Vector3 elbow = shoulder + dir * a + side * h;
        Vector3 wrist = shoulder + dir * d;

        upper.Rotation = Rotations.FromToRotation(fore.Position - shoulder, elbow - shoulder) * upper.Rotation;
        Vector3 e = fore.Position;
        fore.Rotation = Rotations.FromToRotation(hand.Position - e, wrist - e) * fore.Rotation;
    }
}
