using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for generated meshes. Triangles are turned to face the way their vertex
/// normals point, so generators never have to get the winding right by hand.
/// </summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Triangles = new();

    // Working lists kept for the generators that need them per call (tube paths), so that rebuilding allocates nothing.
    internal readonly List<Vector3> PathPoints = new(), PathTangents = new(), PathNormals = new();

    public int Count => Positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        Colors.Add(color);
        return Add(position, normal, uv);
    }

    /// <summary>Adds triangle (a, b, c), clockwise from the side its vertex normals face; degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 pa = Positions[a];
        Vector3 cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        Vector3 n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(cross, n) < 0) (b, c) = (c, b);
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d (corners in order around it) as two triangles.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Connects two rows of equal length as a strip of quads.</summary>
    public void Strip(int rowA, int rowB, int length)
    {
        for (int i = 0; i + 1 < length; i++) Quad(rowA + i, rowA + i + 1, rowB + i + 1, rowB + i);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        Fill(mesh);
        return mesh;
    }

    /// <summary>Writes everything into <paramref name="mesh"/> as one sub-mesh.</summary>
    public void Fill(Mesh mesh)
    {
        mesh.SubMeshCount = 1;
        // Drop the old triangles first when the vertex array shrinks, so they are never checked against it.
        if (Positions.Count < mesh.VertexCount) mesh.SetTriangles(ReadOnlySpan<int>.Empty, 0);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Positions));
        // Written into the mesh's own arrays when the counts are unchanged: a mesh rebuilt every frame allocates nothing.
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Normals));
        mesh.SetUvs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Uvs));
        mesh.SetColors(Colors.Count == Positions.Count ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Colors) : ReadOnlySpan<Color>.Empty);
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Triangles), 0);
        mesh.RecalculateBounds();
    }

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Uvs.Clear();
        Colors.Clear();
        Triangles.Clear();
    }
}
