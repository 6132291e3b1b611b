/*
 * Turns a Model into glTF binary data with SharpGLTF, either as bytes or as a file. A private
 * Writer does the work for one model and holds the glTF root along with maps from engine nodes,
 * materials and meshes to what has been created for them. The node tree is placed first, because
 * skins and clips look up their targets in the node map. Meshes and skins are then attached to the
 * placed nodes, and clips are written last. Positions, rotations, tangents, UVs, matrices and
 * triangles pass through GltfConvert on the way, while scales are written unchanged.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Rendering;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using EngineMaterial = Ropefall.Engine.Rendering.Material;
using EngineMesh = Ropefall.Engine.Rendering.Mesh;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Ropefall.Engine.Content;

/// <summary>
/// Writes a <see cref="Model"/> as a glTF 2.0 binary file (.glb) that the resource store reads back as the same
/// model: nodes, meshes (each non-empty sub-mesh a primitive over the shared vertices), skins, blend shapes (morph
/// targets, their names in the mesh's extras), materials (base colour, emission, double-sidedness, blending) and clips
/// (rotation, position and scale keys; a clip's loop flag in the animation's extras). Used by the content
/// generators and tests.
/// </summary>
public static class GltfWriter
{
    /// <summary>The model as the bytes of a .glb file.</summary>
    public static byte[] Write(Model model)
    {
        ArgumentNullException.ThrowIfNull(model);
        ModelRoot root = new Writer(model).Write();
        return root.WriteGLB().ToArray();
    }

    /// <summary>Writes the model to <paramref name="file"/> (replacing it), creating its folder.</summary>
    public static void WriteFile(Model model, string file)
    {
        // The model is converted in full before the disk is touched, so a model that cannot be
        // written throws here and leaves an existing file as it was.
        byte[] bytes = Write(model);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllBytes(file, bytes);
    }

    private sealed class Writer
    {
        private readonly Model model;
        private readonly ModelRoot root = ModelRoot.CreateModel();
        /// <summary>
        /// Filled by Place and read by SkinOf and NodeAt. Keys compare by reference, so nodes with
        /// equal names stay separate entries.
        /// </summary>
        private readonly Dictionary<ModelNode, Node> nodes = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<EngineMaterial, GltfMaterial> materials = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The string is the slot key built in MeshOf. glTF keeps the material on the primitive, so
        /// one engine mesh used with two sets of materials needs two glTF meshes.
        /// </summary>
        private readonly Dictionary<(EngineMesh, string), GltfMesh> meshes = new();

        public Writer(Model model) => this.model = model;

        public ModelRoot Write()
        {
            SharpGLTF.Schema2.Scene scene = root.UseScene(model.Name);
            // Every root and its descendants must be in the node map before the next loop, since a
            // bone may sit anywhere in the model, even under a later root.
            foreach (ModelNode n in model.Roots) Place(n, scene.CreateNode(n.Name));
            foreach ((ModelNode mn, Node n) in nodes)
            {
                if (mn.Mesh is not { } mesh) continue;
                n.Mesh = MeshOf(mesh, mn.Materials);
                // Each skinned node gets a skin of its own, even where the glTF mesh is shared,
                // because the bone list belongs to the node and not to the mesh.
                if (mn.Bones is { } bones) n.Skin = SkinOf(mn, mesh, bones);
            }
            foreach (AnimationClip clip in model.Clips) WriteClip(clip);
            return root;
        }

        private void Place(ModelNode mn, Node n)
        {
            nodes[mn] = n;
            n.LocalTransform = new AffineTransform(mn.Scale, GltfConvert.Rotation(mn.Rotation), GltfConvert.Point(mn.Position));
            // Children are created through their glTF parent, which builds the same hierarchy, and
            // their transforms stay local to it.
            foreach (ModelNode c in mn.Children) Place(c, n.CreateNode(c.Name));
        }

        private Skin SkinOf(ModelNode owner, EngineMesh mesh, List<ModelNode> bones)
        {
            ReadOnlySpan<Matrix4x4> bind = mesh.BindPoseSpan;
            var joints = new List<(Node, Matrix4x4)>();
            // Joints are added in bone order, because the JOINTS_0 values written by MeshOf are
            // indices into this same list. Skipping or sorting bones would bind vertices to the
            // wrong joints.
            for (int b = 0; b < bones.Count; b++)
            {
                if (!nodes.TryGetValue(bones[b], out Node? joint))
                    throw new InvalidOperationException($"Bone {b} of \"{owner.Name}\" ({bones[b].Name}) is not a node of the model \"{model.Name}\".");
                // A bone beyond the end of the bind poses gets the identity matrix. With 3 bones
                // and 2 bind poses, bone 2 is bound with identity.
                joints.Add((joint, GltfConvert.Matrix(b < bind.Length ? bind[b] : Matrix4x4.Identity)));
            }
            Skin skin = root.CreateSkin(owner.Name);
            skin.BindJoints(joints);
            return skin;
        }

        private GltfMesh MeshOf(EngineMesh mesh, List<EngineMaterial?> slots)
        {
            // Joins one entry per slot in slot order: "-" for an empty slot, otherwise the
            // material's identity hash code, as in "1204|-|88". Materials therefore count by
            // instance, not by equal contents.
            string slotKey = string.Join("|", slots.Select(s => s is null ? "-" : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(s).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (meshes.TryGetValue((mesh, slotKey), out GltfMesh? made)) return made;
            made = root.CreateMesh(mesh.Name);
            meshes[(mesh, slotKey)] = made;

            // The vertex count decides which optional attributes are written: a stream goes in
            // only if it holds exactly one value per vertex, so an absent or partial one is left
            // out. glTF requires all attributes of a primitive to have the same count.
            int n = mesh.VertexCount;
            var attributes = new Dictionary<string, Accessor>
            {
                ["POSITION"] = Vertex(Convert(mesh.VertexSpan, GltfConvert.Point), DimensionType.VEC3),
            };
            if (mesh.NormalSpan.Length == n) attributes["NORMAL"] = Vertex(Convert(mesh.NormalSpan, GltfConvert.Point), DimensionType.VEC3);
            if (mesh.TangentSpan.Length == n) attributes["TANGENT"] = Vertex(Convert(mesh.TangentSpan, GltfConvert.Tangent), DimensionType.VEC4);
            if (mesh.UvSpan.Length == n) attributes["TEXCOORD_0"] = Vertex(Convert(mesh.UvSpan, GltfConvert.Uv), DimensionType.VEC2);
            if (mesh.ColorSpan.Length == n) attributes["COLOR_0"] = Vertex(Convert(mesh.ColorSpan, c => c.ToVector4()), DimensionType.VEC4);
            if (mesh.BoneWeightSpan.Length == n)
            {
                ReadOnlySpan<BoneWeight> w = mesh.BoneWeightSpan;
                ushort[] joints = new ushort[n * 4];
                var weights = new Vector4[n];
                for (int i = 0; i < n; i++)
                {
                    BoneWeight b = w[i];
                    // glTF wants the weights of a vertex to add up to 1; a vertex on no bone keeps all on bone 0.
                    float total = b.Total;
                    // Weights 2, 1, 1, 0 total 4 and become 0.5, 0.25, 0.25, 0. With a total of
                    // zero the first weight becomes 1, so Joint keeps the index held in Bone0
                    // while the other three become 0.
                    Vector4 v = total > 0f ? new Vector4(b.Weight0, b.Weight1, b.Weight2, b.Weight3) / total : Vector4.UnitX;
                    (joints[4 * i], joints[4 * i + 1], joints[4 * i + 2], joints[4 * i + 3]) =
                        (Joint(b.Bone0, v.X), Joint(b.Bone1, v.Y), Joint(b.Bone2, v.Z), Joint(b.Bone3, v.W));
                    weights[i] = v;
                }
                // Four ushorts make 8 bytes per vertex, so the stride is given here instead of
                // being taken from the element type, which is a single ushort and not a whole
                // vertex.
                attributes["JOINTS_0"] = Vertex<ushort>(joints, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, 4 * sizeof(ushort));
                attributes["WEIGHTS_0"] = Vertex<Vector4>(weights, DimensionType.VEC4);
            }
            var targets = new List<Dictionary<string, Accessor>>();
            for (int t = 0; t < mesh.BlendShapeCount; t++)
            {
                var target = new Dictionary<string, Accessor>
                {
                    ["POSITION"] = Vertex(Convert(mesh.GetBlendShapeVertexSpan(t), GltfConvert.Point), DimensionType.VEC3),
                };
                // Normals are optional for each shape and follow the same one-per-vertex rule as
                // the base mesh; positions are written for every shape.
                if (mesh.GetBlendShapeNormalSpan(t).Length == n)
                    target["NORMAL"] = Vertex(Convert(mesh.GetBlendShapeNormalSpan(t), GltfConvert.Point), DimensionType.VEC3);
                targets.Add(target);
            }
            if (targets.Count > 0)
            {
                var names = new JsonArray();
                // Names are added in the order of the targets, since a name is matched to its
                // morph target only by its place in the array.
                for (int t = 0; t < mesh.BlendShapeCount; t++) names.Add(mesh.GetBlendShapeName(t));
                made.Extras = new JsonObject { ["targetNames"] = names };
            }

            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                ReadOnlySpan<int> tris = mesh.GetTriangleSpan(s);
                // An empty sub-mesh yields no primitive, so later primitives move down: if
                // sub-mesh 1 of 3 is empty, sub-mesh 2 becomes primitive 1. The material below is
                // still chosen by the sub-mesh index s, which keeps the slots aligned.
                if (tris.Length == 0) continue;
                uint[] indices = new uint[tris.Length];
                for (int k = 0; k + 2 < tris.Length; k += 3)
                {
                    (int a, int b, int c) = GltfConvert.Triangle(tris[k], tris[k + 1], tris[k + 2]);
                    (indices[k], indices[k + 1], indices[k + 2]) = ((uint)a, (uint)b, (uint)c);
                }
                MeshPrimitive p = made.CreatePrimitive();
                // The accessors are built once and shared by the primitives, so the indices of
                // each sub-mesh can keep counting over the whole vertex list.
                foreach ((string key, Accessor a) in attributes) p.SetVertexAccessor(key, a);
                p.SetIndexAccessor(Indices(indices));
                // Each primitive receives the full set of targets in the same order, because glTF
                // requires the primitives of a mesh to agree on their morph targets.
                for (int t = 0; t < targets.Count; t++) p.SetMorphTargetAccessors(t, targets[t]);
                // A null slot, or a sub-mesh with no slot, leaves the primitive without a
                // material, which glTF readers draw with the default one.
                if (s < slots.Count && slots[s] is { } m) p.Material = MaterialOf(m);
            }
            return made;
        }

        /// <summary>
        /// An influence without weight gets joint 0 whatever index it carries, so an unused index
        /// of -1 does no harm. With a positive weight, an index below 0 or above 65535 throws an
        /// OverflowException instead of wrapping to another bone.
        /// </summary>
        private static ushort Joint(int bone, float weight) => weight > 0f ? checked((ushort)bone) : (ushort)0;

        /// <summary>
        /// A plain loop, because a ReadOnlySpan cannot be passed to LINQ.
        /// </summary>
        private static T2[] Convert<T1, T2>(ReadOnlySpan<T1> values, Func<T1, T2> f)
        {
            var r = new T2[values.Length];
            for (int i = 0; i < r.Length; i++) r[i] = f(values[i]);
            return r;
        }

        /// <summary>
        /// For float attributes the element is a whole vertex value, so its size is the stride: 12
        /// bytes for a Vector3, 16 for a Vector4.
        /// </summary>
        private Accessor Vertex<T>(T[] values, DimensionType dimension) where T : unmanaged =>
            Vertex(values, dimension, EncodingType.FLOAT, Marshal.SizeOf<T>());

        private Accessor Vertex<T>(T[] values, DimensionType dimension, EncodingType encoding, int stride) where T : unmanaged
        {
            byte[] bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
            BufferView view = root.UseBufferView(bytes, 0, null, stride, BufferMode.ARRAY_BUFFER);
            Accessor a = root.CreateAccessor();
            // The item count comes from the bytes: three Vector3 values are 36 bytes, and 36 / 12
            // gives 3. The stride must therefore cover one whole vertex.
            a.SetVertexData(view, 0, bytes.Length / stride, new SharpGLTF.Memory.AttributeFormat(dimension, encoding, false));
            // glTF requires minimum and maximum values on position accessors, and they can only be
            // computed once the data is set.
            a.UpdateBounds();
            return a;
        }

        private Accessor Indices(uint[] values)
        {
            byte[] bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
            // Stride 0 means tightly packed; glTF allows a stride only on views that hold vertex
            // attributes.
            BufferView view = root.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            Accessor a = root.CreateAccessor();
            a.SetIndexData(view, 0, values.Length, IndexEncodingType.UNSIGNED_INT);
            return a;
        }

        private GltfMaterial MaterialOf(EngineMaterial m)
        {
            if (materials.TryGetValue(m, out GltfMaterial? made)) return made;
            made = root.CreateMaterial(m.Name);
            materials[m] = made;
            // Must run before the colours are set: the BaseColor channel exists only once the
            // metallic-roughness block does, and SetChannel passes over a missing channel without
            // an error.
            made.InitializePBRMetallicRoughness();
            SetChannel(made, "BaseColor", m.Color.ToVector4());
            SetChannel(made, "Emissive", new Vector4(m.EmissionColor.R, m.EmissionColor.G, m.EmissionColor.B, 1f));
            made.DoubleSided = m.DoubleSided;
            if (m.NeedsBlending) made.Alpha = AlphaMode.BLEND;
            return made;
        }

        private static void SetChannel(GltfMaterial m, string channel, Vector4 color)
        {
            if (m.FindChannel(channel) is { } c) c.Color = color;
        }

        private void WriteClip(AnimationClip clip)
        {
            SharpGLTF.Schema2.Animation anim = root.CreateAnimation(clip.Name);
            if (clip.Loop) anim.Extras = new JsonObject { ["loop"] = true };
            foreach (AnimationTrack track in clip.Tracks)
            {
                Node node = NodeAt(track.Path) ?? throw new InvalidOperationException(
                    $"The clip \"{clip.Name}\" animates \"{track.Path}\", which is not a node of the model \"{model.Name}\".");
                // Only Step is written as stepped; every other interpolation becomes linear.
                bool linear = track.Interpolation != KeyInterpolation.Step;
                // Euler keys take precedence, and rotation keys are used only if there are none.
                // Just one of the two may be written, since a glTF animation cannot target the
                // same property of a node twice.
                if (track.EulerKeys.Count > 0)
                    anim.CreateRotationChannel(node, Keys(track.EulerKeys, k => GltfConvert.Rotation(Rotations.Euler(k.Value))), linear);
                else if (track.RotationKeys.Count > 0)
                    anim.CreateRotationChannel(node, track.RotationKeys.GroupBy(k => k.Time).ToDictionary(g => g.Key, g => GltfConvert.Rotation(g.Last().Value)), linear);
                if (track.PositionKeys.Count > 0) anim.CreateTranslationChannel(node, Keys(track.PositionKeys, k => GltfConvert.Point(k.Value)), linear);
                if (track.ScaleKeys.Count > 0) anim.CreateScaleChannel(node, Keys(track.ScaleKeys, k => k.Value), linear);
            }
        }

        /// <summary>
        /// Keys that share a time are reduced to the last one in list order, because ToDictionary
        /// throws on a repeated key. Keys at 0, 1 and 1 give two entries, the second holding the
        /// third key's value.
        /// </summary>
        private static Dictionary<float, T> Keys<T>(List<VectorKey> keys, Func<VectorKey, T> f) =>
            keys.GroupBy(k => k.Time).ToDictionary(g => g.Key, g => f(g.Last()));

        /// <summary>The node a track path names from the instance root (see <see cref="Model.Instantiate"/>).</summary>
        private Node? NodeAt(string path)
        {
            // Splitting an empty string would give one empty name to search for; no parts at all
            // means the path stops at its starting node.
            string[] parts = path.Length == 0 ? Array.Empty<string>() : path.Split('/');
            ModelNode? at;
            int i = 0;
            // With a single root, that root is the start and paths begin below it: "Arm/Hand"
            // looks for Arm among its children. Otherwise the first part names the root itself, so
            // the walk starts at part 1 and an empty path names nothing.
            if (model.Roots.Count == 1) at = model.Roots[0];
            else
            {
                if (parts.Length == 0) return null;
                at = model.Roots.FirstOrDefault(r => r.Name == parts[0]);
                i = 1;
            }
            // Among siblings with the same name the first is taken. A part with no match makes the
            // node null, which ends the walk, and WriteClip turns that null into an exception.
            for (; at is not null && i < parts.Length; i++) at = at.Children.FirstOrDefault(c => c.Name == parts[i]);
            return at is null ? null : nodes[at];
        }
    }
}
