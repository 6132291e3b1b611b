using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Objects;

/// <summary>
/// A saw hanging at the end of a rope. When that rope is first cut, the saw makes its body kinematic again (physics
/// no longer moves it) and runs a closed circuit through <see cref="Points"/> at
/// <see cref="Constant.ElectricSawMoveSpeed"/>, in straight legs with no pause, for the rest of the level: waypoint 0,
/// 1, …, n − 1, 0, 1, …, starting from wherever the rope left it. It only moves the saw; what the saw does to what it
/// touches is up to the components on it (a deadly zone on the blade).
/// </summary>
public class ElectricSaw : Component, ICut
{
    /// <summary>Two positions closer than this squared distance (m²) count as the same point.</summary>
    public const float SamePointSquared = 9.9999994e-11f;

    /// <summary>The waypoints, visited in order and then again from the first; read every frame, so they may move. At least one.</summary>
    public Transform[] Points = [];

    /// <summary>Set by <see cref="Cut"/>: the saw moves only while it is set.</summary>
    public bool isStrat;

    /// <summary>Index in <see cref="Points"/> of the waypoint the saw is heading for.</summary>
    public int index;

    private bool emptyReported;

    /// <summary>The rope the saw hangs on was cut: from now on the saw runs its circuit, kinematic. A second call changes nothing.</summary>
    public virtual void Cut()
    {
        isStrat = true;
        RigidBody? body = GetComponent<RigidBody>();
        if (body is not null) body.IsKinematic = true;
    }

    protected override void OnTick()
    {
        if (!isStrat) return;
        Transform? point = index < Points.Length ? Points[index] : null;
        if (point is null || !point.SceneObject.IsAlive())
        {
            if (!emptyReported) Log.Error($"{SceneObject.Path}: ElectricSaw: no waypoint {index} in Points; the saw stands still");
            emptyReported = true;
            return;
        }
        Vector3 target = point.Position;
        Vector3 position = MoveTowards(Transform.Position, target, Constant.ElectricSawMoveSpeed * Time.DeltaTime);
        Transform.Position = position;
        if (Vector3.DistanceSquared(position, target) < SamePointSquared)
        {
            index++;
            if (index >= Points.Length) index = 0;
        }
    }

    /// <summary>
    /// <paramref name="current"/> moved towards <paramref name="target"/> by at most <paramref name="maxStep"/> metres,
    /// landing exactly on the target when it is nearer than that.
    /// </summary>
    internal static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return target;
        return current + delta / distance * maxStep;
    }
}
