/*
 * Checks one triangular shard, tri2faces, by setting its corners, scale, position or normals and
 * reading the record's fields back. Shard() builds a fresh record on the corners A, B and C, whose
 * mean is (1, 1, 1), so expected results can be worked out by hand. Setters change the record in
 * place, which is why several tests hold on to an array and later compare by reference as well as
 * by value.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Game.Effects.Shatter;

namespace Ropefall.Game.Tests.Effects.Shatter;

/// <summary>The shard record: its corners and centre, its indices in the shard mesh and its scaled corners.</summary>
public class Tri2FacesTests
{
    private static readonly Vector3 A = new(0f, 0f, 0f), B = new(3f, 0f, 0f), C = new(0f, 3f, 3f);

    private static tri2faces Shard()
    {
        var t = new tri2faces();
        t.SetVertices(A, B, C);
        return t;
    }

    /// <summary>
    /// Counts on both sides of three, for the overload without UVs and the one with them.
    /// </summary>
    public static TheoryData<int, bool> WrongCounts => new() { { 4, false }, { 2, false }, { 0, false }, { 4, true }, { 2, true } };

    [Theory]
    [MemberData(nameof(WrongCounts))]
    public void SetVertices_RefusesAnArrayOfOtherThanThreeCorners_WithTheCountInTheMessage(int count, bool withUvs)
    {
        // The engine has to exist before the refused call, because the refusal is read back from
        // its error lines.
        using var engine = TestEngine.Create();
        tri2faces t = Shard();
        Vector3[] before = t.sommets!;
        var wrong = Enumerable.Range(0, count).Select(i => new Vector3(i, 9f, 9f)).ToArray();

        if (withUvs) t.SetVertices(wrong, new Vector2[count]);
        else t.SetVertices(wrong);

        Assert.Equal([$"error: Attribution de {count} sommets pour ce tri au lieu de 3"], engine.Errors());
        // A refused call leaves the earlier corners and centre in place; taking the wrong ones
        // would have put the centre's Y at 9.
        Assert.Same(before, t.sommets);
        AssertNear(new Vector3(1f, 1f, 1f), t.vCentre);
        Assert.Null(t.uvs);
    }

    [Fact]
    public void SetVertices_TakesTheArrayItself_AndItsCentreIsTheMeanOfTheCorners()
    {
        var t = new tri2faces();
        Vector3[] corners = [new(1f, 2f, 3f), new(4f, -2f, 0f), new(1f, 3f, -3f)];

        t.SetVertices(corners);
        corners[0] = new Vector3(100f, 0f, 0f); // the record sees it: the array is shared, not copied

        Assert.Same(corners, t.sommets);
        AssertNear(new Vector3(2f, 1f, 0f), t.vCentre); // computed when set
        t.UpdateBarycentre();
        AssertNear(new Vector3(35f, 1f / 3f, -1f), t.vCentre);
    }

    /// <summary>
    /// Shard n owns vertices 3n to 3n + 2, so n = 5 starts at 15. The second side repeats the
    /// triangle with its last two indices swapped (15, 17, 16), which reverses the winding.
    /// </summary>
    [Theory]
    [InlineData(5, false, new[] { 15, 16, 17 })]
    [InlineData(5, true, new[] { 15, 16, 17, 15, 17, 16 })]
    [InlineData(0, true, new[] { 0, 1, 2, 0, 2, 1 })]
    public void ComputeTris_IndexesTheShardsThreeVertices_AndTheirReverseWhenDoubleSided(int n, bool doubleFace, int[] expected)
    {
        tri2faces t = Shard();
        t.ComputeTris(n, doubleFace);
        Assert.Equal(expected, t.tris);
    }

    [Fact]
    public void ComputeTris_DoesNothingWithoutThreeCorners()
    {
        var t = new tri2faces();
        t.ComputeTris(5, true);
        Assert.Null(t.tris);
    }

    public static TheoryData<Vector3, Vector3[]> Scales => new()
    {
        { Vector3.One, [A, B, C] },
        { Vector3.Zero, [new(1f, 1f, 1f), new(1f, 1f, 1f), new(1f, 1f, 1f)] },
        // Per axis about the centre (1, 1, 1): x halved, y doubled, z flattened.
        { new Vector3(0.5f, 2f, 0f), [new(0.5f, -1f, 1f), new(2f, -1f, 1f), new(0.5f, 5f, 1f)] },
    };

    /// <summary>
    /// Each result is centre + (corner - centre) * scale. For B and the scale (0.5, 2, 0), the
    /// offset (2, -1, -1) becomes (1, -2, 0), giving (2, -1, 1).
    /// </summary>
    [Theory]
    [MemberData(nameof(Scales))]
    public void GetVertices_ScalesTheCornersAboutTheCentre_InANewArray(Vector3 scale, Vector3[] expected)
    {
        tri2faces t = Shard();
        t.SetScale(scale);

        Vector3[] got = t.GetVertices();

        Assert.NotSame(t.sommets, got);
        for (int i = 0; i < 3; i++) AssertNear(expected[i], got[i], what: $"corner {i}");
        Assert.Equal(Matrix4x4.CreateScale(scale), t.matCalcul);
        Assert.Equal([A, B, C], t.sommets!); // the corners themselves are not scaled
    }

    [Fact]
    public void MoveTo_CarriesTheShardWhole_AndToItsOwnCentreChangesNothing()
    {
        tri2faces t = Shard();
        t.MoveTo(t.vCentre);
        Assert.Equal([A, B, C], t.sommets!);

        t.MoveTo(new Vector3(-4f, 10f, 2f));

        AssertNear(new Vector3(-4f, 10f, 2f), t.vCentre);
        // The target less the old centre: (-4, 10, 2) - (1, 1, 1).
        Vector3 shift = new(-5f, 9f, 1f);
        Assert.Equal([A + shift, B + shift, C + shift], t.sommets!);
        t.UpdateBarycentre();
        AssertNear(new Vector3(-4f, 10f, 2f), t.vCentre, what: "the centre stays the corners' mean");
    }

    public static TheoryData<Vector3[]?> BadNormals => new() { null, new Vector3[] { Vector3.UnitX, Directions.Up } };

    [Theory]
    [MemberData(nameof(BadNormals))]
    public void SetNormals_WithoutExactlyThree_GivesThreeZeroNormals(Vector3[]? normals)
    {
        tri2faces t = Shard();
        t.SetNormals(normals);
        // Null and a two-element array end alike, with three zero vectors; an array of exactly
        // three is kept by reference.
        Assert.Equal(new Vector3[3], t.norms);

        Vector3[] three = [Vector3.UnitX, Directions.Up, Vector3.UnitZ];
        t.SetNormals(three);
        Assert.Same(three, t.norms);
    }
}
