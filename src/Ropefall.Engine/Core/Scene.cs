namespace Ropefall.Engine;

/// <summary>A loaded scene: a named set of root scene objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name) => Name = name;

    /// <summary>The scene's name ("Level"); the survive-loads scene is named "SurviveLoads".</summary>
    public string Name { get; }

    /// <summary>True until the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>The scene's name.</summary>
    public override string ToString() => Name;
}
