/*
 * Turns the bytes of a binary glTF file into a Model in the engine's own frame, passing positions,
 * directions, rotations, matrices and texture coordinates through GltfConvert on the way. ReadFile
 * and Read parse the bytes, then hand the parsed root to a Reader that serves one model and holds
 * its lookup tables. The Reader converts materials first, then the node tree, then the meshes and
 * bones of those nodes, and the animation clips last. That order matters, because sub-mesh slots
 * index the material table, and bones and tracks look up nodes that the tree pass recorded.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Rendering;
using SharpGLTF.Schema2;
using EngineMaterial = Ropefall.Engine.Rendering.Material;
using EngineMesh = Ropefall.Engine.Rendering.Mesh;
using GltfAnimation = SharpGLTF.Schema2.Animation;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Ropefall.Engine.Content;

/// <summary>
/// Reads a glTF 2.0 binary file (.glb) into a <see cref="Model"/>: the default scene's node hierarchy, each mesh
/// (its triangle primitives become sub-meshes, with positions, normals, tangents, the first texture coordinates,
/// the first colours, the first joints and weights and the morph targets as blend shapes), each skin (joints and
/// inverse bind matrices), the materials' base colour, emission, double-sidedness and blending, and the animations'
/// translation, rotation and scale channels. Textures, cameras and lights are not read. A file that cannot be read
/// throws <see cref="InvalidDataException"/> naming the problem.
/// </summary>
internal static class GltfReader
{
    /// <summary>
    /// The file is read before the parsing try block is entered, so an I/O error reaches the caller
    /// with its own type.
    /// </summary>
    public static Model ReadFile(string name, string file) => Read(name, File.ReadAllBytes(file));

    public static Model Read(string name, byte[] glb)
    {
        ModelRoot root;
        try
        {
            // TryFix lets the parser repair small faults in the file where it can, instead of
            // rejecting it outright.
            root = ModelRoot.ParseGLB(new ArraySegment<byte>(glb), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Parser errors of many types become one InvalidDataException, with the first error
            // kept as the inner exception. Running out of memory is let through, since it says
            // nothing about the file.
            throw new InvalidDataException($"not a readable glTF binary file ({ex.Message})", ex);
        }
        return new Reader(name, root).Read();
    }

    /// <summary>
    /// State for reading one file. The tables fill up as Read proceeds, so an instance is meant for
    /// a single Read call.
    /// </summary>
    private sealed class Reader
    {
        private readonly string name;
        private readonly ModelRoot root;
        /// <summary>
        /// Indexed by a glTF material's LogicalIndex, so primitives that use the same material
        /// share one engine material.
        /// </summary>
        private readonly EngineMaterial?[] materials;
        /// <summary>
        /// Keyed by mesh and skin together, because bind poses are stored on the engine mesh: one
        /// glTF mesh used with two skins needs two engine meshes. Skin is -1 for a node without
        /// one.
        /// </summary>
        private readonly Dictionary<(int Mesh, int Skin), (EngineMesh Mesh, EngineMaterial?[] Slots)> meshes = new();
        private readonly Dictionary<Node, ModelNode> nodes = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Track path of each node in the chosen scene. A node missing here is outside that scene,
        /// and ReadClip drops its channels.
        /// </summary>
        private readonly Dictionary<Node, string> paths = new(ReferenceEqualityComparer.Instance);
        private EngineMaterial? fallback;

        public Reader(string name, ModelRoot root)
        {
            // The name must be set before the materials are read, because ReadMaterial and its
            // fallback names use it as a prefix and ToArray runs the conversion at once.
            this.name = name;
            this.root = root;
            materials = root.LogicalMaterials.Select(ReadMaterial).ToArray();
        }

        public Model Read()
        {
            var model = new Model(name);
            // Only one scene is read: the default one, or the first in the file when none is
            // marked as default.
            SharpGLTF.Schema2.Scene? scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null);
            if (scene is null) throw new InvalidDataException("the file has no scene");
            List<Node> tops = scene.VisualChildren.ToList();
            foreach (Node n in tops)
            {
                // Track paths start below a single root (it is the instance root) and at the roots otherwise.
                string path = tops.Count == 1 ? "" : NodeName(n);
                model.Roots.Add(ReadNode(n, path));
            }
            // Meshes and bones wait for a second pass because a skin may name joints anywhere in
            // the tree, so every node must already be in the table. Nothing in this loop may add
            // to that table, as changing it would break the enumeration.
            foreach ((Node n, ModelNode mn) in nodes)
            {
                if (n.Mesh is null) continue;
                (mn.Mesh, EngineMaterial?[] slots) = MeshFor(n.Mesh, n.Skin);
                mn.Materials.AddRange(slots);
                // Bones keeps one entry per joint in the skin's order, since vertex weights refer
                // to bones by position. Leaving out a joint that is not in the scene would shift
                // the later ones, so Orphan fills its place.
                if (n.Skin is { } skin) mn.Bones = skin.Joints.Select(j => nodes.TryGetValue(j, out ModelNode? b) ? b : Orphan(j)).ToList();
            }
            foreach (GltfAnimation a in root.LogicalAnimations) model.Clips.Add(ReadClip(a));
            return model;
        }

        private static string NodeName(Node n) => string.IsNullOrEmpty(n.Name) ? $"Node{n.LogicalIndex}" : n.Name;

        // A joint outside the scene is kept as a bone that is never built: its vertices stay with the renderer.
        private static ModelNode Orphan(Node j) => new(NodeName(j));

        private ModelNode ReadNode(Node n, string path)
        {
            var mn = new ModelNode(NodeName(n));
            // Mirroring on both sides keeps the transform's meaning in the flipped frame: a
            // translation of (2, 3, 4) becomes (-2, 3, 4), while scale is unchanged.
            Matrix4x4 local = GltfConvert.Matrix(n.LocalMatrix);
            // A matrix that cannot be split into scale, rotation and translation keeps only its
            // translation; the node's rotation and scale stay at their defaults.
            if (Matrix4x4.Decompose(local, out Vector3 scale, out Quaternion rotation, out Vector3 translation))
            {
                mn.Position = translation;
                mn.Rotation = Quaternion.Normalize(rotation);
                mn.Scale = scale;
            }
            else mn.Position = local.Translation;
            nodes[n] = mn;
            paths[n] = path;
            // An empty path adds no slash, so under a single root a child is "Hips" and its child
            // "Hips/Spine". With several roots the same nodes start with the root's name.
            foreach (Node c in n.VisualChildren)
                mn.Children.Add(ReadNode(c, path.Length == 0 ? NodeName(c) : path + "/" + NodeName(c)));
            return mn;
        }

        private (EngineMesh, EngineMaterial?[]) MeshFor(GltfMesh gm, Skin? skin)
        {
            var key = (gm.LogicalIndex, skin?.LogicalIndex ?? -1);
            if (!meshes.TryGetValue(key, out var made))
            {
                made = ReadMesh(gm, skin);
                meshes[key] = made;
            }
            return made;
        }

        private (EngineMesh, EngineMaterial?[]) ReadMesh(GltfMesh gm, Skin? skin)
        {
            // Only plain triangle lists are taken; points, lines, strips and fans are left out.
            List<MeshPrimitive> prims = gm.Primitives.Where(p => p.DrawPrimitiveType == PrimitiveType.TRIANGLES).ToList();
            string meshName = string.IsNullOrEmpty(gm.Name) ? $"{name}/Mesh{gm.LogicalIndex}" : $"{name}/{gm.Name}";
            var pos = new List<Vector3>();
            var nrm = new List<Vector3>();
            var tan = new List<Vector4>();
            var uv = new List<Vector2>();
            var col = new List<Color>();
            var bw = new List<BoneWeight>();
            bool hasN = true, hasT = true, hasUv = true, hasCol = true, hasW = true;
            // The largest target count among the primitives sets the number of blend shapes. Max
            // throws on an empty list, hence the separate case for no primitives.
            int targets = prims.Count == 0 ? 0 : prims.Max(p => p.MorphTargetsCount);
            var morphPos = new List<Vector3>[targets];
            var morphNrm = new List<Vector3>[targets];
            for (int t = 0; t < targets; t++)
            {
                morphPos[t] = new List<Vector3>();
                morphNrm[t] = new List<Vector3>();
            }
            var bases = new Dictionary<int, int>();   // POSITION accessor → first vertex, so primitives sharing vertices share them here too
            var subMeshes = new List<int[]>();
            var slots = new List<EngineMaterial?>();

            foreach (MeshPrimitive p in prims)
            {
                Accessor position = p.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"mesh \"{meshName}\" has a primitive without positions");
                if (!bases.TryGetValue(position.LogicalIndex, out int first))
                {
                    // Primitives are joined into one vertex list, and indices are shifted by where
                    // each block starts. After a first block of 100 vertices, triangle (0, 1, 2)
                    // of the next is stored as 100, 102, 101, the swap coming from the mirrored
                    // winding.
                    first = pos.Count;
                    bases[position.LogicalIndex] = first;
                    int count = position.Count;
                    pos.AddRange(position.AsVector3Array().Select(GltfConvert.Point));
                    // The &= operator runs Append even when the flag is already false. That
                    // matters, because the call also pads the list so that it stays in step with
                    // the positions; a short-circuiting && would skip the padding.
                    hasN &= Append(p, "NORMAL", count, a => a.AsVector3Array().Select(GltfConvert.Point), nrm);
                    hasT &= Append(p, "TANGENT", count, a => a.AsVector4Array().Select(GltfConvert.Tangent), tan);
                    hasUv &= Append(p, "TEXCOORD_0", count, a => a.AsVector2Array().Select(GltfConvert.Uv), uv);
                    // The 1 is the alpha given to colours stored without one.
                    hasCol &= Append(p, "COLOR_0", count, a => a.AsColorArray(1f).Select(c => new Color(c.X, c.Y, c.Z, c.W)), col);
                    hasW &= AppendWeights(p, count, bw);
                    for (int t = 0; t < targets; t++) AppendTarget(p, t, count, morphPos[t], morphNrm[t]);
                }
                var tris = new List<int>();
                foreach ((int a, int b, int c) in p.GetTriangleIndices())
                {
                    (int x, int y, int z) = GltfConvert.Triangle(a, b, c);
                    tris.Add(first + x);
                    tris.Add(first + y);
                    tris.Add(first + z);
                }
                // Sub-meshes and slots grow together, so slot i holds the material of sub-mesh i.
                subMeshes.Add(tris.ToArray());
                slots.Add(p.Material is null ? Fallback() : materials[p.Material.LogicalIndex]);
            }

            var mesh = new EngineMesh(meshName) { Vertices = pos.ToArray() };
            // An attribute is kept only if every vertex block supplied it. One primitive without
            // it switches it off for the whole mesh, so the padded defaults never reach the
            // renderer.
            if (hasN && nrm.Count == pos.Count) mesh.Normals = nrm.ToArray();
            if (hasT && tan.Count == pos.Count) mesh.Tangents = tan.ToArray();
            if (hasUv && uv.Count == pos.Count) mesh.Uvs = uv.ToArray();
            if (hasCol && col.Count == pos.Count) mesh.Colors = col.ToArray();
            if (subMeshes.Count > 0) mesh.SubMeshCount = subMeshes.Count;
            for (int s = 0; s < subMeshes.Count; s++) mesh.SetTriangles(subMeshes[s], s);
            // Normals are worked out from the triangles when the file gave none for the whole
            // mesh, so this must come after SetTriangles.
            if (mesh.NormalSpan.Length == 0 && mesh.VertexCount > 0) mesh.RecalculateNormals();
            if (skin is not null)
            {
                if (hasW && bw.Count == pos.Count) mesh.BoneWeights = bw.ToArray();
                // Bind pose j belongs to joint j, the same order as the node's Bones list.
                mesh.BindPoses = Enumerable.Range(0, skin.JointsCount).Select(j => GltfConvert.Matrix(skin.GetJoint(j).Item2)).ToArray();
            }
            string[] targetNames = TargetNames(gm, targets);
            for (int t = 0; t < targets; t++)
                mesh.AddBlendShape(targetNames[t], morphPos[t].ToArray(), morphNrm[t].Count == pos.Count ? morphNrm[t].ToArray() : default);
            mesh.RecalculateBounds();
            return (mesh, slots.ToArray());
        }

        /// <summary>Appends an attribute's values, or defaults when the primitive lacks it; false when it lacks it.</summary>
        private static bool Append<T>(MeshPrimitive p, string attribute, int count, Func<Accessor, IEnumerable<T>> read, List<T> into)
        {
            Accessor? a = p.GetVertexAccessor(attribute);
            // An accessor whose length differs from the position count is treated as missing,
            // since its values could not be matched to vertices.
            if (a is null || a.Count != count)
            {
                into.AddRange(Enumerable.Repeat(default(T)!, count));
                return false;
            }
            into.AddRange(read(a));
            return true;
        }

        private static bool AppendWeights(MeshPrimitive p, int count, List<BoneWeight> into)
        {
            Accessor? joints = p.GetVertexAccessor("JOINTS_0"), weights = p.GetVertexAccessor("WEIGHTS_0");
            if (joints is null || weights is null || joints.Count != count || weights.Count != count)
            {
                into.AddRange(Enumerable.Repeat(default(BoneWeight), count));
                return false;
            }
            var j = joints.AsVector4Array();
            var w = weights.AsVector4Array();
            for (int i = 0; i < count; i++)
                into.Add(new BoneWeight((int)j[i].X, w[i].X, (int)j[i].Y, w[i].Y, (int)j[i].Z, w[i].Z, (int)j[i].W, w[i].W));
            return true;
        }

        private static void AppendTarget(MeshPrimitive p, int t, int count, List<Vector3> pos, List<Vector3> nrm)
        {
            // A primitive with fewer targets than the mesh's largest count gets zero offsets, so
            // its vertices stay still in that shape. Point suits offsets as well as positions
            // because it only flips a sign.
            IReadOnlyDictionary<string, Accessor> target = t < p.MorphTargetsCount ? p.GetMorphTargetAccessors(t) : new Dictionary<string, Accessor>();
            pos.AddRange(target.TryGetValue("POSITION", out Accessor? a) && a.Count == count
                ? a.AsVector3Array().Select(GltfConvert.Point) : Enumerable.Repeat(Vector3.Zero, count));
            nrm.AddRange(target.TryGetValue("NORMAL", out Accessor? n) && n.Count == count
                ? n.AsVector3Array().Select(GltfConvert.Point) : Enumerable.Repeat(Vector3.Zero, count));
        }

        /// <summary>The names in the mesh's extras ("targetNames", as most tools write them), else "Shape0", "Shape1"...</summary>
        private static string[] TargetNames(GltfMesh gm, int count)
        {
            string[] names = new string[count];
            JsonArray? given = gm.Extras?["targetNames"] as JsonArray;
            for (int t = 0; t < count; t++)
            {
                string? n = t < (given?.Count ?? 0) && given![t] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
                // A missing, empty or repeated name falls back to the index: "Smile", "Smile", ""
                // gives "Smile", "Shape1", "Shape2".
                names[t] = string.IsNullOrEmpty(n) || names.Take(t).Contains(n) ? $"Shape{t}" : n;
            }
            return names;
        }

        /// <summary>
        /// Made on first need and then shared by the primitives that have no material.
        /// </summary>
        private EngineMaterial Fallback() => fallback ??= new EngineMaterial($"{name}/Default");

        private EngineMaterial ReadMaterial(GltfMaterial gm)
        {
            var m = new EngineMaterial(string.IsNullOrEmpty(gm.Name) ? $"{name}/Material{gm.LogicalIndex}" : $"{name}/{gm.Name}");
            if (gm.FindChannel("BaseColor") is { } baseColor)
            {
                Vector4 c = baseColor.Color;
                m.Color = new Color(c.X, c.Y, c.Z, c.W);
            }
            if (gm.FindChannel("Emissive") is { } emissive)
            {
                Vector4 e = emissive.Color;
                m.EmissionColor = new Color(e.X, e.Y, e.Z);
            }
            m.DoubleSided = gm.DoubleSided;
            m.Unlit = gm.Unlit;
            // Other alpha modes, cut-out included, leave the material's blend setting at its
            // default.
            if (gm.Alpha == AlphaMode.BLEND) m.Blend = MaterialBlend.Transparent;
            return m;
        }

        private AnimationClip ReadClip(GltfAnimation a)
        {
            var clip = new AnimationClip(string.IsNullOrEmpty(a.Name) ? $"Clip{a.LogicalIndex}" : a.Name);
            // Loop is taken from the animation's extras only when it is a true JSON boolean;
            // otherwise the clip keeps its default.
            if (a.Extras?["loop"] is JsonValue loop && loop.TryGetValue(out bool looped)) clip.Loop = looped;
            var tracks = new Dictionary<string, AnimationTrack>();
            foreach (AnimationChannel ch in a.Channels)
            {
                if (ch.TargetNode is not { } node || !paths.TryGetValue(node, out string? path)) continue;
                // Channels for the same path feed one track, so a node's rotation, translation and
                // scale keys end up together.
                if (!tracks.TryGetValue(path, out AnimationTrack? track))
                {
                    track = new AnimationTrack(path);
                    tracks[path] = track;
                    clip.Tracks.Add(track);
                }
                switch (ch.TargetNodePath)
                {
                    case PropertyPath.rotation when ch.GetRotationSampler() is { } s:
                        foreach ((float t, Quaternion q) in Keys(s, track)) track.RotationKeys.Add(new QuaternionKey(t, GltfConvert.Rotation(q)));
                        break;
                    case PropertyPath.translation when ch.GetTranslationSampler() is { } s:
                        foreach ((float t, Vector3 v) in Keys(s, track)) track.PositionKeys.Add(new VectorKey(t, GltfConvert.Point(v)));
                        break;
                    case PropertyPath.scale when ch.GetScaleSampler() is { } s:
                        // Scale needs no conversion, because mirroring an axis does not change the
                        // size along it.
                        foreach ((float t, Vector3 v) in Keys(s, track)) track.ScaleKeys.Add(new VectorKey(t, v));
                        break;
                }
            }
            foreach (AnimationTrack t in clip.Tracks) t.SortKeys();
            return clip;
        }

        /// <summary>
        /// The keys of a sampler; a cubic spline's keys keep their values and are joined linearly. A stepped sampler
        /// makes the whole track step (the engine's tracks have one way of moving between keys).
        /// </summary>
        private static IEnumerable<(float, T)> Keys<T>(IAnimationSampler<T> s, AnimationTrack track)
        {
            if (s.InterpolationMode == AnimationInterpolationMode.STEP) track.Interpolation = KeyInterpolation.Step;
            // A cubic key holds an incoming tangent, a value and an outgoing tangent; the inner
            // Item2 picks the value.
            return s.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
                ? s.GetCubicKeys().Select(k => (k.Item1, k.Item2.Item2))
                : s.GetLinearKeys();
        }
    }
}
