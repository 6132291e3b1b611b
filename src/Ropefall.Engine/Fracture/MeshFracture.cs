using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Fracture;

/// <summary>
/// Makes its object a breakable piece. <see cref="ComputeFracture"/> cuts the piece's mesh (that of its
/// <see cref="MeshFilter"/>) into <see cref="FragmentCount"/> convex fragments, the Voronoi cells of seed points
/// spread inside the piece by the engine's shared random generator, so the same seed breaks a piece the same way.
/// Each fragment is a scene object with a dynamic <see cref="RigidBody"/> (mass = <see cref="Density"/> × its volume),
/// a convex <see cref="MeshCollider"/> and a <see cref="MeshRenderer"/> that draws the piece's surface with the
/// piece's materials and the new cut faces with <see cref="InsideMaterial"/>. The fragments are gathered under a new
/// object beside the piece (same parent, same local position and rotation, unit scale, the piece's layer and tag),
/// so they carry the piece's scale in their vertices and go with the piece's ancestors when those are destroyed;
/// the piece itself is deactivated. A closed convex mesh (a box, a slab, a rounded block) is cut exactly; any other
/// mesh is cut as its convex hull.
/// </summary>
public sealed class MeshFracture : Component
{
    /// <summary>The largest number of fragments one piece breaks into.</summary>
    public const int MaxFragments = 64;

    private readonly List<RigidBody> fragments = new();
    private bool reported;

    /// <summary>How many fragments the piece breaks into, 1 to <see cref="MaxFragments"/> (clamped). Default 12.</summary>
    public int FragmentCount { get; set; } = 12;

    /// <summary>
    /// Mass per volume of the fragments, in kilograms per cubic metre. Default 10, on the scale of the game's light
    /// props (a 2 × 3 × 0.3 m wall weighs 18 kg). A fragment weighs at least <see cref="MinFragmentMass"/>.
    /// </summary>
    public float Density { get; set; } = 10f;

    /// <summary>Lightest fragment, in kilograms, so that slivers do not upset the contact solver. Default 0.01.</summary>
    public float MinFragmentMass { get; set; } = 0.01f;

    /// <summary>
    /// Material of the cut faces. Default none: a darker copy of the piece's first material, so the inside reads
    /// as inside.
    /// </summary>
    public Material? InsideMaterial { get; set; }

    /// <summary>
    /// Speed in metres per second at which each fragment starts away from the piece's centre, on top of the piece's
    /// own motion when it has a rigid body. Default 0: the fragments start as the piece moved.
    /// </summary>
    public float OutwardSpeed { get; set; }

    /// <summary>True once the piece has been replaced by its fragments.</summary>
    public bool IsFractured => FragmentRoot is not null;

    /// <summary>The object that holds the fragments, beside the piece; null before the fracture.</summary>
    public SceneObject? FragmentRoot { get; private set; }

    /// <summary>The fragments' rigid bodies, in the order they were made; empty before the fracture.</summary>
    public IReadOnlyList<RigidBody> Fragments => fragments;

    /// <summary>
    /// Replaces the piece by its fragments now. A piece breaks once: later calls do nothing and return false, as does
    /// a piece without a mesh that encloses some volume (it stays whole, with one error line however often it is
    /// asked; it breaks once it is given such a mesh). Returns true when this call made the fragments.
    /// </summary>
    public bool ComputeFracture()
    {
        if (IsFractured || IsDestroyed) return false;
        SceneObject piece = SceneObject;
        Transform pt = piece.Transform;
        Mesh? mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null || mesh.IndexCount < 12)
        {
            Fail("the piece has no mesh to cut");
            return false;
        }

        // The fragments' frame: the piece's placement without its scale, which goes into the vertices.
        Matrix4x4 toRoot = Matrix4x4.CreateScale(pt.LocalScale);
        var clipper = new SolidClipper();
        var solid = new ConvexSolid();
        if (!PieceSolid.Build(mesh, toRoot, clipper, solid))
        {
            Fail("the piece's mesh encloses no volume");
            return false;
        }
        int outerMaterials = mesh.SubMeshCount;
        List<(ConvexSolid Cell, float Volume, Vector3 Centre)> cells = Cut(solid, clipper, outerMaterials);
        if (cells.Count == 0)
        {
            Fail("the piece's mesh could not be cut");
            return false;
        }

