namespace Ropefall.Engine.Rendering;

/// <summary>
/// Everything the 3D pass draws this frame: each sub-mesh of every active, enabled <see cref="Renderer"/> with the
/// material of its slot (empty slots and invisible materials draw nothing).
/// </summary>
public static class SceneDrawList
{
    // The renderers found this frame, kept between frames so that a frame leaves no garbage.
    [ThreadStatic] private static List<Renderer>? renderers;

    /// <summary>Appends this frame's draws of <paramref name="engine"/>'s loaded scenes.</summary>
    public static void Collect(Engine engine, List<MeshDraw> draws)
    {
        List<Renderer> found = renderers ??= new List<Renderer>();
        found.Clear();
        engine.FindComponents(found);
        foreach (Renderer r in found)
        {
            if (!r.IsActiveAndEnabled) continue;
            Mesh? mesh = r.GetMesh();
            if (mesh is null || mesh.VertexCount == 0) continue;
            var world = r.GetWorldMatrix();
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                Material? m = r.GetMaterial(s);
                if (m is not null && !m.Invisible) draws.Add(new MeshDraw(r, mesh, s, m, world));
            }
        }
        found.Clear();
    }
}
