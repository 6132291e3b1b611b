using System.Numerics;
using Ropefall.Engine;

namespace Ropefall.Game.Effects.Shatter;

/// <summary>
/// One shard of a shattered mesh: a single triangle with its three corners and their surface attributes, its centre,
/// the vertex indices it is drawn with in the shard mesh (once, or twice with the winding reversed when double-sided),
/// its binding to the physics pieces that carry it after an explosion, its scale about its centre and its rotation
/// group for the build-up animation. Plain data with small geometric operations; it owns no engine objects.
/// Positions are in the frame of the <see cref="Shattering"/> component that holds the shard.
/// </summary>
public sealed class tri2faces
{
    /// <summary>The three corner positions (exactly 3 once set); null until set.</summary>
    public Vector3[]? sommets;

    /// <summary>Tangent of each corner (xyz direction, w handedness), as stored in the source mesh; null when it has none.</summary>
    public Vector4[]? tangents;

    /// <summary>Normal of each corner; null when the source mesh gave none.</summary>
    public Vector3[]? norms;

    /// <summary>Texture coordinate of each corner; null until set.</summary>
    public Vector2[]? uvs;

    /// <summary>The centre: the mean of the three corners. Default (0, 0, 0).</summary>
    public Vector3 vCentre;

    /// <summary>Vertex indices of this shard in the shard mesh: 3, or 6 when double-sided; null until computed.</summary>
    public int[]? tris;

    /// <summary>The shard follows a physics piece directly (it is that piece's root, or pinned to it). Default false.</summary>
    public bool bRacinePhys;

    /// <summary>Index of the first physics piece that carries the shard (for a root: its own piece); −1 for none.</summary>
    public int nReperePhys_A = -1;

    /// <summary>Index of the second physics piece (shards between two pieces only); −1 for none.</summary>
    public int nReperePhys_B = -1;

    /// <summary>Per-axis parameters that place the shard between pieces A and B: A + (B − A) ⊙ offset. Default zero.</summary>
    public Vector3 vOffsetPhys;

    /// <summary>Scale of the shard about its centre, per axis. Default (1, 1, 1).</summary>
    public Vector3 vScale = Vector3.One;

    /// <summary>Rotation group of the build-up animation. Default 0.</summary>
    public int nGroupeRotation;

    /// <summary>Scratch matrix of <see cref="GetVertices"/>: the pure scale matrix of <see cref="vScale"/>. All zero at first.</summary>
    public Matrix4x4 matCalcul;

    /// <summary>
    /// Takes <paramref name="v3s"/> itself (not a copy) as the corners and recomputes the centre. An array that does
    /// not hold exactly three positions is refused with an error line and the shard keeps its corners.
    /// </summary>
    public void SetVertices(Vector3[] v3s)
    {
        if (!HasThree(v3s)) return;
        sommets = v3s;
        UpdateBarycentre();
    }

    /// <summary>As <see cref="SetVertices(Vector3[])"/>, and takes <paramref name="uvs_in"/> as the texture coordinates.</summary>
    public void SetVertices(Vector3[] v3s, Vector2[] uvs_in)
    {
        if (!HasThree(v3s)) return;
        sommets = v3s;
        uvs = uvs_in;
        UpdateBarycentre();
    }

    /// <summary>Sets the three corners (a new array) and recomputes the centre.</summary>
    public void SetVertices(Vector3 v1, Vector3 v2, Vector3 v3)
    {
        sommets = [v1, v2, v3];
        UpdateBarycentre();
    }

    /// <summary>Sets the three corners and their texture coordinates (new arrays) and recomputes the centre.</summary>
    public void SetVertices(Vector3 v1, Vector3 v2, Vector3 v3, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        SetVertices(v1, v2, v3);
        uvs = [uv1, uv2, uv3];
    }

    /// <summary>Sets the three texture coordinates (a new array).</summary>
    public void SetUV(Vector2 v1, Vector2 v2, Vector2 v3) => uvs = [v1, v2, v3];

    /// <summary>Takes <paramref name="uvs_in"/> as the texture coordinates.</summary>
    public void SetUV(Vector2[]? uvs_in) => uvs = uvs_in;

    /// <summary>Takes <paramref name="norms_in"/> when it holds exactly three normals; otherwise three zero normals.</summary>
    public void SetNormals(Vector3[]? norms_in) => norms = norms_in is { Length: 3 } ? norms_in : new Vector3[3];

    /// <summary>Takes <paramref name="tangs"/> as the corners' tangents.</summary>
    public void SetTangents(Vector4[]? tangs) => tangents = tangs;

    /// <summary>Recomputes the centre: (corner 0 + corner 1 + corner 2) ÷ 3.</summary>
    public void UpdateBarycentre()
    {
        Vector3[] s = sommets!;
        Vector3 sum = s[0] + s[1] + s[2];
        vCentre = new Vector3(sum.X / 3f, sum.Y / 3f, sum.Z / 3f);
    }

    /// <summary>Sets the shard's scale about its centre.</summary>
    public void SetScale(Vector3 vScale_in) => vScale = vScale_in;

    /// <summary>Moves the shard rigidly so that its centre lands on <paramref name="vPos"/>; shape and size are kept.</summary>
    public void MoveTo(Vector3 vPos)
    {
        Vector3 shift = vPos - vCentre;
        if (sommets is { } s)
            for (int i = 0; i < s.Length; i++) s[i] += shift;
        vCentre = vPos;
    }

    /// <summary>
    /// A new array of the three corners scaled about the centre: centre + scale ⊙ (corner − centre). Sets
    /// <see cref="matCalcul"/> to the scale matrix on the way.
    /// </summary>
    public Vector3[] GetVertices()
    {
        matCalcul = Matrix4x4.CreateScale(vScale);
        Vector3[] s = sommets!;
        var result = new Vector3[3];
        for (int i = 0; i < 3; i++) result[i] = vCentre + Vector3.Transform(s[i] - vCentre, matCalcul);
        return result;
    }

    /// <summary>
    /// The shard's indices in the shard mesh, whose vertices 3n, 3n + 1 and 3n + 2 hold shard n's corners:
    /// (3n, 3n + 1, 3n + 2), followed when <paramref name="bDoubleFace"/> by (3n, 3n + 2, 3n + 1), the same corners
    /// wound the other way so the back shows too. Does nothing until the shard has three corners.
    /// </summary>
    public void ComputeTris(int numTri, bool bDoubleFace)
    {
        if (sommets is not { Length: 3 }) return;
        int a = 3 * numTri;
        tris = bDoubleFace ? [a, a + 1, a + 2, a, a + 2, a + 1] : [a, a + 1, a + 2];
    }

    /// <summary>Does nothing: a shard has exactly its three corners.</summary>
    public void AddVertex(Vector3 v3) => _ = v3;

    /// <summary>Does nothing: shards are moved and scaled, never turned.</summary>
    public void Rotate(Vector3 vRot) => _ = vRot;

    private static bool HasThree(Vector3[] v3s)
    {
        if (v3s is { Length: 3 }) return true;
        Log.Error("Attribution de " + (v3s?.Length ?? 0) + " sommets pour ce tri au lieu de 3");
        return false;
    }
}