        Material?[] materials = Materials(outerMaterials);
        SceneObject root = MakeRoot(piece);
        FragmentRoot = root;
        Transform rt = root.Transform;

        // The piece's motion carries over to its fragments.
        RigidBody? body = GetComponent<RigidBody>();
        bool moving = body is not null && body.IsInWorld && !body.IsKinematic;
        Vector3 velocity = moving ? body!.Velocity : Vector3.Zero;
        Vector3 spin = moving ? body!.AngularVelocity : Vector3.Zero;
        Vector3 spinCentre = moving ? body!.WorldCenterOfMass : Vector3.Zero;
        solid.Measure(out Vector3 pieceCentre);

        for (int i = 0; i < cells.Count; i++)
        {
            (ConvexSolid cell, float volume, Vector3 centre) = cells[i];
            var o = new SceneObject($"Fragment{i}", Engine, dormant: false) { Layer = piece.Layer, Tag = piece.Tag };
            o.Transform.SetParent(rt, false);
            o.Transform.LocalPosition = centre;

            RigidBody rb = o.AddComponent<RigidBody>();
            rb.Mass = MathF.Max(MathF.Max(Density, 0f) * volume, MathF.Max(MinFragmentMass, 1e-4f));
            Vector3 world = rt.TransformPoint(centre);
            Vector3 v = velocity + Vector3.Cross(spin, world - spinCentre);
            if (OutwardSpeed != 0f) v += OutwardSpeed * MathUtil.NormalizedOrZero(rt.TransformVector(centre - pieceCentre));
            rb.Velocity = v;
            rb.AngularVelocity = spin;

            MeshRenderer renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = FragmentMesh(cell, centre, outerMaterials, $"{mesh.Name} fragment {i}");
            renderer.Materials = materials;
            Vector3[] corners = Corners(cell, centre, out (int, int, int)[] surface);
            o.AddComponent<MeshCollider>().SetConvexPolyhedron(corners, surface);
            fragments.Add(rb);
        }

