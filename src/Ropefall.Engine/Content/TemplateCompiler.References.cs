/*
 * Replaces the reference paths left in component values with recipes that point at the target
 * object, its Transform or one of its components. ResolveReferences walks the finished trees in
 * scope.Roots and lets each value resolve itself through ResolveRef, which uses Navigate to find
 * the object and then picks the part that fits the wanted type. It must run after the roots are
 * registered, since both the walk and paths with a leading "/" start from them.
 */
namespace Ropefall.Engine.Content;

internal sealed partial class TemplateCompiler
{
    private void ResolveReferences()
    {
        // Goes through the members backwards because RemoveAt shifts the later ones down; a
        // forward loop would skip the member after a removed one. A value that resolves to null is
        // dropped whole, so that member is not set by the recipe.
        foreach (NodeRecipe root in scope.Roots)
            foreach (NodeRecipe node in root.SelfAndDescendants())
                foreach (ComponentRecipe c in node.Components)
                    for (int i = c.Members.Count - 1; i >= 0; i--)
                    {
                        ValueRecipe? resolved = c.Members[i].Value.Resolve(ResolveRef);
                        if (resolved is null) c.Members.RemoveAt(i);
                        else c.Members[i] = c.Members[i] with { Value = resolved };
                    }
    }

    /// <summary>
    /// An explicit "#Type" decides what is picked on the object, and the wanted type then only
    /// checks it; without a suffix the wanted type itself decides. Failures are logged and return
    /// null, which makes the caller drop the member.
    /// </summary>
    private ValueRecipe? ResolveRef(UnresolvedRef r)
    {
        void Fail(string problem) => ContentLog.Error(r.Scope.File, r.JsonPath, problem);

        int hash = r.Path.LastIndexOf('#');
        string objectPath = hash < 0 ? r.Path : r.Path[..hash];
        string? typeName = hash < 0 ? null : r.Path[(hash + 1)..];
        NodeRecipe? node = Navigate(r.From, objectPath, r.Scope);
        if (node is null)
        {
            Fail($"reference \"{r.Path}\" leads nowhere (from \"{r.From.PathName}\")");
            return null;
        }
        Type wanted = r.Wanted;
        // "Transform" and "SceneObject" are answered from the node itself, with no component
        // recipe, so they skip the component search.
        if (typeName is not null && typeName != "Transform" && typeName != "SceneObject")
        {
            if (!store.ComponentTypes.TryFind(typeName, out Type? type, out string problem))
            {
                Fail(problem);
                return null;
            }
            ComponentRecipe? c = node.Components.FirstOrDefault(x => type!.IsAssignableFrom(x.Type));
            if (c is null)
            {
                Fail($"reference \"{r.Path}\": \"{node.PathName}\" has no {typeName}");
                return null;
            }
            // Tests the concrete type of the component found, not the type named in the path:
            // "#Base" still fits a field of a derived type when the component is of that derived
            // type.
            if (!wanted.IsAssignableFrom(c.Type))
            {
                Fail($"reference \"{r.Path}\": a {TypeNames.Of(c.Type)} does not fit a {TypeNames.Of(wanted)}");
                return null;
            }
            return new RefValue(node, RefKind.Component, c);
        }
        if (typeName == "Transform" || wanted == typeof(Transform))
        {
            if (wanted.IsAssignableFrom(typeof(Transform))) return new RefValue(node, RefKind.Transform, null);
            Fail($"reference \"{r.Path}\": a Transform does not fit a {TypeNames.Of(wanted)}");
            return null;
        }
        // Without a suffix, a wanted type that a SceneObject fits gets the object itself;
        // components are searched only after this choice fails.
        if (typeName == "SceneObject" || wanted.IsAssignableFrom(typeof(SceneObject)))
        {
            if (wanted.IsAssignableFrom(typeof(SceneObject))) return new RefValue(node, RefKind.Object, null);
            Fail($"reference \"{r.Path}\": a SceneObject does not fit a {TypeNames.Of(wanted)}");
            return null;
        }
        ComponentRecipe? first = node.Components.FirstOrDefault(x => wanted.IsAssignableFrom(x.Type));
        if (first is null)
        {
            Fail($"reference \"{r.Path}\": \"{node.PathName}\" has no {TypeNames.Of(wanted)}");
            return null;
        }
        return new RefValue(node, RefKind.Component, first);
    }

    /// <summary>
    /// Follows a reference path: "" or "." is <paramref name="from"/>, names go down, ".." goes up, a leading "/" starts
    /// at the root of the file (its first segment names the root).
    /// </summary>
    private static NodeRecipe? Navigate(NodeRecipe from, string path, FileScope? scope)
    {
        string[] parts = path.Split('/');
        NodeRecipe? current = from;
        int start = 0;
        if (path.StartsWith('/'))
        {
            if (scope is null) return null;
            string rootName = parts.Length > 1 ? parts[1] : "";
            // "/Root/Arm" splits into "", "Root" and "Arm": the second part picks the root and the
            // walk goes on at index 2. A bare "/" names no root, which is enough when the file has
            // exactly one.
            current = rootName.Length == 0 && scope.Roots.Count == 1
                ? scope.Roots[0]
                : scope.Roots.FirstOrDefault(n => n.Name == rootName);
            start = 2;
        }
        for (int i = start; i < parts.Length && current is not null; i++)
        {
            string part = parts[i];
            // Empty parts and "." stay on the same object, so "Arm//Hand" equals "Arm/Hand". A
            // ".." above a root gives null, which ends the loop and makes the whole path fail.
            if (part.Length == 0 || part == ".") continue;
            current = part == ".." ? current.Parent : current.FindChild(part);
        }
        return current;
    }
}
