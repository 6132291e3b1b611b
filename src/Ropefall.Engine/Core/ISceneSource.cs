namespace Ropefall.Engine;

/// <summary>Builds a named scene's objects into the engine's active scene (content scenes implement it).</summary>
public interface ISceneSource
{
    /// <summary>Creates the scene's objects; false when no scene of that name exists.</summary>
    bool BuildScene(string sceneName, Engine engine);
}
