using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>
    /// The mesh drawn: that of the object's <see cref="MeshFilter"/>. Setting it puts the mesh in that filter, adding
    /// one when the object has none, so content can give a renderer its mesh in one line.
    /// </summary>
    public Mesh? Mesh
    {
        get => GetMesh();
        set
        {
            filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
            filter.Mesh = value;
        }
    }

    /// <summary>The mesh of the object's <see cref="MeshFilter"/>, or null when it has none.</summary>
    public override Mesh? GetMesh()
    {
        if (filter is null || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
        return filter?.Mesh;
    }

    /// <summary>The object's local-to-world matrix: the mesh is drawn where the object stands.</summary>
    public override Matrix4x4 GetWorldMatrix() => Transform.LocalToWorld;
}
