using Ropefall.Engine;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Builds sandbox scenes by name when the engine loads a scene: the stage (camera, light, ground), then the scene's
/// own objects. Names that are not in <see cref="SandboxScenes"/> are not scenes of this source.
/// </summary>
public sealed class SandboxSceneSource : ISceneSource
{
    public bool BuildScene(string sceneName, Engine.Engine engine)
    {
        SandboxScene? scene = SandboxScenes.Find(sceneName);
        if (scene is null) return false;
        SandboxStage stage = SandboxStage.Create(engine);
        scene.Build(stage);
        return true;
    }
}
