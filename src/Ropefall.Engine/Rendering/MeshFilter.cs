namespace Ropefall.Engine.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh in the object's local space; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }
}
