/*
 * Checks that RotateComp turns its object at Speed degrees per second about the chosen axis, in
 * world space unless RotateSpace says otherwise. Each test sets the component up before the first
 * frame, runs the engine for a fixed time and compares the result with a rotation composed by
 * hand.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Game.Objects;

namespace Ropefall.Game.Tests.Objects;

public class RotateCompTests
{
    [Theory]
    [InlineData(RotateAxisType.X, 1f, 0f, 0f)]
    [InlineData(RotateAxisType.Y, 0f, 1f, 0f)]
    [InlineData(RotateAxisType.Z, 0f, 0f, 1f)]
    public void RotateComp_TurnsAQuarterTurnPerSecond_AtSpeed90_AboutTheWorldAxis(RotateAxisType axis, float x, float y, float z)
    {
        using var engine = TestEngine.Create();
        var obj = new SceneObject("bar");
        // A tilted start shows that the world axis is used, not the object's own.
        Quaternion start = Rotations.Euler(30f, 0f, 20f);
        obj.Transform.Rotation = start;
        var rot = obj.AddComponent<RotateComp>();
        rot.Speed = 90f;
        rot.m_RotateAxisType = axis;

        engine.RunSeconds(1f);

        // In a quaternion product the right-hand factor acts first, so putting the turn on the
        // left applies it about the world axis after the tilt. The 0.5 degree limit is below one
        // frame's turn of 90 / 60 = 1.5 degrees.
        Quaternion expected = Rotations.AngleAxis(90f, new Vector3(x, y, z)) * start;
        Assert.True(Rotations.Angle(expected, obj.Transform.Rotation) < 0.5f,
            $"off by {Rotations.Angle(expected, obj.Transform.Rotation)} degrees");
    }

    [Fact]
    public void RotateComp_InSelfSpace_TurnsAboutTheObjectsOwnAxis()
    {
        using var engine = TestEngine.Create();
        var obj = new SceneObject("bar");
        Quaternion start = Rotations.Euler(0f, 0f, 90f); // own Y now lies along world -X
        obj.Transform.Rotation = start;
        var rot = obj.AddComponent<RotateComp>();
        rot.Speed = 45f;
        rot.m_RotateAxisType = RotateAxisType.Y;
        rot.RotateSpace = Space.Self;

        engine.RunSeconds(2f);

        // Here the turn of 45 * 2 = 90 degrees stands on the right, which makes it a turn about
        // the object's own axis.
        Quaternion expected = start * Rotations.AngleAxis(90f, Directions.Up);
        Assert.True(Rotations.Angle(expected, obj.Transform.Rotation) < 0.5f);
        // Its own up axis is untouched by a turn about it.
        AssertNear(Vector3.Transform(Directions.Up, start), obj.Transform.Up, 1e-3f);
    }

    [Fact]
    public void RotateComp_WithAnUnknownAxisType_TurnsNothing()
    {
        using var engine = TestEngine.Create();
        var obj = new SceneObject("bar");
        var rot = obj.AddComponent<RotateComp>();
        rot.Speed = 90f;
        // A value that no axis matches leaves rotateAxis at zero, so the rotation stays exactly
        // the identity and needs no tolerance.
        rot.m_RotateAxisType = (RotateAxisType)7;
        engine.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, rot.rotateAxis);
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
    }
}
