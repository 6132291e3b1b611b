using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Level;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Sandbox only: plays the hazards scene's timeline, in seconds after the scene began: at <see cref="WalkAt"/> an
/// actor starts walking into the guillotine, at <see cref="BombAt"/> the bomb is let fall beside the stone wall, at
/// <see cref="DropAt"/> an actor is dropped into the pit and another onto the spikes. The sandbox has no level to
/// fail, so the fails that the hurts report are called off.
/// </summary>
public sealed class HazardsDirector : Component
{
    public float WalkAt = 0.3f;
    public float BombAt = 1f;
    public float DropAt = 1.5f;

    /// <summary>The actor template the director places.</summary>
    public Template? ActorTemplate;

    /// <summary>The bomb's body, held kinematic until <see cref="BombAt"/>.</summary>
    public RigidBody? Bomb;

    private float started = -1f;
    private int step;

    protected override void OnTick()
    {
        if (started < 0f) started = Time.GameTime;
        float t = Time.GameTime - started;
        LevelSys.Instance.IsEnd = false; // nothing to fail here: the delayed fails find the level flow idle
        if (ActorTemplate is null) return;
        if (step == 0 && t >= WalkAt)
        {
            step++;
            Actor walker = HazardsSandbox.PlaceActor(ActorTemplate, HazardsSandbox.WalkerAt, "Walker");
            walker.MoveTarget(HazardsSandbox.WalkTo, null);
        }
        if (step == 1 && t >= BombAt)
        {
            step++;
            if (Bomb.IsAlive()) Bomb.IsKinematic = false;
        }
        if (step == 2 && t >= DropAt)
        {
            step++;
            var drop = new Vector3(0f, HazardsSandbox.DropHeight + 0.6f, 0f);
            HazardsSandbox.PlaceActor(ActorTemplate, HazardsSandbox.PitAt + drop, "Pitted");
            HazardsSandbox.PlaceActor(ActorTemplate, HazardsSandbox.SpikesAt + drop, "Spiked");
        }
    }
}
