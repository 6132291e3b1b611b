/*
 * Pins down the order in which FindDeep searches a hierarchy: a node's direct children are
 * compared first, then each child's subtree is searched depth first in child order, and the
 * starting node itself is not a match. Each test creates an engine before it builds its small
 * tree, then checks the result by parent or path, since several nodes share the name Head.
 */
using Ropefall.Engine;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Shell;

public class TransformExtendsTests
{
    /// <summary>Builds a tree from "parent/child" paths, creating every node on the way; returns the root.</summary>
    private static SceneObject Tree(string rootName, params string[] paths)
    {
        var root = new SceneObject(rootName);
        var made = new Dictionary<string, SceneObject> { [""] = root };
        // A parent path has to be listed before its children, because it is looked up in made:
        // "A/Head" without an earlier "A" throws KeyNotFoundException.
        foreach (string path in paths)
        {
            string parentPath = path.Contains('/') ? path[..path.LastIndexOf('/')] : "";
            // "A/B/Head" gives the parent "A/B" and the name "Head"; without a slash LastIndexOf
            // returns −1, so the slice starts at 0 and keeps the whole name.
            var node = new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
            node.Transform.SetParent(made[parentPath].Transform, worldPositionStays: false);
            made[path] = node;
        }
        return root;
    }

    [Fact]
    public void FindDeep_NeverMatchesTheNodeItself()
    {
        using GameEngine engine = TestEngine.Create();
        SceneObject root = Tree("Hips", "Spine", "Spine/Chest");

        Assert.Null(root.Transform.FindDeep("Hips"));
        Assert.Null(root.Transform.FindDeep("Nothing"));
    }

    [Fact]
    public void FindDeep_PrefersADirectChild_OverADeeperNodeInAnEarlierSubtree()
    {
        using GameEngine engine = TestEngine.Create();
        SceneObject root = Tree("Root", "A", "A/Head", "Head");

        Transform? found = root.Transform.FindDeep("Head");

        Assert.NotNull(found);
        // Two nodes are named Head, so the parent tells them apart: the deeper one would have A
        // here.
        Assert.Same(root.Transform, found.Parent);
    }

    [Fact]
    public void FindDeep_SearchesSubtreesDepthFirstInChildOrder_ComparingEachNodesChildrenFirst()
    {
        using GameEngine engine = TestEngine.Create();
        // The first subtree's great-grandchild comes before the second subtree's grandchild (depth first),
        // and inside A the child A/B/Head is found before A/C/X/Head would be.
        SceneObject root = Tree("Root", "A", "A/B", "A/B/Head", "A/C", "A/C/X", "A/C/X/Head", "D", "D/Head");

        Transform? found = root.Transform.FindDeep("Head");

        Assert.Equal("Root/A/B/Head", found?.SceneObject.Path);
        Assert.Equal("Root/D/Head", root.Transform.Find("D")!.FindDeep("Head")?.SceneObject.Path);
    }

    [Fact]
    public void FindDeep_FindsInactiveNodesToo()
    {
        using GameEngine engine = TestEngine.Create();
        SceneObject root = Tree("Root", "A", "A/Head");
        root.Transform.Find("A")!.SceneObject.SetActive(false);

        Assert.Equal("Root/A/Head", root.Transform.FindDeep("Head")?.SceneObject.Path);
    }
}
