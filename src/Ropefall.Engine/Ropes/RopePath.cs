using System.Numerics;

namespace Ropefall.Engine.Ropes;

/// <summary>
/// The control points of a rope template. Changes (<see cref="Clear"/>, <see cref="AddControlPoint(RopeControlPoint)"/>) are pending
/// until <see cref="Commit"/>; generation reads the committed points.
/// </summary>
public sealed class RopePath
{
    private readonly List<RopeControlPoint> committed = new();
    private readonly List<RopeControlPoint> pending = new();
    private bool pendingClear;
    private bool hasPending;

    /// <summary>The committed control points, in path order.</summary>
    public IReadOnlyList<RopeControlPoint> ControlPoints => committed;

    /// <summary>True while changes wait for <see cref="Commit"/>.</summary>
    public bool HasPendingChanges => hasPending;

    /// <summary>Removes every control point (pending until <see cref="Commit"/>).</summary>
    public void Clear()
    {
        pendingClear = true;
        pending.Clear();
        hasPending = true;
    }

    /// <summary>Appends a control point (pending until <see cref="Commit"/>). See <see cref="RopeControlPoint"/>.</summary>
    public void AddControlPoint(Vector3 position, Vector3 inTangent, Vector3 outTangent, Vector3 normal,
        float mass, float rotationalMass, float thickness, int phase, Vector4 color, string name)
    {
        if (!(mass > 0f)) throw new ArgumentOutOfRangeException(nameof(mass), "A rope control point's mass must be positive.");
        pending.Add(new RopeControlPoint(position, inTangent, outTangent, normal, mass, rotationalMass, thickness, phase, color, name ?? ""));
        hasPending = true;
    }

    /// <summary>Appends a control point (pending until <see cref="Commit"/>).</summary>
    public void AddControlPoint(RopeControlPoint point) =>
        AddControlPoint(point.Position, point.InTangent, point.OutTangent, point.Normal, point.Mass, point.RotationalMass,
            point.Thickness, point.Phase, point.Color, point.Name);

    /// <summary>Applies the pending changes.</summary>
    public void Commit()
    {
        if (pendingClear) committed.Clear();
        committed.AddRange(pending);
        pending.Clear();
        pendingClear = false;
        hasPending = false;
    }

    /// <summary>
    /// The point at <paramref name="t"/> (0..1) of the curve from point <paramref name="segment"/> to the next: a
    /// straight line (evenly parameterised) when both handles are zero, a cubic curve otherwise.
    /// </summary>
    internal Vector3 Evaluate(int segment, float t)
    {
        RopeControlPoint a = committed[segment], b = committed[segment + 1];
        if (a.OutTangent == Vector3.Zero && b.InTangent == Vector3.Zero) return Vector3.Lerp(a.Position, b.Position, t);
        Vector3 p0 = a.Position, p1 = a.Position + a.OutTangent, p2 = b.Position + b.InTangent, p3 = b.Position;
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
