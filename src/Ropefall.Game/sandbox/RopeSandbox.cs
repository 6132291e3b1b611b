using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Rope;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "rope" scene: three of the game's cuttable ropes ("objects/Rope") of 1.5, 3 and 4 m hang from bolted plates,
/// each holding a weight; the 3 m one starts 25° out and swings. A <see cref="RopeTearer"/> tears the rope element
/// nearest to a click or swipe, so a tear can be watched.
/// </summary>
public static class RopeSandbox
{
    /// <summary>Height of the plates the ropes hang from, in metres (world).</summary>
    public const float AnchorHeight = 9.5f;

    /// <summary>Angle from straight down at which the swinging rope starts, in degrees.</summary>
    public const float SwingAngle = 25f;

    /// <summary>The ropes: name, anchor x (metres), length (metres), weight mass (kg), and whether it swings.</summary>
    public static IReadOnlyList<(string Name, float X, float Length, float Mass, bool Swings)> Ropes { get; } =
    [
        ("Short", -2.2f, 1.5f, 1f, false),
        ("Swing", 0f, 3f, 3f, true),
        ("Long", 2.2f, 4f, 5f, false),
    ];

    /// <summary>Content path of the cuttable rope template.</summary>
    public const string RopeTemplatePath = "objects/Rope";

    private static readonly Color BoxColor = Color.FromHex("#F2B134");
    private static readonly Color BallColor = Color.FromHex("#4F8FE8");

    public static void Build(SandboxStage stage)
    {
        Template? template = stage.Engine.Resources.Load<Template>(RopeTemplatePath);
        if (template is null)
        {
            Log.Error($"sandbox: no rope template \"{RopeTemplatePath}\"; the rope scene has no ropes");
            return;
        }
        var solver = new SceneObject("Ropes");
        solver.AddComponent<RopeSolver>();
        foreach ((string name, float x, float length, float mass, bool swings) in Ropes)
        {
            var anchor = new Vector3(x, AnchorHeight, 0f);
            float angle = swings ? SwingAngle * MathF.PI / 180f : 0f;
            Vector3 hook = anchor + length * new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f);
            Vector3 down = Vector3.Normalize(hook - anchor);
            RigidBody weight = swings ? Ball(stage, "Weight" + name, hook, down, mass) : Box(stage, "Weight" + name, hook, down, mass);

            SceneObject rope = template.Instantiate(solver.Transform);
            rope.Name = "Rope" + name;
            rope.Transform.Position = anchor;
            CanCutRope? line = rope.GetComponentInChildren<CanCutRope>();
            if (line is null)
            {
                Log.Error($"sandbox: \"{RopeTemplatePath}\" has no CanCutRope");
                continue;
            }
            line.End = weight.Transform.Find("Hook");
            line.EndRig = weight.Transform;
            line.Init(null);
        }
        new SceneObject("Tearer").AddComponent<RopeTearer>();
    }

    /// <summary>The weight of rope <paramref name="name"/> ("Short", "Swing", "Long") in a built scene, or null.</summary>
    public static RigidBody? Weight(Engine.Engine engine, string name) =>
        engine.FindObject("Weight" + name)?.GetComponent<RigidBody>();

    /// <summary>The simulated rope of rope <paramref name="name"/> in a built scene, or null.</summary>
    public static Engine.Ropes.Rope? SimulatedRope(Engine.Engine engine, string name) =>
        engine.FindObject("Rope" + name)?.GetComponentInChildren<Engine.Ropes.Rope>();

    // A 0.4 m box (or a 0.45 m ball) whose hook, where the rope ends, is on its top: placed with the hook at hookAt and
    // turned so that the hook faces up the rope, along -down.
    private static RigidBody Box(SandboxStage stage, string name, Vector3 hookAt, Vector3 down, float mass)
    {
        const float size = 0.4f;
        Quaternion turn = Rotations.FromToRotation(Directions.Up, -down);
        RigidBody body = stage.Box(name, hookAt + down * (size / 2f), new Vector3(size), mass, BoxColor, turn);
        AddHook(body, size / 2f);
        return body;
    }

    private static RigidBody Ball(SandboxStage stage, string name, Vector3 hookAt, Vector3 down, float mass)
    {
        const float radius = 0.225f;
        Quaternion turn = Rotations.FromToRotation(Directions.Up, -down);
        RigidBody body = stage.Ball(name, hookAt + down * radius, radius, mass, BallColor, turn);
        AddHook(body, radius);
        return body;
    }

    private static void AddHook(RigidBody body, float up)
    {
        var hook = new SceneObject("Hook");
        hook.Transform.SetParent(body.Transform, false);
        hook.Transform.LocalPosition = new Vector3(0f, up, 0f);
    }
}
