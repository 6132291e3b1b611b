using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Effects.Shatter;

public sealed partial class Shattering
{
    // Kept between frames so that moving the shards allocates nothing once warm: each skinned source's baked pose,
    // the pieces' positions in the support frame, the shard mesh's positions and the build-up's group matrices.
    private Mesh?[] baked = [];
    private Vector3[] piecePositions = [];
    private Vector3[] shardVertices = [];
    private Matrix4x4[] groupMatrices = [];

    /// <summary>
    /// Moves every shard, source by source: while physics is active, onto the pieces (between its two pieces, or on
    /// its own) at the scale <see cref="ScaleVariation"/> gives the disappearance's progress; otherwise onto the
    /// objects' current pose (skinned animation included), placing each piece on its root shard.
    /// </summary>
    public void UpdatePhysElts()
    {
        if (Models.Length == 0 || hSupport is null) return;
        int running = 0, k = 0;
        foreach (SceneObject? model in Models)
        {
            if (model is null) continue;
            if (k >= trisSubMeshes.Length) break;
            if (bPhys_Active) FollowPieces(k);
            else if (CurrentMesh(model, k) is { } mesh)
                running = majMeshToTris(mesh, SourceMatrix(model, k), 0, mesh.IndexCount / 3, running, k);
            k++;
        }
    }

    /// <summary>
    /// Copies the first <paramref name="nCount"/> triangles of <paramref name="hMesh"/> (over all its sub-meshes, in
    /// order) through <paramref name="mat"/> into the shards of sub-mesh <paramref name="nMesh"/>, in place. While
    /// physics is off, each piece's root shard met on the way places the next piece, counting from
    /// <paramref name="iPhys"/>, on its centre (in the world, through the support frame); shards pinned to a piece by
    /// the binding place none. Returns the next piece index. <paramref name="nDebut"/> is not used: the walk always
    /// starts at the first triangle.
    /// </summary>
    public int majMeshToTris(Mesh hMesh, Matrix4x4 mat, int nDebut, int nCount, int iPhys, int nMesh)
    {
        _ = nDebut;
        if (hSupport is null || (uint)nMesh >= (uint)trisSubMeshes.Length) return iPhys;
        ReadOnlySpan<Vector3> vertices = hMesh.VertexSpan;
        Matrix4x4 support = Frame(hSupport.Transform);
        if (nCount < 1) return iPhys;
        List<tri2faces> shards = trisSubMeshes[nMesh];
        int count = Math.Min(nCount, shards.Count);
        int idx = iPhys, i = 0;
        for (int s = 0; s < hMesh.SubMeshCount && i < count; s++)
        {
            ReadOnlySpan<int> indices = hMesh.GetTriangleSpan(s);
            for (int t = 0; t + 2 < indices.Length && i < count; t += 3, i++)
            {
                tri2faces shard = shards[i];
                Vector3[] corners = shard.sommets!;
                corners[0] = Vector3.Transform(vertices[indices[t]], mat);
                corners[1] = Vector3.Transform(vertices[indices[t + 1]], mat);
                corners[2] = Vector3.Transform(vertices[indices[t + 2]], mat);
                shard.UpdateBarycentre();
                if (bPhys_Active || !shard.bRacinePhys || shard.nReperePhys_B >= 0) continue;
                if (idx < tPhys_elts.Count) tPhys_elts[idx].Transform.Position = Vector3.Transform(shard.vCentre, support);
                idx++;
            }
        }
        return idx;
    }

