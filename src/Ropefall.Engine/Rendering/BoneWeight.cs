namespace Ropefall.Engine.Rendering;

/// <summary>
/// The bones that move one vertex of a skinned mesh: up to four indices into the renderer's bones (and the mesh's
/// bind poses), each with its weight. Unused places have weight 0. The weights are meant to add up to 1; skinning
/// divides by their sum, so weights that add up to something else still blend in the same proportions, and a vertex
/// whose weights are all 0 stays with the renderer's own transform.
/// </summary>
public readonly record struct BoneWeight(int Bone0, float Weight0, int Bone1 = 0, float Weight1 = 0f,
    int Bone2 = 0, float Weight2 = 0f, int Bone3 = 0, float Weight3 = 0f)
{
    /// <summary>A vertex moved by one bone alone.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);

    /// <summary>Sum of the four weights.</summary>
    public float Total => Weight0 + Weight1 + Weight2 + Weight3;
}
