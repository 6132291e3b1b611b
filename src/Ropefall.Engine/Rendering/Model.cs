using Ropefall.Engine.Animation;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// A model read from content (a glTF binary file, "models/Worm" for content/models/Worm.glb) or put together in
/// code: a hierarchy of nodes with meshes, materials and skins, and the animation clips made for it. Every
/// <see cref="Instantiate"/> builds the hierarchy as scene objects: a rigid mesh gets a <see cref="MeshFilter"/> and a
/// <see cref="MeshRenderer"/>, a skinned one a <see cref="SkinnedMeshRenderer"/> whose bones are the new objects of
/// its bone nodes. Meshes and materials are shared between instances.
/// </summary>
public sealed class Model
{
    /// <summary>An empty model named <paramref name="name"/>: no nodes, no clips.</summary>
    public Model(string name) => Name = name;

    /// <summary>The content path or a name given in code; also the name of the instance root when there are several roots.</summary>
    public string Name { get; set; }

    /// <summary>The top nodes, in order.</summary>
    public List<ModelNode> Roots { get; } = new();

    /// <summary>
    /// Clips whose track paths name nodes from the instance root (see <see cref="Instantiate"/>), for an
    /// <see cref="Animator"/> on that root.
    /// </summary>
    public List<AnimationClip> Clips { get; } = new();

    /// <summary>The clip called <paramref name="name"/>, or null.</summary>
    public AnimationClip? FindClip(string name) => Clips.FirstOrDefault(c => c.Name == name);

    /// <summary>Every node of the model, parents before children.</summary>
    public IEnumerable<ModelNode> Nodes => Roots.SelectMany(r => r.SelfAndDescendants());

    /// <summary>
    /// Builds a new instance in the active scene under <paramref name="parent"/> (local placement kept) and returns its
    /// root: the one root node itself, or, when the model has several root nodes (or none), an object named
    /// <see cref="Name"/> holding them.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var made = new Dictionary<ModelNode, SceneObject>(ReferenceEqualityComparer.Instance);
        SceneObject root;
        if (Roots.Count == 1) root = Build(Roots[0], parent, made);
        else
        {
            root = new SceneObject(Name);
            if (parent is not null) root.Transform.SetParent(parent, false);
            foreach (ModelNode n in Roots) Build(n, root.Transform, made);
        }
        foreach ((ModelNode node, SceneObject obj) in made)
        {
            if (node.Mesh is null) continue;
            Renderer r;
            if (node.Bones is { } bones)
            {
                SkinnedMeshRenderer skin = obj.AddComponent<SkinnedMeshRenderer>();
                skin.SharedMesh = node.Mesh;
                skin.Bones = bones.Select(b => made.TryGetValue(b, out SceneObject? o) ? o.Transform : null).ToArray();
                r = skin;
            }
            else
            {
                MeshRenderer mr = obj.AddComponent<MeshRenderer>();
                mr.Mesh = node.Mesh;
                r = mr;
            }
            if (node.Materials.Count > 0) r.Materials = node.Materials.ToArray();
        }
        return root;
    }

    private static SceneObject Build(ModelNode node, Transform? parent, Dictionary<ModelNode, SceneObject> made)
    {
        var obj = new SceneObject(node.Name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalRotation = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        made[node] = obj;
        foreach (ModelNode c in node.Children) Build(c, obj.Transform, made);
        return obj;
    }

    /// <inheritdoc/>
    public override string ToString() => $"Model \"{Name}\" ({Nodes.Count()} nodes, {Clips.Count} clips)";
}
