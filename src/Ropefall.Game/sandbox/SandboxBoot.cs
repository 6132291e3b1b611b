using Ropefall.Engine;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Creates an engine that opens one sandbox scene instead of the game: the game's content, layers and component
/// types, and the named scene requested for the first frame. The App (<c>--sandbox NAME</c>) and the sandbox tests
/// start it; a host then drives the frames.
/// </summary>
public static class SandboxBoot
{
    /// <summary>
    /// A new engine (current on this thread) whose first frame builds the sandbox scene <paramref name="sceneName"/>.
    /// <paramref name="contentRoot"/> defaults to the content folder shipped with the game.
    /// </summary>
    public static GameEngine Create(string sceneName, EngineOptions? options = null, string? contentRoot = null)
    {
        if (SandboxScenes.Find(sceneName) is null)
            throw new ArgumentException(
                $"There is no sandbox scene \"{sceneName}\"; the scenes are {string.Join(", ", SandboxScenes.Names)}.", nameof(sceneName));
        GameEngine engine = GameEngine.CreateStandard(options).MakeCurrent();
        // Attaching the store hands its project settings (layers, tags, collision pairs) to the physics layer table.
        engine.Resources = GameBoot.CreateStore(contentRoot);
        engine.SceneSource = new SandboxSceneSource();
        engine.LoadScene(sceneName);
        return engine;
    }
}
