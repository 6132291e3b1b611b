using Ropefall.Engine;

namespace Ropefall.Game.Shell;

/// <summary>Searches of the transform tree.</summary>
public static class TransformExtends
{
    /// <summary>
    /// The first descendant named <paramref name="name"/>, or null; the node itself never matches. At each node its
    /// own children are compared first, in child order, then their subtrees are searched depth first in child order.
    /// </summary>
    public static Transform? FindDeep(this Transform transform, string name)
    {
        IReadOnlyList<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Name == name) return children[i];
        for (int i = 0; i < children.Count; i++)
        {
            Transform? found = children[i].FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }
}
