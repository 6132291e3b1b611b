using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public override Mesh? GetMesh()
    {
        if (filter is null || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
        return filter?.Mesh;
    }

    public override Matrix4x4 GetWorldMatrix() => Transform.LocalToWorld;
}