    /// <summary>
    /// Writes every shard's corners, scaled about its centre, into the shard mesh's positions. One scale serves a
    /// whole sub-mesh: that of its first shard. Texture coordinates, normals, tangents and indices stay as built.
    /// </summary>
    public void UpdateMesh_fromT2f()
    {
        if (hSupport?.GetComponent<MeshFilter>()?.Mesh is not { } mesh) return;
        if (shardVertices.Length != mesh.VertexCount) shardVertices = new Vector3[mesh.VertexCount];
        mesh.VertexSpan.CopyTo(shardVertices);
        int before = 0;
        foreach (List<tri2faces> shards in trisSubMeshes)
        {
            if (shards.Count > 0)
            {
                Vector3 scale = shards[0].vScale;
                for (int t = 0; t < shards.Count; t++)
                {
                    tri2faces shard = shards[t];
                    Vector3 c = shard.vCentre;
                    Vector3[] corners = shard.sommets!;
                    int at = 3 * (before + t);
                    if (at + 2 >= shardVertices.Length) break;
                    shardVertices[at] = c + scale * (corners[0] - c);
                    shardVertices[at + 1] = c + scale * (corners[1] - c);
                    shardVertices[at + 2] = c + scale * (corners[2] - c);
                }
            }
            before += shards.Count;
        }
        mesh.SetVertices(shardVertices);
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// One step of the build-up: the shards take the objects' current pose, then each is carried out from
    /// <see cref="MeshCenter"/> by 1 + <see cref="Creation_DistanceVariation"/> × <see cref="Creation_DistanceStart"/>
    /// and turned about it by what <see cref="Creation_SpeedRotationVariation"/> leaves of its group's angles, at the
    /// scale <see cref="Creation_ScaleVariation"/> gives, all at the progress <see cref="nProgressionApparition"/>.
    /// Shows the support while the build-up runs.
    /// </summary>
    public void UpdateT2fApparition()
    {
        if (hSupport is null) return;
        if (!hSupport.ActiveSelf && nProgressionApparition < 1f) hSupport.SetActive(true);
        int running = 0, k = 0;
        foreach (SceneObject? model in Models)
        {
            if (model is null) continue;
            if (k >= trisSubMeshes.Length) break;
            if (CurrentMesh(model, k) is { } mesh)
                running = majMeshToTris(mesh, SourceMatrix(model, k), 0, mesh.IndexCount / 3, running, k);

            float p = nProgressionApparition;
            float r = Creation_SpeedRotationVariation.Evaluate(p);
            float v = Creation_DistanceVariation.Evaluate(p);
            float s = Creation_ScaleVariation.Evaluate(p);
            Vector3 d = (MeshCenter ?? SceneObject).Transform.Position - Transform.Position;
            float e = 1f - r;
            float grow = 1f + v * Creation_DistanceStart;
            // Each group scales by K and turns about the point d: to d's frame, scale and turn, back.
            Matrix4x4 toCentre = Matrix4x4.CreateTranslation(-d);
            if (groupMatrices.Length != tCreation_MatricesRot.Length) groupMatrices = new Matrix4x4[tCreation_MatricesRot.Length];
            for (int g = 0; g < groupMatrices.Length; g++)
                groupMatrices[g] = toCentre * MathUtil.TRS(d, Rotations.Euler(e * tCreation_MatricesRot[g]), new Vector3(grow));
            Matrix4x4 unturned = toCentre * MathUtil.TRS(d, Quaternion.Identity, new Vector3(grow));
            var scale = new Vector3(s);
            foreach (tri2faces shard in trisSubMeshes[k])
            {
                int g = shard.nGroupeRotation;
                shard.MoveTo(Vector3.Transform(shard.vCentre, (uint)g < (uint)groupMatrices.Length ? groupMatrices[g] : unturned));
                shard.SetScale(scale);
            }
            k++;
        }
    }

    /// <summary>
    /// The matrix that takes source object <paramref name="model"/>'s mesh (the <paramref name="k"/>-th non-null
    /// source) into this component's frame (world position and rotation, unscaled): its local-to-world matrix, or for
    /// a skinned source, whose baked pose already carries its scale, its world position and rotation alone.
    /// </summary>
    public Matrix4x4 SourceMatrix(SceneObject model, int k)
    {
        Transform t = model.Transform;
        bool skinned = k < tbSkinnedMesh.Length && tbSkinnedMesh[k];
        Matrix4x4 world = skinned ? Frame(t) : t.LocalToWorld;
        return world * Invert(Frame(Transform));
    }

    /// <summary>
    /// The mesh of source object <paramref name="model"/> as it stands now: its mesh filter's mesh, else its skinned
    /// renderer's current pose (baked into a mesh kept for that source), else null.
    /// </summary>
    public Mesh? CurrentMesh(SceneObject model, int k)
    {
        if (model.GetComponent<MeshFilter>()?.Mesh is { } mesh) return mesh;
        return model.GetComponent<SkinnedMeshRenderer>() is { } skinned ? BakeInto(k, skinned) : null;
    }

    private void FollowPieces(int k)
    {
        int count = tPhys_elts.Count;
        if (piecePositions.Length < count) piecePositions = new Vector3[count];
        Matrix4x4 toSupport = Invert(Frame(hSupport!.Transform));
        for (int i = 0; i < count; i++) piecePositions[i] = Vector3.Transform(tPhys_elts[i].Transform.Position, toSupport);
        float p = nProgressionDisparition;
        var scale = new Vector3(ScaleVariation.Evaluate(p));
        foreach (tri2faces shard in trisSubMeshes[k])
        {
            shard.SetScale(scale);
            int a = shard.nReperePhys_A;
            if (ApproximateTrianglesMoves && !shard.bRacinePhys)
            {
                int b = shard.nReperePhys_B;
                if ((uint)a >= (uint)count || (uint)b >= (uint)count) continue;
                Vector3 pa = piecePositions[a], pb = piecePositions[b], t = shard.vOffsetPhys;
                // Height slides from the shard's own offset to halfway between its pieces as it shrinks away.
                shard.MoveTo(new Vector3(pa.X + (pb.X - pa.X) * t.X, pa.Y + (pb.Y - pa.Y) * (0.5f * p + t.Y * (1f - p)),
                    pa.Z + (pb.Z - pa.Z) * t.Z));
            }
            else if ((uint)a < (uint)count) shard.MoveTo(piecePositions[a]);
        }
    }

    private Mesh BakeInto(int k, SkinnedMeshRenderer skinned)
    {
        if (baked.Length <= k) Array.Resize(ref baked, Math.Max(k + 1, Models.Length));
        Mesh mesh = baked[k] ??= new Mesh("Baked");
        skinned.BakeMesh(mesh);
        return mesh;
    }

    /// <summary>A transform's world position and rotation, without its scale.</summary>
    private static Matrix4x4 Frame(Transform t) => MathUtil.TRS(t.Position, t.Rotation, Vector3.One);

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
}
