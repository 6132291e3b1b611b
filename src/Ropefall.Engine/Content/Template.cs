using System.Numerics;

namespace Ropefall.Engine.Content;

/// <summary>
/// An object template: a parsed hierarchy of named objects with components and their values, read from content
/// ("stage/Stage7", "Effect/DeadBlood") or copied from a live object. Every <see cref="Instantiate(Transform?, bool)"/>
/// builds a fresh, independent hierarchy; references between objects of the template point inside each copy.
/// </summary>
public sealed class Template
{
    internal Template(string path) => Path = path;

    internal Template(string path, NodeRecipe root) : this(path) => Root = root;

    /// <summary>The content path the template was loaded from ("objects/Jumper"), or "copy of &lt;object path&gt;".</summary>
    public string Path { get; }

    /// <summary>The name of the template's root object.</summary>
    public string Name => RequireRoot().Name;

    /// <summary>The parsed root; null only while the template is still being read.</summary>
    internal NodeRecipe? Root { get; set; }

    /// <summary>
    /// Builds a new instance. The objects are created without hooks, their fields and references are set, and only
    /// then are the creation hooks run (for the active objects), so each hook sees the whole hierarchy in place.
    /// </summary>
    /// <param name="parent">Parent of the new root; null makes it a root of the active scene.</param>
    /// <param name="worldPositionStays">
    /// False (default): the template's root position, rotation and scale are local to <paramref name="parent"/>.
    /// True: they are world values, kept when the root is put under the parent.
    /// </param>
    /// <returns>The new root object.</returns>
    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false) =>
        Build(parent, worldPositionStays, null).Root;

    /// <summary>
    /// Builds a new instance whose root is at <paramref name="position"/> with <paramref name="rotation"/> (world
    /// space), under <paramref name="parent"/> when given. Hooks run after placement.
    /// </summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(parent, false, (position, rotation)).Root;

    internal (SceneObject Root, BuildContext Context) Build(Transform? parent, bool worldPositionStays,
        (Vector3, Quaternion)? worldPose, Vector3? rootScale = null)
    {
        NodeRecipe root = RequireRoot();
        Engine engine = parent?.SceneObject.Engine ?? Engine.RequireCurrent();
        var ctx = new BuildContext(engine);
        SceneObject obj = ctx.Create(root, null);
        if (rootScale is { } s) obj.Transform.LocalScale = s;
        BuildContext.Place(obj, parent, worldPositionStays, worldPose);
        ctx.ApplyMembers();
        engine.Wake(obj);
        return (obj, ctx);
    }

    /// <summary>
    /// A template that copies <paramref name="original"/> as it is now: objects, active flags, layers, tags, local
    /// transforms, components and the values of their public settable members. Lists and arrays are copied;
    /// references to objects inside the original point at the matching objects of each copy, references to objects
    /// outside it keep pointing there; assets are shared.
    /// </summary>
    public static Template FromObject(SceneObject original)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy the destroyed object {original.Name}.");
        return new Template($"copy of {original.Path}", LiveCapture.Capture(original, out _));
    }

    private NodeRecipe RequireRoot() =>
        Root ?? throw new InvalidOperationException($"The template \"{Path}\" is still being read and cannot be used yet.");

    /// <summary>The template's content path.</summary>
    public override string ToString() => Path;
}
