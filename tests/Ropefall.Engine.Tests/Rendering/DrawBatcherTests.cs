using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class DrawBatcherTests
{
    private static MeshDraw Draw(Mesh mesh, Material material, Matrix4x4 world) => new(null!, mesh, 0, material, world);

    private static Color Unpack(uint c) =>
        Color.FromBytes((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    [Fact]
    public void DrawsSharingAState_AreMerged_InWorldSpace_EachVertexCarryingItsMaterialsLook()
    {
        // Cards facing the eye (at z = −20), so that none of their triangles faces away from it.
        Mesh card = Mesh.CreateQuad();
        var red = new Material("Red", Color.Red) { Rim = 0.7f, Gloss = 0.1f, EmissionColor = new Color(0.2f, 0.3f, 0.4f) };
        var flat = new Material("Flat", Color.Blue) { Unlit = true };
        var striped = new Material("Striped") { Texture = Texture.CreateStripes([Color.White, Color.Black], 2) };
        var twoSided = new Material("Leaf", Color.Green) { DoubleSided = true };
        // Turned, then stretched along the world's x: the normal must stay square to the card, not lean with the stretch.
        Matrix4x4 stretched = Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var draws = new List<MeshDraw>
        {
            Draw(card, red, stretched),
            Draw(card, striped, Matrix4x4.Identity),
            Draw(card, flat, Matrix4x4.CreateTranslation(-5f, 0f, 0f)),
            Draw(card, twoSided, Matrix4x4.Identity),
        };

        var batcher = new DrawBatcher();
        batcher.Build(draws, new Vector3(0f, 0f, -20f));

        Assert.Equal(3, batcher.Count);
        Assert.Equal(4 * 2, batcher.TriangleCount);
        DrawBatch[] all = Enumerable.Range(0, batcher.Count).Select(b => batcher[b]).ToArray();
        DrawBatch plain = Assert.Single(all, b => b.Texture is null && !b.DoubleSided);
        Assert.Equal(2 * card.VertexCount, plain.VertexCount);
        Assert.Single(all, b => ReferenceEquals(b.Texture, striped.Texture));
        Assert.Single(all, b => b.DoubleSided);

        // Nearest first: the flat card (20.6 m from the eye) before the red one (23.1 m).
        ReadOnlySpan<ushort> idx = plain.Indices;
        ReadOnlySpan<int> corners = card.GetTriangleSpan(0);
        for (int t = 0; t < corners.Length; t++)
        {
            int first = idx[corners.Length + t], second = idx[t];
            Vector3 p = Vector3.Transform(card.VertexSpan[corners[t]], stretched);
            Assert.True(Vector3.Distance(p, plain.Positions[first]) < 1e-5f);
            Assert.True(Vector3.Distance(card.VertexSpan[corners[t]] + new Vector3(-5f, 0f, 0f), plain.Positions[second]) < 1e-5f);
            Assert.Equal(Color.Red, Unpack(plain.Colors[first]));
            Assert.Equal(new Vector4(0.2f, 0.3f, 0.4f, 0.7f), plain.Looks[first]);
            Assert.Equal(new Vector2(0.1f, 0f), plain.Shading[first]);
            Assert.Equal(new Vector2(flat.Gloss, 1f), plain.Shading[second]);
            Assert.Equal(Color.Blue, Unpack(plain.Colors[second]));
            Assert.Equal(1f, plain.Normals[first].Length(), 4);
        }
        // The stretched card's edges stay square to its normal.
        int k = corners.Length;
        Vector3 n = plain.Normals[idx[k]];
        Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(plain.Positions[idx[k + 1]] - plain.Positions[idx[k]])), 4);
        Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(plain.Positions[idx[k + 2]] - plain.Positions[idx[k]])), 4);

        // A batch is unlit throughout only when every draw in it is, frame after frame in the same kept batches.
        Assert.All(all, b => Assert.False(b.AllUnlit));
        batcher.Build([Draw(card, flat, Matrix4x4.Identity), Draw(card, flat, Matrix4x4.CreateTranslation(2f, 0f, 0f))], new Vector3(0f, 0f, -20f));
        Assert.True(Assert.Single(Enumerable.Range(0, batcher.Count).Select(b => batcher[b])).AllUnlit);
        batcher.Build(draws, new Vector3(0f, 0f, -20f));
        Assert.All(Enumerable.Range(0, batcher.Count).Select(b => batcher[b]), b => Assert.False(b.AllUnlit));
    }

    [Fact]
    public void TrianglesFacingAwayFromTheEye_AreLeftOut_UnlessBothSidesAreDrawn()
    {
        Mesh cube = Mesh.CreateCube();
        var batcher = new DrawBatcher();
        var eye = new Vector3(0f, 0f, -20f);

        batcher.Build([Draw(cube, new Material("Box"), Matrix4x4.Identity)], eye);
        // Only the face towards the eye: the sides are seen edge-on from the front, the rest from behind.
        Assert.Equal(2, batcher.TriangleCount);
        Assert.All(batcher[0].Normals.ToArray(), n => Assert.Equal(-1f, n.Z, 4));

        // A mirrored box winds the other way on screen, as the GPU sees it: its inside shows (far face and sides).
        batcher.Build([Draw(cube, new Material("Box"), Matrix4x4.CreateScale(1f, 1f, -1f))], eye);
        Assert.Equal(10, batcher.TriangleCount);

        batcher.Build([Draw(cube, new Material("Glass") { DoubleSided = true }, Matrix4x4.Identity)], eye);
        Assert.Equal(12, batcher.TriangleCount);
    }

    [Fact]
    public void BlendedDraws_ComeLast_FarthestFirst_MergingOnlyWithTheirNeighbourInThatOrder()
    {
        Mesh quad = Mesh.CreateQuad();
        var glass = new Material("Glass", Color.White.WithAlpha(0.5f));
        var glow = new Material("Glow") { Blend = MaterialBlend.Additive };
        var solid = new Material("Solid");
        Matrix4x4 At(float z) => Matrix4x4.CreateTranslation(0f, 0f, z);
        var draws = new List<MeshDraw>
        {
            Draw(quad, glass, At(1f)), Draw(quad, glass, At(9f)), Draw(quad, glow, At(5f)), Draw(quad, glass, At(8f)),
            Draw(quad, solid, At(3f)),
        };

        var batcher = new DrawBatcher();
        batcher.Build(draws, Vector3.Zero);

        // Solid; then glass at 9 and 8 together, the glow at 5, the glass at 1.
        Assert.Equal(4, batcher.Count);
        Assert.False(batcher[0].Blended);
        Assert.Equal(new[] { 8, 4, 4 }, new[] { batcher[1].VertexCount, batcher[2].VertexCount, batcher[3].VertexCount });
        Assert.Equal(9f, batcher[1].Positions[0].Z, 4);
        Assert.Equal(8f, batcher[1].Positions[4].Z, 4);
        Assert.Equal(MaterialBlend.Additive, batcher[2].Blend);
        Assert.Equal(1f, batcher[3].Positions[0].Z, 4);
        Assert.All(Enumerable.Range(1, 3), b => Assert.True(batcher[b].Blended));
    }

    [Fact]
    public void TrianglesWithTwoCornersInOnePlace_AreLeftOut_AndAHugeMeshIsSplitBetweenBatches()
    {
        // A strip of 40,000 separate triangles (120,000 vertices), every other one with no area: folded to a point,
        // or with one of its three pairs of corners in one place, in turn.
        const int count = 40_000;
        var positions = new Vector3[count * 3];
        int[] triangles = new int[count * 3];
        for (int t = 0; t < count; t++)
        {
            positions[3 * t] = new Vector3(t, 0f, 0f);
            positions[3 * t + 1] = new Vector3(t + 1, 0f, 0f);
            positions[3 * t + 2] = new Vector3(t, 1f, 0f);
            for (int k = 0; k < 3; k++) triangles[3 * t + k] = 3 * t + k;
            if (t % 2 == 0) continue;
            if (t / 2 % 4 == 0) positions[3 * t + 1] = positions[3 * t + 2] = positions[3 * t];
            else if (t / 2 % 4 == 1) positions[3 * t + 1] = positions[3 * t];
            else if (t / 2 % 4 == 2) positions[3 * t + 2] = positions[3 * t + 1];
            else positions[3 * t] = positions[3 * t + 2];
        }
        var mesh = new Mesh("Strip") { Vertices = positions };
        mesh.SetTriangles(triangles, 0);

        var batcher = new DrawBatcher();
        // Drawn both sides, the triangles with no area are not left out as facing away.
        var paper = new Material("Paper");
        var ink = new Material("Ink") { DoubleSided = true };
        batcher.Build([Draw(mesh, paper, Matrix4x4.Identity), Draw(mesh, ink, Matrix4x4.Identity)], new Vector3(0f, 0f, 10f));

        Assert.Equal(2 * count / 2, batcher.TriangleCount);
        Assert.Equal(2 * count / 2 * 3, Enumerable.Range(0, batcher.Count).Sum(b => batcher[b].VertexCount));
        Assert.True(batcher.Count >= 2);
        for (int b = 0; b < batcher.Count; b++)
        {
            DrawBatch batch = batcher[b];
            Assert.InRange(batch.VertexCount, 1, DrawBatcher.MaxVertices);
            foreach (ushort i in batch.Indices) Assert.True(i < batch.VertexCount);
        }
        // The triangles keep their corners across the split: every one is a right triangle of unit legs.
        float area = 0f;
        for (int b = 0; b < batcher.Count; b++)
        {
            DrawBatch batch = batcher[b];
            for (int t = 0; t < batch.IndexCount; t += 3)
            {
                Vector3 a = batch.Positions[batch.Indices[t]], c = batch.Positions[batch.Indices[t + 1]], d = batch.Positions[batch.Indices[t + 2]];
                area += Vector3.Cross(c - a, d - a).Length() * 0.5f;
            }
        }
        Assert.Equal(count * 0.5f, area, 1f);
    }
}
