using Ropefall.Engine;
using Ropefall.Game.Level;

namespace Ropefall.Game.Shell;

/// <summary>The level scene's trigger: when the scene is built, the level system builds the level for the saved level number.</summary>
public sealed class LoadLevel : Component
{
    protected override void OnCreate() => LevelSys.Instance.GenerateLevel();
}
