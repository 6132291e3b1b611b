using System.Numerics;

namespace Ropefall.Engine.Rendering;

public sealed partial class Mesh
{
    private BoneWeight[] boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] bindPoses = Array.Empty<Matrix4x4>();
    private List<BlendShape> blendShapes = new();

    /// <summary>One named target shape: per-vertex offsets of the positions and (optionally) of the normals.</summary>
    private sealed record BlendShape(string Name, Vector3[] DeltaVertices, Vector3[] DeltaNormals);

    /// <summary>
    /// The bones that move each vertex (a copy), one per vertex; empty for a mesh that is not skinned. Read by
    /// <see cref="SkinnedMeshRenderer"/>.
    /// </summary>
    public BoneWeight[] BoneWeights
    {
        get => (BoneWeight[])boneWeights.Clone();
        set { boneWeights = (BoneWeight[])value.Clone(); Version++; }
    }

    /// <summary>
    /// One matrix per bone (a copy): from the mesh's local space into that bone's local space as the bone stood when
    /// the mesh was bound to it (row vectors: point × matrix). Bone i of the renderer uses bind pose i.
    /// </summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])bindPoses.Clone();
        set { bindPoses = (Matrix4x4[])value.Clone(); Version++; }
    }

    /// <summary>The bone weights of <see cref="BoneWeights"/> without a copy; valid until they are replaced.</summary>
    public ReadOnlySpan<BoneWeight> BoneWeightSpan => boneWeights;

    /// <summary>The bind poses of <see cref="BindPoses"/> without a copy; valid until they are replaced.</summary>
    public ReadOnlySpan<Matrix4x4> BindPoseSpan => bindPoses;

    /// <summary>Number of blend shapes (named target shapes a skinned renderer can blend towards). Default 0.</summary>
    public int BlendShapeCount => blendShapes.Count;

    /// <summary>
    /// Adds a blend shape: <paramref name="deltaVertices"/> (metres, local space) is added to the positions, and
    /// <paramref name="deltaNormals"/> (when given) to the normals, in proportion to the renderer's weight of the
    /// shape. Both hold one entry per vertex.
    /// </summary>
    public void AddBlendShape(string name, ReadOnlySpan<Vector3> deltaVertices, ReadOnlySpan<Vector3> deltaNormals = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (deltaVertices.Length != vertices.Length)
            throw new ArgumentException($"A blend shape needs one position offset per vertex: {vertices.Length}, not {deltaVertices.Length}.", nameof(deltaVertices));
        if (deltaNormals.Length != 0 && deltaNormals.Length != vertices.Length)
            throw new ArgumentException($"A blend shape's normal offsets are one per vertex: {vertices.Length}, not {deltaNormals.Length}.", nameof(deltaNormals));
        if (GetBlendShapeIndex(name) >= 0)
            throw new ArgumentException($"The mesh already has a blend shape \"{name}\".", nameof(name));
        blendShapes.Add(new BlendShape(name, deltaVertices.ToArray(), deltaNormals.ToArray()));
        Version++;
    }

    /// <summary>The name of blend shape <paramref name="index"/>.</summary>
    public string GetBlendShapeName(int index) => Shape(index).Name;

    /// <summary>The index of the blend shape called <paramref name="name"/>, or −1.</summary>
    public int GetBlendShapeIndex(string name) => blendShapes.FindIndex(s => s.Name == name);

    /// <summary>The position offsets of blend shape <paramref name="index"/> without copying.</summary>
    public ReadOnlySpan<Vector3> GetBlendShapeVertexSpan(int index) => Shape(index).DeltaVertices;

    /// <summary>The normal offsets of blend shape <paramref name="index"/> without copying; empty when it has none.</summary>
    public ReadOnlySpan<Vector3> GetBlendShapeNormalSpan(int index) => Shape(index).DeltaNormals;

    /// <summary>Removes every blend shape.</summary>
    public void ClearBlendShapes()
    {
        if (blendShapes.Count == 0) return;
        blendShapes.Clear();
        Version++;
    }

    private BlendShape Shape(int index)
    {
        if ((uint)index >= (uint)blendShapes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"The mesh has {blendShapes.Count} blend shapes; {index} was asked for.");
        return blendShapes[index];
    }

    private void CopySkinTo(Mesh m)
    {
        m.boneWeights = (BoneWeight[])boneWeights.Clone();
        m.bindPoses = (Matrix4x4[])bindPoses.Clone();
        m.blendShapes = new List<BlendShape>(blendShapes); // the records and their arrays are never changed
    }

    /// <summary>Removes bone weights, bind poses and blend shapes (a baked pose has none).</summary>
    internal void DropSkin()
    {
        if (boneWeights.Length == 0 && bindPoses.Length == 0 && blendShapes.Count == 0) return;
        ClearSkin();
        Version++;
    }

    private void ClearSkin()
    {
        boneWeights = Array.Empty<BoneWeight>();
        bindPoses = Array.Empty<Matrix4x4>();
        blendShapes = new List<BlendShape>();
    }
}
