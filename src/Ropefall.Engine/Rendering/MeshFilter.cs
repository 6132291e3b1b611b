namespace Ropefall.Engine.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;
    private bool ownCopy;

    /// <summary>The mesh in the object's local space, shared with whoever else uses it; null draws nothing. Default null.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ownCopy = false;
        }
    }

    /// <summary>
    /// This filter's own copy of its mesh, made on first use and put in the filter, so that changing it (reading and
    /// rewriting its vertices) does not touch other objects that share the original. Null when the filter has no mesh.
    /// </summary>
    public Mesh? GetOwnMesh()
    {
        if (mesh is null) return null;
        if (!ownCopy)
        {
            mesh = mesh.Clone();
            ownCopy = true;
        }
        return mesh;
    }
}
