using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// Base of the components that draw a mesh: material slots (slot i draws sub-mesh i) and the mesh with its
/// local-to-world matrix. The window host draws every active, enabled renderer of the loaded scenes.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] materials = { null };
    private bool[] ownCopies = { false };

    /// <summary>The material slots (a copy). Setting copies the array in; an empty array leaves one empty slot.</summary>
    public Material?[] Materials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value.Length == 0 ? new Material?[] { null } : (Material?[])value.Clone();
            ownCopies = new bool[materials.Length];
        }
    }

    /// <summary>Number of material slots (at least 1).</summary>
    public int MaterialCount => materials.Length;

    /// <summary>The material of slot 0 (shared with whoever else uses it).</summary>
    public Material? Material
    {
        get => materials[0];
        set
        {
            materials[0] = value;
            ownCopies[0] = false;
        }
    }

    /// <summary>The material of a slot, or null when the slot is empty or out of range.</summary>
    public Material? GetMaterial(int slot) => (uint)slot < (uint)materials.Length ? materials[slot] : null;

    /// <summary>
    /// This renderer's own copy of a slot's material, made on first use and put in the slot, so that changing it
    /// (a fade, a tint) does not touch other objects that share the original. An empty slot gets a new white material.
    /// </summary>
    public Material GetOwnMaterial(int slot = 0)
    {
        if ((uint)slot >= (uint)materials.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), $"The renderer has {materials.Length} material slots; {slot} was asked for.");
        if (!ownCopies[slot] || materials[slot] is null)
        {
            materials[slot] = materials[slot]?.Clone() ?? new Material("Default");
            ownCopies[slot] = true;
        }
        return materials[slot]!;
    }

    /// <summary>
    /// Puts a material that belongs to this renderer alone in <paramref name="slot"/>: <see cref="GetOwnMaterial"/>
    /// gives it back without copying it.
    /// </summary>
    protected void SetOwnMaterial(int slot, Material material)
    {
        if ((uint)slot >= (uint)materials.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), $"The renderer has {materials.Length} material slots; {slot} was asked for.");
        materials[slot] = material;
        ownCopies[slot] = true;
    }

    /// <summary>The mesh to draw now, or null.</summary>
    public abstract Mesh? GetMesh();

    /// <summary>
    /// The mesh to draw now as <paramref name="camera"/> shows it on a screen where a metre, one metre in front of the
    /// camera, covers <paramref name="pixelsAtOneMetre"/> pixels: a renderer that builds its mesh every frame may
    /// build it only as finely as that screen shows, its outline straying at most <paramref name="tolerancePixels"/>
    /// pixels from the full mesh. By default the same as <see cref="GetMesh()"/>.
    /// </summary>
    public virtual Mesh? GetMesh(Camera camera, float pixelsAtOneMetre, float tolerancePixels) => GetMesh();

    /// <summary>Local-to-world matrix of the mesh's vertices (row vectors).</summary>
    public abstract Matrix4x4 GetWorldMatrix();
}
