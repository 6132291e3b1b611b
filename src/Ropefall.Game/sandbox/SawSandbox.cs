using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Rope;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "saw" scene: a saw ("objects/Saw") hangs on a cuttable rope ("objects/Rope") at the upper left. A
/// <see cref="SawDirector"/> swipes across the rope after a second; the saw then runs its circuit, down the left,
/// along the ground through the enemy ("character/Enemy") standing there, whom its blade cuts down, up the right and
/// back, round and round. A swipe cuts the rope by hand too.
/// </summary>
public static class SawSandbox
{
    public const string SawPath = "objects/Saw";
    public const string RopePath = "objects/Rope";
    public const string EnemyPath = "character/Enemy";

    /// <summary>Where the rope's plate is, metres (world).</summary>
    public static readonly Vector3 AnchorAt = new(-1.5f, 7.6f, 0f);

    /// <summary>Where the saw's centre hangs at the start, metres (world): 1.5 m of rope below the anchor.</summary>
    public static readonly Vector3 SawAt = new(-1.5f, 5.46f, 0f);

    /// <summary>The circuit, metres (world): the saw's blade clears the ground by 0.2 m on its low leg.</summary>
    public static readonly Vector3[] Circuit = [new(-1.5f, 3.3f, 0f), new(-1.5f, 1.32f, 0f), new(2f, 1.32f, 0f), new(2f, 3.3f, 0f)];

    /// <summary>Where the enemy stands (its main body's centre, metres, world), in the way of the low leg.</summary>
    public static readonly Vector3 VictimAt = new(0.3f, SandboxStage.GroundTop + 0.6f, 0f);

    public static void Build(SandboxStage stage)
    {
        Template? sawTemplate = stage.Engine.Resources.Load<Template>(SawPath);
        Template? ropeTemplate = stage.Engine.Resources.Load<Template>(RopePath);
        Template? enemyTemplate = stage.Engine.Resources.Load<Template>(EnemyPath);
        if (sawTemplate is null || ropeTemplate is null || enemyTemplate is null)
        {
            Log.Error($"sandbox: the saw scene needs \"{SawPath}\", \"{RopePath}\" and \"{EnemyPath}\"");
            return;
        }
        var circuit = new SceneObject("Circuit");
        Transform[] points = Circuit.Select((p, i) =>
        {
            var point = new SceneObject($"P{i}");
            point.Transform.SetParent(circuit.Transform, false);
            point.Transform.Position = p;
            return point.Transform;
        }).ToArray();

        var solver = new SceneObject("Ropes");
        solver.AddComponent<RopeSolver>();
        SceneObject saw = sawTemplate.Instantiate(SawAt, Quaternion.Identity, solver.Transform);
        saw.GetComponent<ElectricSaw>()!.Points = points;
        SceneObject rope = ropeTemplate.Instantiate(solver.Transform);
        rope.Name = "SawRope";
        rope.Transform.Position = AnchorAt;
        CanCutRope line = rope.GetComponentInChildren<CanCutRope>()!;
        line.End = saw.Transform.Find("Hook");
        line.EndRig = saw.Transform;
        line.Init(null);

        enemyTemplate.Instantiate(VictimAt, Rotations.Euler(0f, 180f, 0f));
        SawDirector director = new SceneObject("Director").AddComponent<SawDirector>();
        director.Rope = line;
    }

    /// <summary>The saw of a built scene, or null.</summary>
    public static ElectricSaw? Saw(Engine.Engine engine) => engine.FindComponent<ElectricSaw>();

    /// <summary>The enemy standing in the saw's way in a built scene, or null.</summary>
    public static Enemy? Victim(Engine.Engine engine) => engine.FindComponent<Enemy>();
}
