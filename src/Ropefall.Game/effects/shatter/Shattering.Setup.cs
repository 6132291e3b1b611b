using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Effects.Shatter;

public sealed partial class Shattering
{
    /// <summary>Name of the shard mesh.</summary>
    public const string ShardMeshName = "MeshEclatable";

    /// <summary>
    /// Makes one shard per triangle of each source mesh (corners through its placement matrix), a physics piece on
    /// each randomly chosen root shard, the support object and the shard mesh (one sub-mesh per source, drawn with the
    /// source's first material), then poses everything on the objects as they are now, binds the other shards to
    /// their nearest pieces and leaves the support inactive. The three arrays run in parallel.
    /// </summary>
    public void CreateEclats(Mesh[] tMesh, Transform[] tTransf, Matrix4x4[] tMatr)
    {
        Log.Debug("Shattering Init Start");
        nbSommets = 0;
        trisSubMeshes = new List<tri2faces>[tMesh.Length];
        for (int j = 0; j < tMesh.Length; j++) trisSubMeshes[j] = [];

        int total = 0;
        foreach (Mesh m in tMesh) total += m.IndexCount / 3;
        int roots = Math.Min(MaxPhysElements, total / 8);
        var rootList = new List<int>(Math.Max(0, roots));
        FillRandomList(rootList, 0, total, roots);
        var rootSet = new HashSet<int>(rootList);

        // The support takes this object's world position and rotation, at the scene root, unscaled.
        hSupport = new SceneObject("Support_" + SceneObject.Name);
        hSupport.Transform.SetParent(Transform, false);
        hSupport.Transform.SetParent(null, true);
        hSupport.Transform.LocalScale = Vector3.One;

        Quaternion rotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;
        int n = 0;
        for (int j = 0; j < tMesh.Length; j++)
        {
            Mesh mesh = tMesh[j];
            ReadOnlySpan<Vector3> vertices = mesh.VertexSpan;
            ReadOnlySpan<Vector2> uvs = mesh.UvSpan;
            ReadOnlySpan<Vector3> normals = mesh.NormalSpan;
            ReadOnlySpan<Vector4> tangents = mesh.TangentSpan;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                ReadOnlySpan<int> indices = mesh.GetTriangleSpan(s);
                for (int i = 0; i + 2 < indices.Length; i += 3, n++)
                {
                    int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                    var shard = new tri2faces();
                    shard.SetVertices([Vector3.Transform(vertices[a], tMatr[j]), Vector3.Transform(vertices[b], tMatr[j]),
                        Vector3.Transform(vertices[c], tMatr[j])]);
                    shard.SetUV(Corner(uvs, a), Corner(uvs, b), Corner(uvs, c));
                    // Normals and tangents are each taken when the mesh has them: a mesh without tangents keeps its
                    // normals, and a shard without normals gets its face's (AttribueMesh).
                    int top = Math.Max(a, Math.Max(b, c));
                    if (top < normals.Length)
                        shard.SetNormals([tTransf[j].TransformDirection(normals[a]), tTransf[j].TransformDirection(normals[b]),
                            tTransf[j].TransformDirection(normals[c])]);
                    if (top < tangents.Length) shard.SetTangents([tangents[a], tangents[b], tangents[c]]);
                    shard.ComputeTris(n, DoubleFace);
                    shard.nGroupeRotation = GameRandom.Range(0, nCreationComplexitéRotation);
                    trisSubMeshes[j].Add(shard);
                    if (rootSet.Contains(n)) AddPhysElt(shard, j);
                }
            }
            nbSommets += mesh.VertexCount;
        }
        Transform.Rotation = rotation;

        MeshFilter filter = hSupport.AddComponent<MeshFilter>();
        MeshRenderer renderer = hSupport.AddComponent<MeshRenderer>();
        renderer.Materials = new Material?[tMesh.Length];

        var shardMesh = new Mesh(ShardMeshName);
        shardMesh.MarkDynamic();

