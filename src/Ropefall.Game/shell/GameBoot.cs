using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Game.Level;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Shell;

/// <summary>
/// Creates an engine set up for the game: the engine's standard systems, content from the content folder (scenes,
/// templates, assets, swipe plans) whose project settings give the layers, tags and collision matrix, the game's
/// component types known to the content, and the shell scene requested for the first frame.
/// The App, the tests and the benchmarks start the game through here; a host then drives the frames.
/// </summary>
public static class GameBoot
{
    /// <summary>Name of the scene that holds the shell object; built on the first frame.</summary>
    public const string ShellScene = "Shell";

    /// <summary>
    /// A new engine (current on this thread) with the game's content and component types, whose first frame builds
    /// the shell scene. The picture is held until the first level is built. <paramref name="contentRoot"/> defaults to the content folder shipped with the game.
    /// </summary>
    public static GameEngine Create(EngineOptions? options = null, string? contentRoot = null)
    {
        GameEngine engine = GameEngine.CreateStandard(options).MakeCurrent();
        // Attaching the store hands its project settings (layers, tags, collision pairs) to the physics layer table.
        engine.Resources = CreateStore(contentRoot);
        engine.UseContentScenes();
        engine.LoadScene(ShellScene);
        // The first picture is the start screen over its level: held until the level and its ropes are built.
        engine.HoldsPicture = true;
        return engine;
    }

    /// <summary>
    /// A resource store over the game's content: its content can name the game's component classes, and it reads swipe
    /// plans. <paramref name="contentRoot"/> defaults to the content folder shipped with the game.
    /// </summary>
    public static ResourceStore CreateStore(string? contentRoot = null)
    {
        var store = new ResourceStore(contentRoot ?? ContentPaths.FindContentRoot(), [typeof(GameBoot).Assembly]);
        SwipePlan.RegisterKind(store);
        return store;
    }
}
