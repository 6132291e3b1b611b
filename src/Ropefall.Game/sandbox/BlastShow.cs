using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Game.Effects.Shatter;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Sandbox only: shows a demonstration bomb's blast. The frame after <see cref="Bomb"/> explodes it bursts a flash,
/// smoke and dust where the bomb was (each removed after <see cref="EffectSeconds"/>), and holds the bomb's body
/// still there: with its solid ball switched off, only its blast trigger is left, which would sink through the ground.
/// </summary>
public sealed class BlastShow : Component
{
    /// <summary>The effects shown, by content path.</summary>
    public static readonly string[] EffectPaths = ["Effect/Flash", "Effect/Smoke", "Effect/Dust"];

    /// <summary>Seconds the effects are kept. Default 3.</summary>
    public float EffectSeconds = 3f;

    /// <summary>The bomb watched; it has exploded once it is armed and its fuse no longer runs.</summary>
    public Bombe? Bomb { get; set; }

    /// <summary>True once the blast was shown.</summary>
    public bool Shown { get; private set; }

    protected override void OnTick()
    {
        if (Shown || Bomb is null || !Bomb.Enabled || Bomb.bActiveTime) return;
        Shown = true;
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.IsKinematic = true;
        }
        foreach (string path in EffectPaths)
        {
            if (Engine.Resources.LoadShared<Template>(path) is not { } template)
            {
                Log.Error($"sandbox: no effect template \"{path}\"");
                continue;
            }
            SceneObject fx = template.Instantiate(Transform.Position, System.Numerics.Quaternion.Identity);
            SceneObject.Destroy(fx, EffectSeconds);
        }
    }
}
