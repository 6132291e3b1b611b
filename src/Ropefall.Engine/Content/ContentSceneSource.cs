namespace Ropefall.Engine.Content;

/// <summary>
/// Builds scenes from content/Scenes/&lt;Name&gt;.json into the engine's active scene. Each scene file is read once
/// per store; every load builds fresh objects from it. All root objects are built (with fields and references set)
/// before any creation hook runs.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    /// <summary>Builds the scenes of <paramref name="store"/>'s content folder.</summary>
    public ContentSceneSource(ResourceStore store) => Store = store;

    /// <summary>Where the scene files are read from.</summary>
    public ResourceStore Store { get; }

    /// <summary>True when content/Scenes/&lt;Name&gt;.json exists and holds a scene.</summary>
    public bool HasScene(string sceneName) => Store.LoadScene(sceneName) is not null;

    /// <summary>
    /// Builds content/Scenes/&lt;<paramref name="sceneName"/>&gt;.json into <paramref name="engine"/>'s active scene;
    /// false when there is no such scene (or it is broken, which is logged).
    /// </summary>
    public bool BuildScene(string sceneName, Engine engine)
    {
        FileScope? scene = Store.LoadScene(sceneName);
        if (scene is null) return false;
        var ctx = new BuildContext(engine);
        var roots = new List<SceneObject>(scene.Roots.Count);
        foreach (NodeRecipe root in scene.Roots) roots.Add(ctx.Create(root, null));
        ctx.ApplyMembers();
        foreach (SceneObject root in roots) engine.Wake(root);
        return true;
    }
}
