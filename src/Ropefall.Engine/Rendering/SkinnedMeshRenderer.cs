using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// Draws a mesh bent by bones: each vertex of <see cref="SharedMesh"/> follows up to four of <see cref="Bones"/>
/// (transforms of the scene, moved by code or an animator) by its <see cref="BoneWeight"/>, through the mesh's bind
/// poses, after the mesh's blend shapes are added in by their weights. The pose is worked out on the CPU, at most once
/// per change of a bone, of the renderer's own placement, of a blend weight or of the mesh, into buffers the renderer
/// keeps, so a warm renderer allocates nothing per frame.
/// <para>
/// The skinned vertices (those of <see cref="GetMesh"/> and of <see cref="BakeMesh"/>) are expressed in the frame of
/// the renderer's world position and world rotation, with its scale left in: the renderer's
/// <see cref="GetWorldMatrix"/> is that frame, without scale.
/// </para>
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? sharedMesh;
    private Transform?[] bones = Array.Empty<Transform?>();
    private float[] blendWeights = Array.Empty<float>();
    private int blendVersion;

    private readonly Mesh skinned = new("Skinned");
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector4[] tangents = Array.Empty<Vector4>();
    private Vector3[] morphPositions = Array.Empty<Vector3>();
    private Vector3[] morphNormals = Array.Empty<Vector3>();
    private Matrix4x4[] skinMatrices = Array.Empty<Matrix4x4>();
    private Matrix4x4[] seenBones = Array.Empty<Matrix4x4>();
    private Matrix4x4 seenRenderer;
    private int seenMeshVersion = -1, seenBlendVersion = -1;
    private Mesh? seenMesh;

    /// <summary>A renderer without a mesh or bones: it draws nothing until <see cref="SharedMesh"/> is set.</summary>
    public SkinnedMeshRenderer() => skinned.MarkDynamic();

    /// <summary>
    /// The mesh in its bind pose, with bone weights and bind poses (shared with every renderer that draws it; never
    /// changed by the renderer). Null draws nothing. Default null.
    /// </summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            if (ReferenceEquals(sharedMesh, value)) return;
            sharedMesh = value;
            blendWeights = Array.Empty<float>();
            blendVersion++;
        }
    }

    /// <summary>
    /// The transforms that bone indices name (a copy): bone i uses the mesh's bind pose i. A missing (null or
    /// destroyed) bone holds its vertices still with the renderer. Default none.
    /// </summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = (Transform?[])value.Clone();
    }

    /// <summary>Number of bones.</summary>
    public int BoneCount => bones.Length;

    /// <summary>The weight of blend shape <paramref name="index"/> of the shared mesh: 0 (default) none of it, 1 all of it.</summary>
    public float GetBlendShapeWeight(int index)
    {
        CheckShape(index);
        return index < blendWeights.Length ? blendWeights[index] : 0f;
    }

    /// <summary>Sets how much of blend shape <paramref name="index"/> of the shared mesh is added: 0 none, 1 all; other values scale it.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckShape(index);
        if (blendWeights.Length != sharedMesh!.BlendShapeCount) Array.Resize(ref blendWeights, sharedMesh.BlendShapeCount);
        if (blendWeights[index] == weight) return;
        blendWeights[index] = weight;
        blendVersion++;
    }

    /// <summary>
    /// Writes the current pose into <paramref name="mesh"/>: skinned positions, normals and tangents, with the shared
    /// mesh's texture coordinates, colours and sub-meshes; no bone weights, bind poses or blend shapes. The vertices are
    /// in the renderer's frame (world position and rotation taken out, scale kept), so placing the baked mesh at the
    /// renderer's world position and rotation with scale 1 shows it where the renderer draws. Baking into the same
    /// mesh again reuses its arrays. Without a shared mesh the mesh is cleared.
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (sharedMesh is null)
        {
            mesh.Clear();
            return;
        }
        Refresh(sharedMesh);
        CopyPose(skinned, mesh);
        mesh.DropSkin();
        mesh.RecalculateBounds();
    }

    /// <summary>The mesh in its current pose (kept by the renderer and rewritten when the pose changes), or null without a shared mesh.</summary>
    public override Mesh? GetMesh()
    {
        if (sharedMesh is null) return null;
        Refresh(sharedMesh);
        return skinned;
    }

    /// <summary>The renderer's world position and rotation, without scale: where the skinned vertices are expressed.</summary>
    public override Matrix4x4 GetWorldMatrix() =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    private void CheckShape(int index)
    {
        int count = sharedMesh?.BlendShapeCount ?? 0;
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), $"The shared mesh has {count} blend shapes; {index} was asked for.");
    }

    /// <summary>Skins the shared mesh into the kept mesh when anything it depends on changed since last time.</summary>
    private void Refresh(Mesh mesh)
    {
        Matrix4x4 rendererWorld = Transform.LocalToWorld;
        bool meshChanged = !ReferenceEquals(mesh, seenMesh) || mesh.Version != seenMeshVersion;
        bool changed = meshChanged || blendVersion != seenBlendVersion || rendererWorld != seenRenderer;
        if (seenBones.Length != bones.Length)
        {
            seenBones = new Matrix4x4[bones.Length];
            changed = true;
        }
        for (int b = 0; b < bones.Length; b++)
        {
            Matrix4x4 m = BoneMatrix(b);
            if (m == seenBones[b]) continue;
            seenBones[b] = m;
            changed = true;
        }
        if (!changed) return;
        seenMesh = mesh;
        seenMeshVersion = mesh.Version;
        seenBlendVersion = blendVersion;
        seenRenderer = rendererWorld;
        Skin(mesh, rendererWorld, meshChanged);
    }

    // A bone that is missing reads as the zero matrix here; Skin gives its vertices the renderer's placement.
    private Matrix4x4 BoneMatrix(int b)
    {
        Transform? t = bones[b];
        return t is null || t.SceneObject.IsDestroyed ? default : t.LocalToWorld;
    }

    private void Skin(Mesh mesh, Matrix4x4 rendererWorld, bool meshChanged)
    {
        int n = mesh.VertexCount;
        Matrix4x4.Invert(GetWorldMatrix(), out Matrix4x4 toFrame);
        // A vertex with no usable bone keeps the renderer's own placement: its local position through the renderer.
        Matrix4x4 still = rendererWorld * toFrame;
        ReadOnlySpan<Matrix4x4> bind = mesh.BindPoseSpan;
        if (skinMatrices.Length != bones.Length) skinMatrices = new Matrix4x4[bones.Length];
        for (int b = 0; b < bones.Length; b++)
            skinMatrices[b] = seenBones[b] == default || b >= bind.Length ? still : bind[b] * seenBones[b] * toFrame;

        ReadOnlySpan<Vector3> src = BlendedPositions(mesh);
        ReadOnlySpan<Vector3> srcN = BlendedNormals(mesh);
        ReadOnlySpan<Vector4> srcT = mesh.TangentSpan;
        ReadOnlySpan<BoneWeight> weights = mesh.BoneWeightSpan;
        bool hasN = srcN.Length == n, hasT = srcT.Length == n, hasW = weights.Length == n;
        Resize(ref positions, n);
        Resize(ref normals, hasN ? n : 0);
        Resize(ref tangents, hasT ? n : 0);

        for (int i = 0; i < n; i++)
        {
            BoneWeight w = hasW ? weights[i] : default;
            float total = w.Total;
            if (!(total > 0f))
            {
                positions[i] = Vector3.Transform(src[i], still);
                if (hasN) normals[i] = MathUtil.NormalizedOrZero(Vector3.TransformNormal(srcN[i], still));
                if (hasT) tangents[i] = Tangent(srcT[i], Vector3.TransformNormal(new Vector3(srcT[i].X, srcT[i].Y, srcT[i].Z), still));
                continue;
            }
            float inv = 1f / total;
            Vector3 p = Vector3.Zero, nn = Vector3.Zero, tt = Vector3.Zero;
            Vector3 v = src[i];
            Vector3 vn = hasN ? srcN[i] : Vector3.Zero;
            Vector3 vt = hasT ? new Vector3(srcT[i].X, srcT[i].Y, srcT[i].Z) : Vector3.Zero;
            Accumulate(w.Bone0, w.Weight0 * inv, still, v, vn, vt, ref p, ref nn, ref tt);
            Accumulate(w.Bone1, w.Weight1 * inv, still, v, vn, vt, ref p, ref nn, ref tt);
            Accumulate(w.Bone2, w.Weight2 * inv, still, v, vn, vt, ref p, ref nn, ref tt);
            Accumulate(w.Bone3, w.Weight3 * inv, still, v, vn, vt, ref p, ref nn, ref tt);
            positions[i] = p;
            if (hasN) normals[i] = MathUtil.NormalizedOrZero(nn);
            if (hasT) tangents[i] = Tangent(srcT[i], tt);
        }

        if (meshChanged) SyncShape(mesh);
        skinned.SetVertices(positions);
        skinned.SetNormals(normals);
        skinned.SetTangents(tangents);
        skinned.RecalculateBounds();
    }

    private void Accumulate(int bone, float weight, Matrix4x4 still, Vector3 v, Vector3 n, Vector3 t,
        ref Vector3 p, ref Vector3 nn, ref Vector3 tt)
    {
        if (weight == 0f) return;
        Matrix4x4 m = (uint)bone < (uint)skinMatrices.Length ? skinMatrices[bone] : still;
        p += Vector3.Transform(v, m) * weight;
        nn += Vector3.TransformNormal(n, m) * weight;
        tt += Vector3.TransformNormal(t, m) * weight;
    }

    private static Vector4 Tangent(Vector4 source, Vector3 turned)
    {
        Vector3 d = MathUtil.NormalizedOrZero(turned);
        return new Vector4(d, source.W);
    }

    private ReadOnlySpan<Vector3> BlendedPositions(Mesh mesh)
    {
        if (!AnyBlendWeight(mesh)) return mesh.VertexSpan;
        int n = mesh.VertexCount;
        Resize(ref morphPositions, n);
        mesh.VertexSpan.CopyTo(morphPositions);
        for (int s = 0; s < blendWeights.Length; s++)
        {
            float w = blendWeights[s];
            if (w == 0f) continue;
            ReadOnlySpan<Vector3> d = mesh.GetBlendShapeVertexSpan(s);
            for (int i = 0; i < n; i++) morphPositions[i] += d[i] * w;
        }
        return morphPositions;
    }

    private ReadOnlySpan<Vector3> BlendedNormals(Mesh mesh)
    {
        if (!AnyBlendWeight(mesh) || mesh.NormalSpan.Length != mesh.VertexCount) return mesh.NormalSpan;
        int n = mesh.VertexCount;
        Resize(ref morphNormals, n);
        mesh.NormalSpan.CopyTo(morphNormals);
        for (int s = 0; s < blendWeights.Length; s++)
        {
            float w = blendWeights[s];
            ReadOnlySpan<Vector3> d = mesh.GetBlendShapeNormalSpan(s);
            if (w == 0f || d.Length != n) continue;
            for (int i = 0; i < n; i++) morphNormals[i] += d[i] * w;
        }
        return morphNormals;
    }

    private bool AnyBlendWeight(Mesh mesh)
    {
        if (blendWeights.Length != mesh.BlendShapeCount) return false;
        foreach (float w in blendWeights)
            if (w != 0f) return true;
        return false;
    }

    /// <summary>Gives the kept mesh the shared mesh's vertex count, texture coordinates, colours and triangles.</summary>
    private void SyncShape(Mesh mesh)
    {
        skinned.Name = mesh.Name;
        if (skinned.VertexCount != mesh.VertexCount) skinned.SetVertices(positions);
        skinned.SetUvs(mesh.UvSpan);
        skinned.SetColors(mesh.ColorSpan);
        skinned.SubMeshCount = mesh.SubMeshCount;
        for (int s = 0; s < mesh.SubMeshCount; s++) skinned.SetTriangles(mesh.GetTriangleSpan(s), s);
    }

    private static void CopyPose(Mesh from, Mesh to)
    {
        to.Name = from.Name;
        to.SetVertices(from.VertexSpan);
        to.SetNormals(from.NormalSpan);
        to.SetTangents(from.TangentSpan);
        to.SetUvs(from.UvSpan);
        to.SetColors(from.ColorSpan);
        to.SubMeshCount = from.SubMeshCount;
        for (int s = 0; s < from.SubMeshCount; s++) to.SetTriangles(from.GetTriangleSpan(s), s);
    }

    private static void Resize<T>(ref T[] array, int n)
    {
        if (array.Length != n) array = new T[n];
    }
}
