/*
 * Tests glTF binary models in both directions. A small skinned model built in code is written with
 * GltfWriter, loaded back through the store, and compared part by part, then by the vertices it
 * yields in a bent pose. Further tests place the model through a content component and feed the
 * loader a file that is no model. A triangle assembled byte by byte, without the writer, checks
 * the conversion from glTF's frame: a round trip alone could not reveal an axis error that writer
 * and loader share.
 */
using System.Numerics;
using System.Text;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Content;

public class GltfModelTests
{
    /// <summary>
    /// Files store floats and loading converts between frames, so most geometry is compared within
    /// this margin. For rotations the half-angle is acos(0.9999), about 0.81 degrees, which doubles
    /// to the 1.6 below.
    /// </summary>
    private const float Tol = 1e-4f;

    // A rotation read back may be off by the angle whose half-angle cosine is 1 - Tol.
    private const float TolDegrees = 1.6f;

    /// <summary>
    /// A little worm: a root "Worm" holding a skinned "Body" and a bone chain "Base"/"Tip" (the tip 1 m above the base),
    /// four vertices up the body in two sub-meshes of two materials, a blend shape and a looping clip that bends the tip.
    /// </summary>
    private static Model Worm()
    {
        var skin = new Material("Worm/Skin", Color.FromHex("#FFAA33")) { DoubleSided = true };
        var glow = new Material("Worm/Glow", Color.White) { EmissionColor = new Color(0.5f, 0f, 0f) };
        // The root is moved and turned so that a mix-up of local and world space changes the
        // results.
        var root = new ModelNode("Worm") { Position = new Vector3(1, 2, 3), Rotation = Rotations.Euler(0, 30, 0) };
        var body = root.Add(new ModelNode("Body"));
        // The bones hang beside Body, not under it, so Worm is the common parent of the mesh and
        // its skeleton.
        var bottom = root.Add(new ModelNode("Base") { Position = new Vector3(0.1f, 0, 0) });
        // The uneven scale makes the bind pose more than a rotation and an offset.
        var tip = bottom.Add(new ModelNode("Tip") { Position = new Vector3(0, 1, 0), Scale = new Vector3(1, 1.5f, 1) });

        // The vertex arrays run in parallel, four entries each. The two bottom vertices follow
        // bone 0, the top one bone 1, and the third is split half and half, so blending between
        // bones is tested as well. One tangent has a negative w to show that its sign survives.
        var mesh = new Mesh("Worm/Body")
        {
            Vertices = new[] { new Vector3(-0.2f, 0, 0), new Vector3(0.2f, 0, 0), new Vector3(0, 1, 0.1f), new Vector3(0, 2, 0) },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(new Vector3(0, 0.2f, -1)), -Vector3.UnitZ },
            Tangents = new[] { new Vector4(1, 0, 0, 1), new Vector4(1, 0, 0, -1), new Vector4(0, 1, 0, 1), new Vector4(1, 0, 0, 1) },
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1) },
            Colors = new[] { Color.White, Color.Red, Color.Green, Color.Blue },
            BoneWeights = new[] { BoneWeight.Single(0), BoneWeight.Single(0), new BoneWeight(0, 0.5f, 1, 0.5f), BoneWeight.Single(1) },
        };
        // The order 0, 2, 1 makes the cross product of the edges point towards -Z, in line with
        // the normals.
        mesh.SetTriangles(new[] { 0, 2, 1 }, 0);
        mesh.SetTriangles(new[] { 1, 2, 3 }, 1);
        // The shape holds an offset per vertex, not a position: the two bottom vertices move 0.1
        // outwards and the upper two stay.
        mesh.AddBlendShape("Fat", new[] { new Vector3(-0.1f, 0, 0), new Vector3(0.1f, 0, 0), Vector3.Zero, Vector3.Zero });
        // Bind poses: from the body's space (the worm's) into each bone's, as the bones stand in the model.
        Matrix4x4 baseLocal = MathUtil.TRS(bottom.Position, bottom.Rotation, bottom.Scale);
        // System.Numerics multiplies row vectors, so the child's matrix stands left of its
        // parent's. The tip's origin lands at (0.1, 1, 0) in the worm's space.
        Matrix4x4 tipLocal = MathUtil.TRS(tip.Position, tip.Rotation, tip.Scale) * baseLocal;
        // The root's own pose is left out because Body has no offset from the root, so both share
        // one space. The inverse then takes a point such as (0.1, 0, 0) to the base bone's origin.
        Matrix4x4.Invert(baseLocal, out Matrix4x4 baseBind);
        Matrix4x4.Invert(tipLocal, out Matrix4x4 tipBind);
        // The order must match the Bones list below and the indices in the bone weights: 0 is
        // Base, 1 is Tip.
        mesh.BindPoses = new[] { baseBind, tipBind };
        body.Mesh = mesh;
        // Materials pair with sub-meshes by index: skin covers the first triangle, glow the
        // second.
        body.Materials.AddRange(new[] { skin, glow });
        body.Bones = new List<ModelNode> { bottom, tip };

        var model = new Model("models/Worm");
        model.Roots.Add(root);
        var clip = new AnimationClip("Wave") { Loop = true };
        // Track paths start below the model's root, so "Worm" is not part of them.
        var bend = new AnimationTrack("Base/Tip");
        bend.RotationKeys.Add(new QuaternionKey(0f, Quaternion.Identity));
        bend.RotationKeys.Add(new QuaternionKey(0.5f, Rotations.Euler(0, 0, 40)));
        bend.RotationKeys.Add(new QuaternionKey(1f, Quaternion.Identity));
        var slide = new AnimationTrack("Base");
        slide.PositionKeys.Add(new VectorKey(0f, new Vector3(0.1f, 0, 0)));
        // The last key is at 1 second, as in the other track, which sets the length expected after
        // loading.
        slide.PositionKeys.Add(new VectorKey(1f, new Vector3(0.4f, 0, -0.2f)));
        clip.Tracks.Add(bend);
        clip.Tracks.Add(slide);
        model.Clips.Add(clip);
        return model;
    }

    /// <summary>
    /// The file goes into the fixture's folder under the very path that is loaded, so the model
    /// passes through the store as real content does. A failed load throws here and does not reach
    /// the comparisons as null.
    /// </summary>
    private static Model WriteAndLoad(ContentFixture fx, Model model)
    {
        GltfWriter.WriteFile(model, Path.Combine(fx.Root, "models", "Worm.glb"));
        return fx.Store.Load<Model>("models/Worm") ?? throw new InvalidOperationException("the model did not load");
    }

    [Fact]
    public void AWrittenModel_ReadsBackAsTheSameModel()
    {
        using var fx = new ContentFixture();
        Model original = Worm();

        Model loaded = WriteAndLoad(fx, original);

        Assert.Empty(fx.Errors);
        Assert.Equal("models/Worm", loaded.Name);
        // The index of a node is used below: 0 is Worm, 1 Body, 2 Base and 3 Tip. Comparing the
        // names first makes sure that both arrays agree on this.
        ModelNode[] a = original.Nodes.ToArray(), b = loaded.Nodes.ToArray();
        Assert.Equal(a.Select(n => n.Name), b.Select(n => n.Name));
        for (int i = 0; i < a.Length; i++)
        {
            AssertNear(a[i].Position, b[i].Position);
            AssertNear(a[i].Rotation, b[i].Rotation, TolDegrees);
            AssertNear(a[i].Scale, b[i].Scale);
        }

        Mesh m0 = a[1].Mesh!, m1 = b[1].Mesh!;
        Assert.Equal(m0.SubMeshCount, m1.SubMeshCount);
        // Triangles are compared index for index, so both the winding and the starting corner must
        // survive the trip.
        for (int s = 0; s < m0.SubMeshCount; s++) Assert.Equal(m0.GetTriangles(s), m1.GetTriangles(s));
        for (int v = 0; v < m0.VertexCount; v++)
        {
            AssertNear(m0.VertexSpan[v], m1.VertexSpan[v]);
            AssertNear(m0.NormalSpan[v], m1.NormalSpan[v]);
            // Tangents, texture coordinates, colours and weights must match exactly, with no
            // margin. The chosen values allow it: 0, 0.5 and 1, for instance, survive turning v
            // into 1 - v without rounding.
            Assert.Equal(m0.TangentSpan[v], m1.TangentSpan[v]);
            Assert.Equal(m0.UvSpan[v], m1.UvSpan[v]);
            Assert.Equal(m0.ColorSpan[v], m1.ColorSpan[v]);
            Assert.Equal(m0.BoneWeightSpan[v], m1.BoneWeightSpan[v]);
        }
        for (int j = 0; j < 2; j++)
            Assert.True(Matrix4x4Near(m0.BindPoseSpan[j], m1.BindPoseSpan[j]), $"bind pose {j}");
        Assert.Equal(1, m1.BlendShapeCount);
        Assert.Equal("Fat", m1.GetBlendShapeName(0));
        // Vertex 1 has an offset in x, so a mirrored axis left undone for blend shapes would show
        // as a wrong sign.
        AssertNear(new Vector3(0.1f, 0, 0), m1.GetBlendShapeVertexSpan(0)[1]);

        Assert.Equal(new[] { "Base", "Tip" }, b[1].Bones!.Select(n => n.Name));
        // The bone must be the node of the loaded tree itself and not a copy with the same name.
        Assert.Same(b[2], b[1].Bones![0]);
        Material skin = b[1].Materials[0]!, glow = b[1].Materials[1]!;
        // A loaded material is named by the model's path, a slash and the name it was written
        // with, here "Worm/Skin".
        Assert.Equal("models/Worm/Worm/Skin", skin.Name);
        Assert.Equal(Color.FromHex("#FFAA33"), skin.Color);
        Assert.True(skin.DoubleSided);
        Assert.Equal(new Color(0.5f, 0f, 0f), glow.EmissionColor);
        // Only glow was given an emission, so black here shows that it did not spread to the other
        // material.
        Assert.Equal(Color.Black, skin.EmissionColor);

        AnimationClip clip = Assert.Single(loaded.Clips);
        Assert.Equal("Wave", clip.Name);
        Assert.True(clip.Loop);
        Assert.Equal(1f, clip.Length);
        AnimationTrack bend = clip.Tracks.Single(t => t.Path == "Base/Tip");
        Assert.Equal(new[] { 0f, 0.5f, 1f }, bend.RotationKeys.Select(k => k.Time));
        // The middle key carries the 40 degree bend; the outer two are identity and would hide a
        // lost or reversed rotation.
        AssertNear(Rotations.Euler(0, 0, 40), bend.RotationKeys[1].Value, TolDegrees);
        AssertNear(new Vector3(0.4f, 0, -0.2f), clip.Tracks.Single(t => t.Path == "Base").PositionKeys[1].Value);
    }

    /// <summary>
    /// Compares the sixteen elements one by one with an absolute margin, so large entries get no
    /// extra allowance.
    /// </summary>
    private static bool Matrix4x4Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > Tol) return false;
        return true;
    }

    [Fact]
    public void AnInstance_BendsLikeTheModelItWasWrittenFrom()
    {
        using var fx = new ContentFixture();
        Model original = Worm();
        Model loaded = WriteAndLoad(fx, original);

        // Puts a fresh instance into a fixed pose, turns on the blend shape, and returns the
        // renderer's vertices in world space. Running both models through it compares the combined
        // effect of nodes, weights, bind poses and blend shape.
        Vector3[] Bent(Model m)
        {
            SceneObject worm = m.Instantiate();
            // The instance's top object is the Worm node itself, so paths to the bones begin at
            // "Base".
            worm.Transform.Find("Base/Tip")!.LocalRotation = Rotations.Euler(0, 0, 60);
            worm.Transform.Find("Base")!.LocalPosition += new Vector3(0, 0.3f, 0);
            SkinnedMeshRenderer r = worm.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
            r.SetBlendShapeWeight(0, 1f);
            return r.GetMesh()!.Vertices.Select(v => Vector3.Transform(v, r.GetWorldMatrix())).ToArray();
        }

        // Vertices keep their index through the file, so the arrays can be compared pairwise.
        Vector3[] expected = Bent(original), actual = Bent(loaded);

        for (int i = 0; i < expected.Length; i++) AssertNear(expected[i], actual[i]);
        // The tip vertex rode the turned tip bone away from where the worm put it at rest.
        Vector3 rest = Vector3.Transform(new Vector3(0, 2, 0), MathUtil.TRS(new Vector3(1, 2, 3), Rotations.Euler(0, 30, 0), Vector3.One));
        // Without this check two models that both failed to bend would pass as equal. Vertex 3
        // belongs wholly to Tip and lies about 1 m above it, so the 60 degree turn and the 0.3
        // lift carry it roughly 0.9 m from its rest place.
        Assert.True(Vector3.Distance(rest, actual[3]) > 0.5f);
    }

    [Fact]
    public void AModel_IsPlacedByContent_WithItsRenderersAndBones()
    {
        using var fx = new ContentFixture();
        // Called only to put the file in place; the template below finds the model by its path.
        WriteAndLoad(fx, Worm());
        fx.Write("objects/Pet.json", """{ "name": "Pet", "components": [{ "type": "ModelInstance", "Model": "models/Worm" }] }""");

        SceneObject pet = fx.Store.Load<Template>("objects/Pet")!.Instantiate();

        Assert.Empty(fx.Errors);
        ModelInstance instance = pet.GetComponent<ModelInstance>()!;
        // The model's root becomes a child of the object that holds the component, which is why
        // the paths below begin with "Worm/".
        Assert.Same(pet.Transform, instance.Instance!.Transform.Parent);
        SkinnedMeshRenderer body = pet.Transform.Find("Worm/Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        // The renderer must use the transforms of this instance, in the order of the model's
        // bones, so that moving them bends this pet.
        Assert.Equal(new[] { pet.Transform.Find("Worm/Base"), pet.Transform.Find("Worm/Base/Tip") }, body.Bones);
        Assert.Equal(new[] { "models/Worm/Worm/Skin", "models/Worm/Worm/Glow" }, body.Materials.Select(m => m!.Name));
        // The component refers to the shared model; what belongs to the pet is the tree of objects
        // made from it.
        Assert.Same(fx.Store.LoadShared<Model>("models/Worm"), instance.Model);
    }

    [Fact]
    public void AFileThatIsNotGlb_IsAnErrorNamingTheFile()
    {
        using var fx = new ContentFixture();
        // The .glb extension makes the store find the file as a model, so the failure comes from
        // its contents and not from a missing file.
        fx.Write("models/Broken.glb", "this is not a model");

        Assert.Null(fx.Store.Load<Model>("models/Broken"));

        string error = Assert.Single(fx.Errors);
        Assert.Contains("content/models/Broken.glb", error);
    }

    /// <summary>
    /// One triangle as another tool would write it, in glTF's own right-handed frame: corners (0,0,0), (1,0,0),
    /// (0,1,0) counter-clockwise seen from +Z, normal +Z, texture coordinate v counted from the top. The front faces
    /// glTF's +Z (a model's front), and a corner on glTF's +X lies on the model's left. The node is placed 2 m to the
    /// model's left and turned a quarter towards its left (90° about glTF's +Y).
    /// </summary>
    private static byte[] HandMadeTriangle()
    {
        // BinaryWriter writes little-endian, as glTF requires. The four blocks follow one another
        // without gaps: 36 + 36 + 24 + 8 = 104 bytes, which must equal the buffer's byteLength,
        // and their starts are the byteOffsets in the JSON.
        var bin = new MemoryStream();
        var w = new BinaryWriter(bin);
        foreach (float f in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 }) w.Write(f);       // positions, 36 bytes
        foreach (float f in new float[] { 0, 0, 1, 0, 0, 1, 0, 0, 1 }) w.Write(f);       // normals, 36 bytes
        foreach (float f in new float[] { 0, 0.25f, 1, 0.25f, 0, 1 }) w.Write(f);        // uvs, 24 bytes
        // The fourth index only fills the block up to a multiple of four; the JSON declares three
        // indices in 6 bytes.
        foreach (ushort i in new ushort[] { 0, 1, 2, 0 }) w.Write(i);                    // indices (padded), 8 bytes
        byte[] data = bin.ToArray();
        // A glTF rotation is stored as x, y, z, w. Here y and w are the sine and cosine of 45
        // degrees, which makes a turn of 90 degrees about Y. No material is given, so the loader
        // has to cope without one.
        string json = """
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
             "nodes":[{"name":"Tri","mesh":0,"translation":[2,0,0],"rotation":[0,0.70710678,0,0.70710678]}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0,"NORMAL":1,"TEXCOORD_0":2},"indices":3}]}],
             "buffers":[{"byteLength":104}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":36},
                            {"buffer":0,"byteOffset":72,"byteLength":24},{"buffer":0,"byteOffset":96,"byteLength":6}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                          {"bufferView":1,"componentType":5126,"count":3,"type":"VEC3"},
                          {"bufferView":2,"componentType":5126,"count":3,"type":"VEC2"},
                          {"bufferView":3,"componentType":5123,"count":3,"type":"SCALAR"}]}
            """;
        byte[] js = Encoding.UTF8.GetBytes(json);
        // Rounds up to a multiple of four, since GLB chunks must be aligned: 1001 bytes would
        // become 1004, and 1000 would stay.
        int jsLen = (js.Length + 3) / 4 * 4;
        var glb = new MemoryStream();
        var g = new BinaryWriter(glb);
        g.Write(0x46546C67u);
        g.Write(2u);
        // The total counts the 12-byte header, an 8-byte header for each of the two chunks, and
        // both bodies, with the JSON's padding included.
        g.Write((uint)(12 + 8 + jsLen + 8 + data.Length));
        g.Write((uint)jsLen);
        g.Write(0x4E4F534Au);
        g.Write(js);
        // Spaces pad the JSON because trailing blanks do not disturb a parser. The binary chunk
        // needs no padding, being 104 bytes already.
        for (int i = js.Length; i < jsLen; i++) g.Write((byte)' ');
        g.Write((uint)data.Length);
        g.Write(0x004E4942u);
        g.Write(data);
        return glb.ToArray();
    }

    [Fact]
    public void AModelFromAnotherTool_KeepsItsFrontTowardsPlusZ_AndItsRightTowardsPlusX()
    {
        using var fx = new ContentFixture();
        // WriteAllBytes does not create folders, so this one has to exist first.
        Directory.CreateDirectory(Path.Combine(fx.Root, "models"));
        File.WriteAllBytes(Path.Combine(fx.Root, "models", "Tri.glb"), HandMadeTriangle());

        Model model = fx.Store.Load<Model>("models/Tri")!;

        Assert.Empty(fx.Errors);
        ModelNode node = Assert.Single(model.Roots);
        // Going from glTF's right-handed frame to the engine's negates x, so the translation of +2
        // becomes -2.
        AssertNear(new Vector3(-2, 0, 0), node.Position);
        // In glTF the turn takes +Z to +X; mirrored in x, that is -X. Copying the quaternion
        // unchanged would give +X and fail.
        AssertNear(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitZ, node.Rotation)); // the front turned to the left
        Mesh mesh = node.Mesh!;
        AssertNear(new Vector3(-1, 0, 0), mesh.VertexSpan[1]);
        // The mirror acts on x alone, so a normal along +Z stays as it is.
        AssertNear(new Vector3(0, 0, 1), mesh.NormalSpan[0]);
        // The engine counts v from the other end: the file's 0.25 becomes 1 - 0.25 = 0.75, while u
        // is kept.
        Assert.Equal(new Vector2(1, 0.75f), mesh.UvSpan[1]);
        // The engine's front faces: cross(b − a, c − a) points along the normal.
        int[] t = mesh.GetTriangles(0);
        // Mirroring one axis turns the triangle inside out: with the file's order 0, 1, 2 the
        // cross product would be (0, 0, -1). The loader has to reverse the winding to get a
        // positive product with the normal.
        Vector3 cross = Vector3.Cross(mesh.VertexSpan[t[1]] - mesh.VertexSpan[t[0]], mesh.VertexSpan[t[2]] - mesh.VertexSpan[t[0]]);
        Assert.True(Vector3.Dot(cross, mesh.NormalSpan[0]) > 0f);
        // A rigid node draws through a mesh renderer with a default material.
        SceneObject obj = model.Instantiate();
        Assert.NotNull(obj.GetComponent<MeshRenderer>()!.Material);
    }
}
