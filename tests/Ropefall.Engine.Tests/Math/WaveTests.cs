using System.Numerics;

namespace Ropefall.Engine.Tests;

public class WaveTests
{
    [Theory]
    // A triangle wave between 0 and L with period 2L: up from 0 to L, back down to 0, and again.
    [InlineData(0f, 0.6f, 0f)]
    [InlineData(0.3f, 0.6f, 0.3f)]
    [InlineData(0.6f, 0.6f, 0.6f)]
    [InlineData(0.9f, 0.6f, 0.3f)]
    [InlineData(1.2f, 0.6f, 0f)]
    [InlineData(1.5f, 0.6f, 0.3f)]
    [InlineData(7.25f, 1f, 0.75f)]     // 7.25 mod 2 = 1.25, on the way down
    [InlineData(-0.25f, 1f, 0.25f)]    // negative times wrap into 0..2L first
    [InlineData(-1.75f, 1f, 0.25f)]
    [InlineData(0.15f, 0.1f, 0.05f)]   // the size pulse of a bomb: 0.3·t against 0.1
    [InlineData(3f, 0f, 0f)]           // no length: no wave
    [InlineData(3f, -2f, 0f)]
    public void PingPong_IsATriangleWave(float t, float length, float expected) =>
        Assert.Equal(expected, MathUtil.PingPong(t, length), 5);

    [Fact]
    public void PingPong_StaysInsideItsRange_OverManyPeriods()
    {
        for (float t = -50f; t < 50f; t += 0.0137f)
        {
            float v = MathUtil.PingPong(t, 0.6f);
            Assert.InRange(v, 0f, 0.6f);
        }
    }

    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Repeat_WrapsIntoTheRange(float t, float length, float expected) =>
        Assert.Equal(expected, MathUtil.Repeat(t, length), 5);

    [Fact]
    public void TRS_ScalesThenTurnsThenMoves()
    {
        Matrix4x4 m = MathUtil.TRS(new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Directions.Up, MathF.PI / 2f), new Vector3(2, 1, 1));

        // (1, 0, 0) → scaled (2, 0, 0) → turned 90° about Y in the left-handed world → (0, 0, -2) → moved.
        Vector3 p = Vector3.Transform(Vector3.UnitX, m);

        Assert.Equal(10f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(-2f, p.Z, 4);
    }
}
