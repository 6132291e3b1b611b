using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Game.Level;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Shell;

/// <summary>
/// Creates an engine set up for the game: content from the content folder (scenes, templates, assets, swipe plans),
/// the layers, tags and collision matrix of its project settings, the game's component types known to the content,
/// and the shell scene requested for the first frame.
/// The App, the tests and the benchmarks start the game through here; a host then drives the frames.
/// </summary>
public static class GameBoot
{
    /// <summary>Name of the scene that holds the shell object; built on the first frame.</summary>
    public const string ShellScene = "Shell";

    /// <summary>
    /// A new engine (current on this thread) with the game's content and component types, whose first frame builds
    /// the shell scene. <paramref name="contentRoot"/> defaults to the content folder shipped with the game.
    /// </summary>
    public static GameEngine Create(EngineOptions? options = null, string? contentRoot = null)
    {
        ComponentTypes.Register(typeof(GameBoot).Assembly);
        SwipePlan.RegisterKind();
        GameEngine engine = GameEngine.CreateStandard(options).MakeCurrent();
        engine.Resources = new ResourceStore(contentRoot ?? ContentPaths.FindContentRoot());
        ProjectSettings settings = engine.Resources.Settings;
        LayerSettings.Get(engine).Configure(settings.Layers, settings.Tags, settings.IgnoredPairs);
        engine.UseContentScenes();
        engine.LoadScene(ShellScene);
        return engine;
    }
}