        piece.SetActive(false);
        root.SetActive(true);
        return true;
    }

    private void Fail(string problem)
    {
        if (reported) return;
        reported = true;
        Log.Error($"{SceneObject.Path}: {nameof(MeshFracture)}: {problem}; it stays whole");
    }

    /// <summary>The Voronoi cells of the solid, with their volumes and centroids; slivers are left out.</summary>
    private List<(ConvexSolid, float, Vector3)> Cut(ConvexSolid solid, SolidClipper clipper, int capMaterial)
    {
        int count = Math.Clamp(FragmentCount, 1, MaxFragments);
        float total = solid.Volume();
        var cells = new List<(ConvexSolid, float, Vector3)>(count);
        List<Vector3> seeds = VoronoiCells.Seeds(solid, count, Engine.Random);
        var voronoi = new VoronoiCells(clipper);
        for (int i = 0; i < seeds.Count; i++)
        {
            var cell = new ConvexSolid();
            if (!voronoi.Cell(solid, seeds, i, capMaterial, cell)) continue;
            float volume = cell.Measure(out Vector3 centre);
            if (volume <= total * 1e-6f) continue;
            cells.Add((cell, volume, centre));
        }
        return cells;
    }

    /// <summary>The fragments' material slots: the piece's, one per sub-mesh, then the inside material.</summary>
    private Material?[] Materials(int outer)
    {
        Renderer? renderer = GetComponent<Renderer>();
        var slots = new Material?[outer + 1];
        for (int s = 0; s < outer; s++) slots[s] = renderer?.GetMaterial(s);
        Material? inside = InsideMaterial;
        if (inside is null && slots[0] is { } first)
        {
            inside = first.Clone();
            inside.Name = first.Name + " (inside)";
            inside.Color = first.Color.Scaled(0.6f);
        }
        slots[outer] = inside;
        return slots;
    }

    /// <summary>The inactive holder of the fragments, placed like the piece without its scale.</summary>
    private SceneObject MakeRoot(SceneObject piece)
    {
        Transform pt = piece.Transform;
        var root = new SceneObject(piece.Name + " Fragments", Engine, dormant: false) { Layer = piece.Layer, Tag = piece.Tag };
        root.SetActive(false);
        Scene? scene = piece.Scene;
        if (pt.Parent is not null)
        {
            root.Transform.SetParent(pt.Parent, false);
            root.Transform.SetSiblingIndex(pt.SiblingIndex + 1);
        }
        else if (scene is not null && root.Scene != scene)
        {
            root.Scene?.RemoveRoot(root);
            scene.AddRoot(root);
            root.SetSceneOfRoot(scene);
        }
        root.Transform.SetLocalPositionAndRotation(pt.LocalPosition, pt.LocalRotation);
        return root;
    }

    /// <summary>
    /// The fragment's mesh around its centre: a vertex per face corner, sub-mesh s for the piece's surface of its
    /// sub-mesh s, and the last for the cut faces.
    /// </summary>
    private static Mesh FragmentMesh(ConvexSolid cell, Vector3 centre, int outerMaterials, string name)
    {
        int vertexCount = cell.Corners.Count;
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        int[] counts = new int[outerMaterials + 1];
        int[] bases = new int[cell.Faces.Count];
        int v = 0;
        for (int fi = 0; fi < cell.Faces.Count; fi++)
        {
            SolidFace f = cell.Faces[fi];
            bases[fi] = v;
            for (int k = 0; k < f.Count; k++, v++)
            {
                SolidCorner c = cell.Corners[f.First + k];
                positions[v] = cell.Positions[c.Position] - centre;
                normals[v] = c.Normal;
                uvs[v] = c.Uv;
            }
            counts[f.Material] += (f.Count - 2) * 3;
        }
        int[][] triangles = new int[counts.Length][];
        for (int s = 0; s < counts.Length; s++) triangles[s] = new int[counts[s]];
        int[] filled = new int[counts.Length];
        for (int fi = 0; fi < cell.Faces.Count; fi++)
        {
            SolidFace f = cell.Faces[fi];
            int b = bases[fi];
            int[] list = triangles[f.Material];
            ref int at = ref filled[f.Material];
            for (int k = 1; k + 1 < f.Count; k++)
            {
                list[at++] = b;
                list[at++] = b + k;
                list[at++] = b + k + 1;
            }
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.Normals = normals;
        mesh.Uvs = uvs;
        for (int s = 0; s < triangles.Length; s++) mesh.SetTriangles(triangles[s], s);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The distinct corners of the cell around its centre, whose hull is the fragment's collider, and the cell's
    /// faces as triangles over them.
    /// </summary>
    private static Vector3[] Corners(ConvexSolid cell, Vector3 centre, out (int, int, int)[] triangles)
    {
        int[] index = new int[cell.Positions.Count];
        Array.Fill(index, -1);
        var points = new List<Vector3>();
        int count = 0;
        foreach (SolidFace f in cell.Faces) count += f.Count - 2;
        triangles = new (int, int, int)[count];
        int t = 0;
        foreach (SolidFace f in cell.Faces)
        {
            for (int k = 0; k < f.Count; k++)
            {
                int p = cell.Corners[f.First + k].Position;
                if (index[p] >= 0) continue;
                index[p] = points.Count;
                points.Add(cell.Positions[p] - centre);
            }
            int a = index[cell.Corners[f.First].Position];
            for (int k = 1; k + 1 < f.Count; k++)
                triangles[t++] = (a, index[cell.Corners[f.First + k].Position], index[cell.Corners[f.First + k + 1].Position]);
        }
        return points.ToArray();
    }
}
