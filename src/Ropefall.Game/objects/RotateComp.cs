using System.Numerics;
using Ropefall.Engine;

namespace Ropefall.Game.Objects;

/// <summary>Turns its object about one axis at a constant rate, every frame.</summary>
public class RotateComp : Component
{
    /// <summary>Rotation rate in degrees per second. Default 1.</summary>
    public float Speed = 1f;

    /// <summary>Which axis to turn about. Default X.</summary>
    public RotateAxisType m_RotateAxisType = RotateAxisType.X;

    /// <summary>Whether the axis is a world axis or one of the object's own. Default world.</summary>
    public Space RotateSpace = Space.World;

    /// <summary>The axis vector, set at start; zero before (and for an unknown axis type, which turns nothing).</summary>
    internal Vector3 rotateAxis;

    protected override void OnStart()
    {
        rotateAxis = m_RotateAxisType switch
        {
            RotateAxisType.X => Directions.Right,
            RotateAxisType.Y => Directions.Up,
            RotateAxisType.Z => Directions.Forward,
            _ => Vector3.Zero,
        };
    }

    protected override void OnTick()
    {
        if (rotateAxis == Vector3.Zero) return;
        Quaternion step = Rotations.AngleAxis(Speed * Time.DeltaTime, rotateAxis);
        if (RotateSpace == Space.World) Transform.Rotation = step * Transform.Rotation;
        else Transform.LocalRotation = Transform.LocalRotation * step;
    }
}
