using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// Draws round tubes along polylines given in world space (ropes). Each path becomes a tube of
/// <see cref="Radius"/> with rounded ends. Texture coordinates run once around the tube (u) and from 0 to 1 along
/// all paths together (v, by arc length), so a torn rope keeps its stripes where they were. The mesh is rebuilt
/// when the paths change, at most once per draw.
/// </summary>
public class TubeRenderer : Renderer
{
    private readonly List<Vector3> points = new();
    private readonly List<int> pathStarts = new();
    private readonly Mesh mesh = new("Tube");
    private readonly MeshBuilder builder = new();
    private bool dirty = true;
    private float radius = 0.05f;
    private int sides = 12;

    // One stripe texture serves every tube that keeps the default look.
    private static readonly Lazy<Texture> DefaultStripes =
        new(() => Texture.CreateStripes(Color.FromBytes(250, 238, 214), Color.FromBytes(226, 88, 62)));

    public TubeRenderer()
    {
        mesh.MarkDynamic();
        Material = new Material("Rope") { Texture = DefaultStripes.Value, Rim = 0.2f, Gloss = 0.3f };
    }

    /// <summary>Tube radius in metres. Default 0.05.</summary>
    public float Radius
    {
        get => radius;
        set { if (value != radius) { radius = value; dirty = true; } }
    }

    /// <summary>Number of sides around the tube (at least 3). Default 12.</summary>
    public int Sides
    {
        get => sides;
        set { int v = Math.Max(3, value); if (v != sides) { sides = v; dirty = true; } }
    }

    /// <summary>Number of paths set.</summary>
    public int PathCount => pathStarts.Count;

    /// <summary>Total number of points over all paths.</summary>
    public int PointCount => points.Count;

    /// <summary>Replaces all paths by one path through <paramref name="worldPoints"/> (world space, metres).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> worldPoints)
    {
        ClearPaths();
        AddPath(worldPoints);
    }

    /// <summary>Removes every path.</summary>
    public void ClearPaths()
    {
        points.Clear();
        pathStarts.Clear();
        dirty = true;
    }

    /// <summary>Adds a path through <paramref name="worldPoints"/> (world space, metres); paths of fewer than two points draw nothing.</summary>
    public void AddPath(ReadOnlySpan<Vector3> worldPoints)
    {
        pathStarts.Add(points.Count);
        foreach (Vector3 p in worldPoints) points.Add(p);
        dirty = true;
    }

    /// <summary>The points of path <paramref name="path"/>.</summary>
    public ReadOnlySpan<Vector3> GetPath(int path)
    {
        int start = pathStarts[path];
        int end = path + 1 < pathStarts.Count ? pathStarts[path + 1] : points.Count;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points)[start..end];
    }

    /// <summary>Gives the tube a new material of diagonal stripes in two colours (this renderer's own).</summary>
    public void SetStripeColors(Color a, Color b) => Material = CreateStripedMaterial(a, b);

    /// <summary>A lit material with a two-colour stripe texture.</summary>
    public static Material CreateStripedMaterial(Color a, Color b) =>
        new("Rope") { Texture = Texture.CreateStripes(a, b), Rim = 0.2f, Gloss = 0.3f };

    public override Mesh? GetMesh()
    {
        if (dirty) Rebuild();
        return mesh;
    }

    public override Matrix4x4 GetWorldMatrix() => Matrix4x4.Identity;

    /// <summary>Rebuilds the tube mesh from the current paths now.</summary>
    public void Rebuild()
    {
        dirty = false;
        builder.Clear();
        float total = 0f;
        for (int p = 0; p < PathCount; p++) total += TubeMesh.Length(GetPath(p));
        float along = 0f;
        for (int p = 0; p < PathCount; p++)
        {
            ReadOnlySpan<Vector3> path = GetPath(p);
            TubeMesh.AddTube(builder, path, radius, sides, along, total);
            along += TubeMesh.Length(path);
        }
        builder.Fill(mesh);
    }
}
