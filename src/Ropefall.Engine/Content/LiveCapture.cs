/*
 * Turns a live object and its descendants into recipes from which a copy can be built. Capture
 * works in two passes: CaptureTree creates a recipe for each object and component and records it
 * in two maps, then CaptureMembers reads the member values. FromLive chooses the recipe for each
 * value and uses those maps to tell references inside the tree from references outside it.
 */
using System.Collections;

namespace Ropefall.Engine.Content;

/// <summary>
/// Reads a live object tree into <see cref="NodeRecipe"/>s for copying: names, flags, local transforms, components and
/// the values of their public settable members. References to objects inside the tree become references within the
/// copy; references to anything outside stay as they are.
/// </summary>
internal sealed class LiveCapture
{
    /// <summary>
    /// Limits how deeply lists, arrays and records are expanded, which also ends records that refer
    /// back to themselves. A value at depth 8 is kept as the live object and shared with the copy.
    /// The depth of the object tree is not limited by it.
    /// </summary>
    private const int MaxDepth = 8;

    private readonly Dictionary<SceneObject, NodeRecipe> nodes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, ComponentRecipe> components = new(ReferenceEqualityComparer.Instance);
    private readonly string file;

    private LiveCapture(string file) => this.file = file;

    public static NodeRecipe Capture(SceneObject original, out Dictionary<Component, ComponentRecipe> components)
    {
        var capture = new LiveCapture($"copy of {original.Path}");
        NodeRecipe root = capture.CaptureTree(original, null);
        // Runs only after the whole tree is recorded, because a member may refer to an object or
        // component visited later, which would otherwise be taken for an outside one.
        foreach ((Component c, ComponentRecipe recipe) in capture.components) capture.CaptureMembers(c, recipe);
        components = capture.components;
        return root;
    }

    private NodeRecipe CaptureTree(SceneObject obj, NodeRecipe? parent)
    {
        Transform t = obj.Transform;
        var node = new NodeRecipe
        {
            Name = obj.Name,
            Active = obj.ActiveSelf,
            Layer = obj.Layer,
            Tag = obj.Tag,
            Position = t.LocalPosition,
            Rotation = t.LocalRotation,
            Scale = t.LocalScale,
            Parent = parent,
            File = file,
            JsonPath = obj.Path,
        };
        nodes[obj] = node;
        foreach (Component c in obj.Components)
        {
            // Destroyed components never enter the map, so a reference to one is kept as a
            // constant like any outside reference.
            if (c.IsDestroyed) continue;
            var recipe = new ComponentRecipe(c.GetType(), node, file, $"{obj.Path} ({c.GetType().Name})");
            node.Components.Add(recipe);
            components[c] = recipe;
        }
        foreach (Transform child in t.Children)
            if (!child.SceneObject.IsDestroyed) node.Children.Add(CaptureTree(child.SceneObject, node));
        return node;
    }

    private void CaptureMembers(Component c, ComponentRecipe recipe)
    {
        foreach (ContentMember m in ContentMember.CopiedMembers(c.GetType()))
        {
            object? value;
            try
            {
                value = m.Get(c);
            }
            catch (Exception)
            {
                continue; // a property that cannot be read on this object is not copied
            }
            // Depth starts at 0 for the member's own value. For a list of records, the list is at
            // 0, each record at 1 and the members of a record at 2.
            recipe.Members.Add(new MemberRecipe(m, FromLive(value, 0), file, $"{recipe.JsonPath}.{m.Name}"));
        }
    }

    /// <summary>
    /// The order of the tests matters: engine objects are matched first, so they become references
    /// or constants and are never expanded as records.
    /// </summary>
    private ValueRecipe FromLive(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return ConstantValue.Null;
            case SceneObject so:
                return nodes.TryGetValue(so, out NodeRecipe? n) ? new RefValue(n, RefKind.Object, null) : new ConstantValue(so);
            case Transform t:
                return nodes.TryGetValue(t.SceneObject, out NodeRecipe? tn) ? new RefValue(tn, RefKind.Transform, null) : new ConstantValue(t);
            case Component c:
                return components.TryGetValue(c, out ComponentRecipe? cs) ? new RefValue(cs.Owner, RefKind.Component, cs) : new ConstantValue(c);
            case string:
                return new ConstantValue(value);
            case Animation.AnimationCurve curve:
                return FactoryValue.CopyOf(curve);
        }
        Type type = value.GetType();
        // Structs are taken whole, without looking into their fields.
        if (type.IsValueType) return new ConstantValue(value);
        if (depth >= MaxDepth) return new ConstantValue(value);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = new List<ValueRecipe>();
            foreach (object? item in (Array)value) items.Add(FromLive(item, depth + 1));
            return new ListValue(type.GetElementType()!, true, items.ToArray());
        }
        // Matches List<T> itself, not classes derived from it. The element type comes from the
        // declared argument, so an empty list keeps its type too.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = new List<ValueRecipe>();
            foreach (object? item in (IList)value) items.Add(FromLive(item, depth + 1));
            return new ListValue(type.GetGenericArguments()[0], false, items.ToArray());
        }
        // Records are rebuilt member by member, so the copy gets its own instance and references
        // within it are redirected as well.
        if (IsCopiedRecord(type))
        {
            var members = ContentMember.CopiedMembers(type)
                .Select(m => new MemberRecipe(m, FromLive(m.Get(value), depth + 1), file, m.Name)).ToArray();
            return new ObjectValue(type, members);
        }
        return new ConstantValue(value); // assets and other shared objects
    }

    /// <summary>A plain [Serializable] class of the game or engine: copied member by member, not shared.</summary>
    private static bool IsCopiedRecord(Type t) =>
        t.IsClass && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), false) &&
        t.GetConstructor(Type.EmptyTypes) is not null && !typeof(EngineObject).IsAssignableFrom(t) &&
        !typeof(Delegate).IsAssignableFrom(t) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}
