using System.Numerics;
using static Raylib_cs.Raylib;
using EngineMesh = Ropefall.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes: one Raylib mesh per sub-mesh, holding only the vertices that sub-mesh uses
/// (16-bit indices), or every corner on its own when it uses more than 65 535 vertices. A mesh is uploaded again
/// when its version changes: in place when only the vertex data changed, from scratch when its topology did.
/// Copies not drawn for a few seconds are freed.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 300;

    private sealed class Part
    {
        public RlMesh Mesh;
        public int[] Source = Array.Empty<int>();   // GPU vertex → engine vertex
        public bool Empty => Source.Length == 0;
    }

    private sealed class Entry
    {
        public int Version = -1, Topology = -1;
        public Part[] Parts = Array.Empty<Part>();
        public long LastUsed;
    }

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private long frame;

    /// <summary>Uploaded sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/>, or null when it has no triangles.</summary>
    public RlMesh? Get(EngineMesh mesh, int subMesh)
    {
        if (!entries.TryGetValue(mesh, out Entry? e))
        {
            e = new Entry();
            entries[mesh] = e;
        }
        e.LastUsed = frame;
        if (e.Topology != mesh.TopologyVersion) Rebuild(mesh, e);
        else if (e.Version != mesh.Version) Refresh(mesh, e);
        if ((uint)subMesh >= (uint)e.Parts.Length || e.Parts[subMesh].Empty) return null;
        return e.Parts[subMesh].Mesh;
    }

    /// <summary>Frees the copies that were not drawn lately; call once per frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (mesh, e) in entries.Where(kv => frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            Free(e);
            entries.Remove(mesh);
        }
    }

    private static void Rebuild(EngineMesh mesh, Entry e)
    {
        Free(e);
        ReadOnlySpan<Vector3> normals = Normals(mesh);
        e.Parts = new Part[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> tris = mesh.GetTriangleSpan(s);
            var part = new Part();
            e.Parts[s] = part;
            if (tris.Length == 0) continue;

            // Gather the vertices this sub-mesh uses, in order of first use.
            int[] map = new int[mesh.VertexCount];
            Array.Fill(map, -1);
            var used = new List<int>();
            foreach (int i in tris)
                if (map[i] < 0)
                {
                    map[i] = used.Count;
                    used.Add(i);
                }
            bool indexed = used.Count <= ushort.MaxValue;
            part.Source = indexed ? used.ToArray() : tris.ToArray();
            part.Mesh = new RlMesh { VertexCount = part.Source.Length, TriangleCount = tris.Length / 3 };
            part.Mesh.AllocVertices();
            part.Mesh.AllocNormals();
            part.Mesh.AllocTexCoords();
            part.Mesh.AllocColors();
            if (indexed)
            {
                part.Mesh.AllocIndices();
                Span<ushort> idx = part.Mesh.IndicesAs<ushort>();
                for (int k = 0; k < tris.Length; k++) idx[k] = (ushort)map[tris[k]];
            }
            Fill(mesh, part, normals);
            UploadMesh(ref part.Mesh, mesh.IsDynamic);
        }
        e.Topology = mesh.TopologyVersion;
        e.Version = mesh.Version;
    }

    private static void Refresh(EngineMesh mesh, Entry e)
    {
        ReadOnlySpan<Vector3> normals = Normals(mesh);
        foreach (Part part in e.Parts)
        {
            if (part.Empty) continue;
            Fill(mesh, part, normals);
            int n = part.Source.Length;
            UpdateMeshBuffer(part.Mesh, 0, new ReadOnlySpan<float>(part.Mesh.Vertices, n * 3), 0);
            UpdateMeshBuffer(part.Mesh, 1, new ReadOnlySpan<float>(part.Mesh.TexCoords, n * 2), 0);
            UpdateMeshBuffer(part.Mesh, 2, new ReadOnlySpan<float>(part.Mesh.Normals, n * 3), 0);
            UpdateMeshBuffer(part.Mesh, 3, new ReadOnlySpan<byte>(part.Mesh.Colors, n * 4), 0);
        }
        e.Version = mesh.Version;
    }

    private static void Fill(EngineMesh mesh, Part part, ReadOnlySpan<Vector3> normals)
    {
        ReadOnlySpan<Vector3> pos = mesh.VertexSpan;
        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        ReadOnlySpan<Rendering.Color> col = mesh.ColorSpan;
        bool hasUv = uv.Length == pos.Length, hasCol = col.Length == pos.Length;
        Span<Vector3> pv = part.Mesh.VerticesAs<Vector3>();
        Span<Vector3> nv = part.Mesh.NormalsAs<Vector3>();
        Span<Vector2> tv = part.Mesh.TexCoordsAs<Vector2>();
        Span<Raylib_cs.Color> cv = part.Mesh.ColorsAs<Raylib_cs.Color>();
        for (int k = 0; k < part.Source.Length; k++)
        {
            int i = part.Source[k];
            pv[k] = pos[i];
            nv[k] = normals[i];
            tv[k] = hasUv ? uv[i] : Vector2.Zero;
            cv[k] = hasCol ? col[i].ToRaylib() : Raylib_cs.Color.White;
        }
    }

    /// <summary>
    /// The mesh's normals (read in place, so a mesh rewritten every frame uploads without allocating), or smooth ones
    /// worked out from its triangles when it has none.
    /// </summary>
    private static ReadOnlySpan<Vector3> Normals(EngineMesh mesh)
    {
        if (mesh.NormalSpan.Length == mesh.VertexCount) return mesh.NormalSpan;
        EngineMesh copy = mesh.Clone();
        copy.RecalculateNormals();
        return copy.Normals;
    }

    private static void Free(Entry e)
    {
        foreach (Part p in e.Parts)
            if (!p.Empty) UnloadMesh(p.Mesh);
        e.Parts = Array.Empty<Part>();
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Free(e);
        entries.Clear();
    }
}
