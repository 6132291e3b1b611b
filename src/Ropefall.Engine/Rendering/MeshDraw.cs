using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>One sub-mesh to draw with one material and a local-to-world matrix (row vectors).</summary>
public readonly record struct MeshDraw(Component Source, Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World);
