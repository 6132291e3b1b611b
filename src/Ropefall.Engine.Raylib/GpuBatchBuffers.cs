using System.Numerics;
using Ropefall.Engine.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// Vertex buffers kept on the GPU for the frame's batches, one per batch slot: each frame's batch is written into the
/// buffers of its slot in place. A slot grows (to the next power of two) only when a batch outgrows it, so once warm
/// nothing is allocated or uploaded anew.
/// </summary>
internal sealed class GpuBatchBuffers : IDisposable
{
    private readonly List<RlMesh> slots = new();
    private readonly List<(int Vertices, int Indices)> capacity = new();

    /// <summary>The GPU mesh of slot <paramref name="slot"/> holding <paramref name="batch"/>, ready to draw.</summary>
    public RlMesh Upload(int slot, DrawBatch batch)
    {
        while (slots.Count <= slot)
        {
            slots.Add(default);
            capacity.Add((0, 0));
        }
        int vertices = batch.VertexCount, indices = batch.IndexCount;
        (int haveVertices, int haveIndices) = capacity[slot];
        if (vertices > haveVertices || indices > haveIndices)
        {
            if (haveVertices > 0) UnloadMesh(slots[slot]);
            int v = (int)Math.Min(DrawBatcher.MaxVertices, BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, 1024)));
            int i = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(indices, 3072));
            i -= i % 3;
            var mesh = new RlMesh { VertexCount = v, TriangleCount = i / 3 };
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocTangents();
            mesh.AllocTexCoords2();
            mesh.AllocIndices();
            UploadMesh(ref mesh, true);
            slots[slot] = mesh;
            capacity[slot] = (v, i);
        }
        RlMesh m = slots[slot];
        UpdateMeshBuffer(m, 0, batch.Positions, 0);
        UpdateMeshBuffer(m, 1, batch.Uvs, 0);
        UpdateMeshBuffer(m, 2, batch.Normals, 0);
        UpdateMeshBuffer(m, 3, batch.Colors, 0);
        UpdateMeshBuffer(m, 4, batch.Looks, 0);
        UpdateMeshBuffer(m, 5, batch.Shading, 0);
        UpdateMeshBuffer(m, 6, batch.Indices, 0);
        // Draw only what this frame's batch holds.
        m.VertexCount = vertices;
        m.TriangleCount = indices / 3;
        return m;
    }

    public void Dispose()
    {
        for (int s = 0; s < slots.Count; s++)
            if (capacity[s].Vertices > 0) UnloadMesh(slots[s]);
        slots.Clear();
        capacity.Clear();
    }
}
