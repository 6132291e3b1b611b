using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Game.Character;
using Ropefall.Game.Level;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Sandbox only: <see cref="RespawnAfter"/> seconds after the <see cref="Target"/> actor was hurt, takes its body away
/// and stands a fresh actor where it stood, so that the cannon has someone to fire at again. The sandbox has no level
/// to fail, so the fail a hurt reports is called off at once.
/// </summary>
public sealed class CannonDirector : Component
{
    /// <summary>Seconds a knocked-down target lies before a fresh one stands in its place. Default 2.</summary>
    public float RespawnAfter = 2f;

    /// <summary>The actor the ground cannon fires at.</summary>
    public Actor? Target;

    /// <summary>What a fresh target is made from.</summary>
    public Template? ActorTemplate;

    /// <summary>How many targets were stood up after the first.</summary>
    public int Respawns { get; private set; }

    private float deadSince = -1f;

    protected override void OnTick()
    {
        // Nothing to fail here: the delayed fail finds the level flow idle.
        if (LevelSys.Instance.IsEnd) LevelSys.Instance.IsEnd = false;
        if (!Target.IsAlive() || !Target.IsDead || ActorTemplate is null) return;
        if (deadSince < 0f) deadSince = Time.GameTime;
        if (Time.GameTime - deadSince < RespawnAfter) return;
        deadSince = -1f;
        SceneObject.Destroy(Target.SceneObject);
        Target = CannonSandbox.Stand(ActorTemplate, "Target", CannonSandbox.TargetAt);
        Respawns++;
    }
}
