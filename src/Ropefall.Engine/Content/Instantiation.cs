namespace Ropefall.Engine.Content;

/// <summary>Copies of live objects: "instantiate" for a scene object or one of its components.</summary>
public static class Instantiation
{
    /// <summary>
    /// A deep copy of <paramref name="original"/> (see <see cref="Template.FromObject"/>). Without a parent the copy
    /// is a root of the active scene at the original's world position, rotation and scale; with one it takes the
    /// original's local values under <paramref name="parent"/>. Creation hooks run once the copy is complete.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => Copy(original, parent).Root;

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        (_, BuildContext ctx, Dictionary<Component, ComponentRecipe> recipes) = Copy(original.SceneObject, parent);
        return ctx.Components.TryGetValue(recipes[original], out Component? copy)
            ? (T)copy
            : throw new InvalidOperationException($"The copy of {original} could not be created (see the error line above).");
    }

    private static (SceneObject Root, BuildContext Context, Dictionary<Component, ComponentRecipe> Recipes) Copy(
        SceneObject original, Transform? parent)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy the destroyed object {original.Name}.");
        var template = new Template($"copy of {original.Path}", LiveCapture.Capture(original, out var recipes));
        Transform t = original.Transform;
        (SceneObject root, BuildContext ctx) = parent is null
            ? template.Build(null, false, (t.Position, t.Rotation), t.LossyScale)
            : template.Build(parent, false, null);
        return (root, ctx, recipes);
    }
}
