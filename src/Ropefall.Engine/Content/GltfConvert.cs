using System.Numerics;

namespace Ropefall.Engine.Content;

/// <summary>
/// Between glTF's right-handed frame (+Y up, a model's front towards +Z, its right towards −X) and the world's
/// left-handed one (+Y up, +Z away from the camera, +X right): the X axis is mirrored, so a model's front stays
/// +Z and its right becomes +X. Mirroring reverses the winding of every triangle and the handedness of tangents.
/// Texture coordinates count from the top-left in glTF and from the bottom-left here. Every conversion is its own
/// inverse, so reading and writing use the same calls.
/// </summary>
internal static class GltfConvert
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static Vector4 Tangent(Vector4 t) => new(-t.X, t.Y, t.Z, -t.W);

    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Matrix4x4 Matrix(Matrix4x4 m) => Mirror * m * Mirror;

    public static Vector2 Uv(Vector2 uv) => new(uv.X, 1f - uv.Y);

    /// <summary>Triangle (a, b, c) on one side is (a, c, b) on the other.</summary>
    public static (int A, int B, int C) Triangle(int a, int b, int c) => (a, c, b);
}
