using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "effects" scene, to judge the particle effects by eye: a bomb on the ground with its fuse sparking, an
/// explosion's flash and smoke and a cannon's firing effect shown for <see cref="EffectsDirector.ShowFor"/> seconds of
/// every <see cref="EffectsDirector.Period"/> by activating their objects (as the bomb and the cannon do), and the
/// blood, goal and confetti bursts made afresh at the start of each period.
/// </summary>
public static class EffectsSandbox
{
    /// <summary>Where the bomb rests, metres (world): on the ground, left of the middle.</summary>
    public static readonly Vector3 BombAt = new(-1.6f, SandboxStage.GroundTop + BombRadius, 0f);

    /// <summary>Radius of the bomb's body, metres.</summary>
    public const float BombRadius = 0.4f;

    /// <summary>Where the explosion's flash and smoke show, metres (world).</summary>
    public static readonly Vector3 ExplosionAt = new(1.3f, 4.4f, 0f);

    /// <summary>The cannon's muzzle, metres (world); the cannon fires towards −X.</summary>
    public static readonly Vector3 MuzzleAt = new(1.2f, 8f, 0f);

    private static readonly Color BombColor = Color.FromHex("#24262B");
    private static readonly Color FuseColor = Color.FromHex("#C9A27A");
    private static readonly Color CannonColor = Color.FromHex("#4A4F5A");

    /// <summary>Puts the bomb, the explosion, the cannon and the director that shows their effects on <paramref name="stage"/>.</summary>
    public static void Build(SandboxStage stage)
    {
        // The bomb: a black ball with a short fuse whose tip sparks for as long as the scene runs.
        stage.Ball("Bomb", BombAt, BombRadius, 2f, BombColor);
        var fuse = new SceneObject("Fuse");
        fuse.Transform.Position = BombAt + new Vector3(0.12f, BombRadius + 0.08f, 0f);
        fuse.Transform.Rotation = Rotations.Euler(0f, 0f, -25f);
        stage.Paint(fuse, Mesh.CreateCylinder(0.035f, 0.22f, 10), FuseColor);
        Place(stage, "Effect/Spark", "Spark", fuse.Transform.Position + new Vector3(0.05f, 0.1f, 0f), Quaternion.Identity);

        var shown = new List<SceneObject>();
        var explosion = new SceneObject("Explosion");
        explosion.Transform.Position = ExplosionAt;
        foreach (string name in new[] { "Flash", "Smoke" })
            if (Place(stage, "Effect/" + name, name, ExplosionAt, Quaternion.Identity) is { } fx) fx.Transform.SetParent(explosion.Transform, true);
        shown.Add(explosion);

        // The cannon: a barrel along X whose muzzle (its left end) fires towards −X.
        var cannon = new SceneObject("Cannon");
        cannon.Transform.Position = MuzzleAt + new Vector3(0.55f, 0f, 0f);
        cannon.Transform.Rotation = Rotations.Euler(0f, 0f, 90f);
        stage.Paint(cannon, Mesh.CreateCylinder(0.2f, 1.1f, 20), CannonColor);
        if (Place(stage, "Effect/CannonFire", "Effect", MuzzleAt, Rotations.LookRotation(Directions.Left, Directions.Up)) is { } fire)
            shown.Add(fire);

        var director = new SceneObject("Director").AddComponent<EffectsDirector>();
        director.Shown = shown;
        director.Bursts =
        [
            new("Effect/DeadBlood", new Vector3(-1.9f, 7.6f, 0f), Directions.Right),
            new("Effect/GoalGround", new Vector3(0.2f, SandboxStage.GroundTop, 0f), Directions.Right),
            new("Effect/Spray", new Vector3(0.2f, SandboxStage.GroundTop, 0f), Directions.Right),
        ];
    }

    private static SceneObject? Place(SandboxStage stage, string path, string name, Vector3 at, Quaternion rotation)
    {
        Template? template = stage.Engine.Resources.Load<Template>(path);
        if (template is null)
        {
            Log.Error($"sandbox: no effect template \"{path}\"");
            return null;
        }
        SceneObject fx = template.Instantiate(at, rotation);
        fx.Name = name;
        return fx;
    }
}
