using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Ropefall.Engine.Physics;

/// <summary>The one place where engine math types become the physics library's types and back.</summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A rotation as the 3 × 3 matrix the library uses for shape transforms.</summary>
    public static JMatrix ToJMatrix(this Quaternion q)
    {
        JQuaternion jq = q.ToJ();
        return JMatrix.CreateFromQuaternion(jq);
    }

    public static Bounds ToBounds(this JBoundingBox box) => Bounds.FromMinMax(box.Min.ToN(), box.Max.ToN());
}
