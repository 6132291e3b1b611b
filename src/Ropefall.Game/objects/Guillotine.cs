using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;

namespace Ropefall.Game.Objects;

/// <summary>
/// The trigger below a hanging blade. The first character to enter (living or dead, actor or enemy) lets the blade
/// go: its fixed joint lets go of whatever held it, is made to break at the slightest pull and the blade is struck
/// downwards, so the joint breaks and the blade falls. It drops once; later characters cause nothing. What the blade
/// does to what it falls on is up to the blade's own components (a deadly zone on its edge).
/// </summary>
public class Guillotine : ZoneBase
{
    /// <summary>Path from the zone to the blade, which carries the fixed joint and its own rigid body.</summary>
    public const string BladePath = "Guillotine/Cube";

    /// <summary>The downward blow that tears the blade from its joint, in newton seconds (world).</summary>
    public static readonly Vector3 Blow = new(0f, -100f, 0f);

    /// <summary>The fixed joint on the blade, found at start; nothing once it has broken.</summary>
    protected internal FixedJoint? sharp;

    private bool released;

    /// <summary>The blade's fixed joint while it holds; null before start, without one, and once it has broken.</summary>
    public FixedJoint? Sharp => sharp.IsAlive() ? sharp : null;

    protected override void OnStart()
    {
        base.OnStart();
        if (!IsWired) return;
        sharp = Transform.Find(BladePath)?.SceneObject.GetComponent<FixedJoint>();
        if (sharp is null) Log.Error($"{SceneObject.Path}: Guillotine: no fixed joint on a child \"{BladePath}\" to release");
    }

    protected internal override void TriggerEnter(Collider other)
    {
        if (!RecordFirstEntry(other)) return;
        if (other.SceneObject.GetComponent<CharacterBase>() is null) return;
        // The joint breaks in the next physics step; a character entering before that finds the blade already let go.
        if (released || !sharp.IsAlive()) return;
        RigidBody? blade = sharp.SceneObject.GetComponent<RigidBody>();
        if (blade is null)
        {
            Log.Error($"{sharp.SceneObject.Path}: Guillotine: the blade has no rigid body to drop");
            return;
        }
        released = true;
        sharp.ConnectedBody = null; // the joint now holds the blade to where it is in the world
        sharp.BreakForce = 1f;
        blade.AddForce(Blow, ForceMode.Impulse);
    }
}
