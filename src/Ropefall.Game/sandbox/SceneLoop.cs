using Ropefall.Engine;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Sandbox only: loads the scene it stands in again once <see cref="Seconds"/> of game time have passed since it
/// started, so that a show that runs once plays over and over in the window.
/// </summary>
public sealed class SceneLoop : Component
{
    /// <summary>Seconds from the scene's start to its reload. Default 20.</summary>
    public float Seconds = 20f;

    private float started = -1f;

    protected override void OnTick()
    {
        if (started < 0f) started = Time.GameTime;
        if (Time.GameTime - started < Seconds || SceneObject.Scene is not { } scene) return;
        started = float.PositiveInfinity;
        Engine.LoadScene(scene.Name);
    }
}