        UpdatePhysElts();
        AttribueMesh(ref shardMesh);
        filter.Mesh = shardMesh;
        ApplyMaterial(renderer);
        AttribuePhysElts_T2f();
        hSupport.SetActive(false);
    }

    /// <summary>
    /// Adds to <paramref name="tListe"/> up to <paramref name="nQuantite"/> distinct random integers from
    /// <paramref name="nMin"/> (included) to <paramref name="nMaxExc"/> (excluded), drawn from the game's random
    /// numbers. Asking for more than the range holds is an error line and changes nothing. After 99,999 draws in one
    /// call no more are added, so the list may come out shorter.
    /// </summary>
    public static void FillRandomList(List<int> tListe, int nMin, int nMaxExc, int nQuantite)
    {
        if (nMaxExc - nMin < nQuantite)
        {
            Log.Error("FillRandomListe a besoin de trop d'éléments.");
            return;
        }
        if (nQuantite <= 0) return;
        int draws = 0;
        for (int q = 0; q < nQuantite; q++)
        {
            int v = GameRandom.Range(nMin, nMaxExc);
            draws++;
            while (tListe.Contains(v) && draws < 100000)
            {
                v = GameRandom.Range(nMin, nMaxExc);
                draws++;
            }
            if (draws <= 99999) tListe.Add(v);
        }
    }

    /// <summary>
    /// Makes <paramref name="hTriangle"/> the root of a new physics piece: an instance of the piece template under the
    /// support object, at the shard's centre offset by the support's position. <paramref name="nMesh"/> is not used.
    /// </summary>
    public void AddPhysElt(tri2faces hTriangle, int nMesh)
    {
        _ = nMesh;
        hTriangle.bRacinePhys = true;
        hTriangle.nReperePhys_A = tPhys_elts.Count;
        SceneObject piece = hModelPhys!.Instantiate();
        piece.Transform.SetParent(hSupport!.Transform, true);
        piece.Transform.Position = hTriangle.vCentre + hSupport.Transform.Position;
        tPhys_elts.Add(piece);
    }

    /// <summary>
    /// Fills <paramref name="hMesh"/> with every shard: one sub-mesh per source, three vertices per shard (shard n at
    /// 3n, 3n + 1, 3n + 2) with its texture coordinates, normals and tangents, and its 3 or 6 indices. A shard without
    /// normals gets its face's normal, one without tangents zero tangents, one without texture coordinates zero ones.
    /// </summary>
    public void AttribueMesh(ref Mesh hMesh)
    {
        int total = 0;
        foreach (List<tri2faces> list in trisSubMeshes) total += list.Count;
        int v = 3 * total;
        var positions = new Vector3[v];
        var normals = new Vector3[v];
        var tangents = new Vector4[v];
        var uvs = new Vector2[v];
        hMesh.SubMeshCount = Math.Max(1, trisSubMeshes.Length);
        int before = 0;
        for (int s = 0; s < trisSubMeshes.Length; s++)
        {
            List<tri2faces> list = trisSubMeshes[s];
            int per = DoubleFace ? 6 : 3;
            int[] indices = new int[per * list.Count];
            for (int t = 0; t < list.Count; t++)
            {
                tri2faces shard = list[t];
                Vector3[] corners = shard.sommets!;
                Vector3 face = MathUtil.NormalizedOrZero(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
                for (int k = 0; k < 3; k++)
                {
                    int at = 3 * (before + t) + k;
                    positions[at] = corners[k];
                    uvs[at] = shard.uvs is { Length: 3 } u ? u[k] : Vector2.Zero;
                    normals[at] = shard.norms is { Length: 3 } nn ? nn[k] : face;
                    tangents[at] = shard.tangents is { Length: 3 } tt ? tt[k] : Vector4.Zero;
                }
                int[] own = shard.tris!;
                for (int i = 0; i < per && i < own.Length; i++) indices[per * t + i] = own[i];
            }
            hMesh.SetVertices(positions);
            hMesh.SetTriangles(indices, s);
            before += list.Count;
        }
        hMesh.SetUvs(uvs);
        hMesh.SetNormals(normals);
        hMesh.SetTangents(tangents);
        hMesh.RecalculateBounds();
    }

    /// <summary>Gives <paramref name="hMr"/>'s slot j the first material of source object j (mesh renderer, else skinned renderer).</summary>
    public void ApplyMaterial(Renderer hMr)
    {
        Material?[] slots = hMr.Materials;
        int j = 0;
        foreach (SceneObject? model in Models)
        {
            if (model is null) continue;
            Renderer? source = (Renderer?)model.GetComponent<MeshRenderer>() ?? model.GetComponent<SkinnedMeshRenderer>();
            if (source is not null && j < slots.Length) slots[j] = source.GetMaterial(0);
            j++;
        }
        hMr.Materials = slots;
    }

    /// <summary>
    /// Binds every shard that is not a root to its two nearest pieces A and B (ties go to the lower index), with the
    /// per-axis parameters that place its centre between them, clamped to −1.5..1.5. A shard whose two pieces stand on
    /// the same point is pinned to A and follows it like a root. With a single piece every shard is pinned to it;
    /// with none, nothing is bound. Everything is measured in the support's frame, where the shards follow the pieces.
    /// </summary>
    public void AttribuePhysElts_T2f()
    {
        int count = tPhys_elts.Count;
        if (count == 0 || hSupport is null) return;
        Matrix4x4 toSupport = Invert(Frame(hSupport.Transform));
        var pos = new Vector3[count];
        for (int i = 0; i < count; i++) pos[i] = Vector3.Transform(tPhys_elts[i].Transform.Position, toSupport);

        foreach (List<tri2faces> list in trisSubMeshes)
        {
            foreach (tri2faces shard in list)
            {
                if (shard.bRacinePhys) continue;
                Vector3 c = shard.vCentre;
                int a = Nearest(pos, c, -1);
                int b = count > 1 ? Nearest(pos, c, a) : a;
                if (Vector3.DistanceSquared(pos[a], pos[b]) < 1e-10f)
                {
                    shard.nReperePhys_A = shard.nReperePhys_B = a;
                    shard.bRacinePhys = true;
                    continue;
                }
                shard.nReperePhys_A = a;
                shard.nReperePhys_B = b;
                shard.vOffsetPhys = new Vector3(Offset(c.X, pos[a].X, pos[b].X), Offset(c.Y, pos[a].Y, pos[b].Y),
                    Offset(c.Z, pos[a].Z, pos[b].Z));
            }
        }
    }

    private static int Nearest(Vector3[] pos, Vector3 c, int skip)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < pos.Length; i++)
        {
            if (i == skip) continue;
            float d = Vector3.DistanceSquared(pos[i], c);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    // The t with c = a + t·(b − a), clamped; on an axis where a and b agree the shard keeps to a (t = 0, or ±1.5
    // when it lies off that line: either way it takes a's coordinate until they part).
    private static float Offset(float c, float a, float b)
    {
        float t = (c - a) / (b - a);
        return float.IsNaN(t) ? 0f : Math.Clamp(t, -1.5f, 1.5f);
    }

    private static Vector2 Corner(ReadOnlySpan<Vector2> uvs, int index) => index < uvs.Length ? uvs[index] : Vector2.Zero;
}
