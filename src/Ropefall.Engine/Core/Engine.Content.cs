using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine;

public sealed partial class Engine
{
    private ResourceStore? resources;
    private readonly HashSet<string> buildProblemsTold = new(StringComparer.Ordinal);

    /// <summary>
    /// The store content is loaded from; the boot code sets it (an engine has none until then). Whenever a store is
    /// attached, its project settings (layers, tags, collision pairs) become the engine's layer table, so the layer
    /// numbers of loaded content and of physics agree.
    /// </summary>
    /// <exception cref="InvalidOperationException">Read before a store was set.</exception>
    public ResourceStore Resources
    {
        get => resources ?? throw new InvalidOperationException(
            "The engine has no resource store: set Engine.Resources when building it (a ResourceStore over the content folder).");
        set => Attach(value);
    }

    /// <summary>
    /// Whether a problem met while building an instance of content is new to this engine. A template is built again
    /// and again (the spark of every bomb, every rope at every restart), and its one bad value would otherwise log the
    /// same line each time, burying the other lines.
    /// </summary>
    internal bool IsNewBuildProblem(string line) => buildProblemsTold.Add(line);

    /// <summary>Makes <see cref="LoadScene"/> build scenes from content/Scenes through <see cref="Resources"/>.</summary>
    public void UseContentScenes() => SceneSource = new ContentSceneSource(Resources);

    /// <summary>Makes <paramref name="settings"/> the engine's layer names, tags and collision matrix.</summary>
    public void ApplyProjectSettings(ProjectSettings settings)
    {
        try
        {
            LayerSettings.Get(this).Configure(settings.Layers, settings.Tags, settings.IgnoredPairs);
        }
        catch (ArgumentException ex)
        {
            WriteLog($"error: the project settings do not fit the layer table: {ex.Message}");
        }
    }

    private void Attach(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        resources = store;
        ApplyProjectSettings(store.Settings);
    }
}
