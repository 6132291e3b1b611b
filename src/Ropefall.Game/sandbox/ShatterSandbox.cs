using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Effects.Shatter;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "shatter" scene, the shattering demonstration: a skinned worm ("models/Worm"), a totem and a mushroom build
/// themselves up from flying shards, then move to their animators' "State" (1, 2 and 4). At 7.5 s three bombs drop in,
/// at 9.5 s they are armed (state 3 for all three) and blink faster and faster; the left pair blows first (one sets the
/// other off) and shatters the totem and the worm, the right bomb follows on its own fuse and shatters the mushroom.
/// Shards fly on their pieces and shrink away, and two crates and a ball are thrown about; each blast shows a flash,
/// smoke and dust. At 18 s it all begins again.
/// </summary>
public static class ShatterSandbox
{
    /// <summary>Radius of a bomb's ball, metres.</summary>
    public const float BombRadius = 0.26f;

    /// <summary>How far a blast reaches (the bombs' trigger radius), metres: what it shatters and sets off.</summary>
    public const float BlastReach = 1.15f;

    /// <summary>The worm, the totem and the mushroom stand here (world, on the grass).</summary>
    public static readonly Vector3 WormAt = new(0f, SandboxStage.GroundTop, 2.2f),
        TotemAt = new(-1.6f, SandboxStage.GroundTop, 3.4f),
        MushroomAt = new(1.6f, SandboxStage.GroundTop, 3.4f);

    /// <summary>Where each bomb lands, and its fuse in seconds: the left pair chains, the right one waits longer.</summary>
    public static readonly (string Name, Vector3 At, float Fuse)[] Bombs =
    [
        ("BombLeft", new(-1.1f, SandboxStage.GroundTop + BombRadius, 2.3f), 3f),
        ("BombFar", new(-1.9f, SandboxStage.GroundTop + BombRadius, 1.7f), 6f),
        ("BombRight", new(1.5f, SandboxStage.GroundTop + BombRadius, 2.35f), 4.5f),
    ];

    /// <summary>How high above their landing places the bombs appear, metres.</summary>
    public const float DropHeight = 4.5f;

    private static readonly Color Stone = Color.FromHex("#8C9BB0"), Teal = Color.FromHex("#2EC4B6"), Sun = Color.FromHex("#FFD23F"),
        Cream = Color.FromHex("#F3E9D2"), Red = Color.FromHex("#E63946"), White = Color.FromHex("#FFFFFF"),
        Soil = Color.FromHex("#8A5A3C"), Crate = Color.FromHex("#C8924E"), Beach = Color.FromHex("#4D9DE0"), BombBlack = Color.FromHex("#2B2D33"), Cord = Color.FromHex("#C9A27A");

    public static void Build(SandboxStage stage)
    {
        if (stage.Camera is { } cam)
        {
            cam.Transform.Position = new Vector3(0f, 3.9f, -7.6f);
            cam.Transform.LookAt(new Vector3(0f, 1.5f, 3f));
        }
        SceneObject? worm = Worm(stage);
        SceneObject totem = Totem(stage);
        SceneObject mushroom = Mushroom(stage);

        // Loose things on the grass that the blasts throw about.
        stage.Box("CrateLeft", new Vector3(-0.55f, SandboxStage.GroundTop + 0.16f, 1.3f), new Vector3(0.32f), 1.2f, Crate, Rotations.Euler(0f, 25f, 0f));
        stage.Box("CrateRight", new Vector3(0.75f, SandboxStage.GroundTop + 0.14f, 1.55f), new Vector3(0.28f), 1f, Crate, Rotations.Euler(0f, -15f, 0f));
        stage.Ball("Ball", new Vector3(0.55f, SandboxStage.GroundTop + 0.17f, 3.9f), 0.17f, 0.6f, Beach);

        var bombs = new List<SceneObject>();
        foreach (var (name, at, fuse) in Bombs) bombs.Add(Bomb(stage, name, at, fuse));

        DemonstrationShattering demo = new SceneObject("Demonstration").AddComponent<DemonstrationShattering>();
        demo.tObjectsToShatter = [worm, totem, mushroom];
        demo.tBombes = [.. bombs];
        // Everything is over by 17 s (the last shards gone at 16 s): the show starts again.
        demo.SceneObject.AddComponent<SceneLoop>().Seconds = LoopSeconds;
    }

    /// <summary>Seconds after which the scene is built again and the show repeats.</summary>
    public const float LoopSeconds = 18f;

    /// <summary>
    /// The skinned worm: its body is shattered, with the mound of soil it stands in (its third child); its animator
    /// sways (1), wiggles (2) and curls (3).
    /// </summary>
    private static SceneObject? Worm(SandboxStage stage)
    {
        Model? model = stage.Engine.Resources.LoadShared<Model>(SkinSandbox.WormPath);
        if (model is null)
        {
            Log.Error($"sandbox: no model \"{SkinSandbox.WormPath}\"; the shatter scene goes without its worm");
            return null;
        }
        SceneObject worm = model.Instantiate();
        worm.Transform.Position = WormAt;
        worm.Tag = Bombe.ShatteredTag;
        worm.AddComponent<Animator>().Controller = SkinSandbox.WormController(model);
        SceneObject body = worm.Transform.Find("Body")!.SceneObject;
        SceneObject mound = Part(stage, worm, "Mound", Mesh.CreateSphere(0.42f, 24, 10), new Vector3(0f, 0f, 0f), Soil);
        mound.Transform.LocalScale = new Vector3(1f, 0.32f, 1f);
        Shatterable(worm, new Vector3(0.8f, 2.1f, 0.8f), body, mound);
        return worm;
    }

    /// <summary>A stone slab, a teal drum and a yellow ball stacked up; it sways (2) and hops (3).</summary>
    private static SceneObject Totem(SandboxStage stage)
    {
        var totem = new SceneObject("Totem") { Tag = Bombe.ShatteredTag };
        totem.Transform.SetPositionAndRotation(TotemAt, Rotations.Euler(0f, 20f, 0f));
        SceneObject slab = Part(stage, totem, "Slab", Mesh.CreateRoundedCube(new Vector3(0.9f, 0.32f, 0.9f), 0.08f, 4), new Vector3(0f, 0.16f, 0f), Stone);
        SceneObject drum = Part(stage, totem, "Drum", Drum(0.3f, 0.5f, 28, 6), new Vector3(0f, 0.57f, 0f), Teal);
        SceneObject ball = Part(stage, totem, "Ball", Mesh.CreateSphere(0.3f, 28, 16), new Vector3(0f, 1.12f, 0f), Sun);
        var sway = Clip("Sway",
            Track("Drum", rotations: [new(0f, new(0f, 0f, 0f)), new(0.4f, new(0f, 25f, 0f)), new(1.2f, new(0f, -25f, 0f)), new(1.6f, new(0f, 0f, 0f))]),
            Track("Ball", positions: [new(0f, new(0f, 1.12f, 0f)), new(0.4f, new(0.14f, 1.1f, 0f)), new(1.2f, new(-0.14f, 1.1f, 0f)), new(1.6f, new(0f, 1.12f, 0f))],
                rotations: [new(0f, Vector3.Zero), new(0.4f, new(0f, 0f, -25f)), new(1.2f, new(0f, 0f, 25f)), new(1.6f, Vector3.Zero)]));
        var hop = Clip("Hop",
            Track("Slab", scales: [new(0f, new(1.08f, 0.85f, 1.08f)), new(0.3f, Vector3.One), new(0.6f, new(1.08f, 0.85f, 1.08f))]),
            Track("Drum", positions: [new(0f, new(0f, 0.54f, 0f)), new(0.3f, new(0f, 0.75f, 0f)), new(0.6f, new(0f, 0.54f, 0f))]),
            Track("Ball", positions: [new(0f, new(0f, 1.08f, 0f)), new(0.3f, new(0f, 1.45f, 0f)), new(0.6f, new(0f, 1.08f, 0f))]));
        totem.AddComponent<Animator>().Controller = Controller("Totem", ("Sway", 2, sway), ("Hop", 3, hop));
        Shatterable(totem, new Vector3(0.9f, 1.5f, 0.9f), slab, drum, ball);
        return totem;
    }

    /// <summary>A cream stem, a red cap and a white ring; it bounces (4) and shivers (3).</summary>
    private static SceneObject Mushroom(SandboxStage stage)
    {
        var mushroom = new SceneObject("Mushroom") { Tag = Bombe.ShatteredTag };
        mushroom.Transform.SetPositionAndRotation(MushroomAt, Rotations.Euler(0f, -20f, 0f));
        SceneObject stem = Part(stage, mushroom, "Stem", Mesh.CreateCapsule(0.17f, 0.9f, 24, 6), new Vector3(0f, 0.45f, 0f), Cream);
        SceneObject cap = Part(stage, mushroom, "Cap", Mesh.CreateSphere(0.55f, 32, 16), new Vector3(0f, 0.92f, 0f), Red);
        cap.Transform.LocalScale = new Vector3(1f, 0.55f, 1f);
        SceneObject ring = Part(stage, mushroom, "Ring", Drum(0.24f, 0.07f, 24, 1), new Vector3(0f, 0.62f, 0f), White);
        var bounce = Clip("Bounce",
            Track("Stem", scales: [new(0f, new(1.15f, 0.85f, 1.15f)), new(0.4f, new(0.92f, 1.12f, 0.92f)), new(0.8f, new(1.15f, 0.85f, 1.15f))]),
            Track("Cap", positions: [new(0f, new(0f, 0.8f, 0f)), new(0.4f, new(0f, 1.04f, 0f)), new(0.8f, new(0f, 0.8f, 0f))],
                scales: [new(0f, new(1.12f, 0.48f, 1.12f)), new(0.4f, new(0.94f, 0.6f, 0.94f)), new(0.8f, new(1.12f, 0.48f, 1.12f))]),
            Track("Ring", positions: [new(0f, new(0f, 0.55f, 0f)), new(0.4f, new(0f, 0.7f, 0f)), new(0.8f, new(0f, 0.55f, 0f))]));
        var shiver = Clip("Shiver",
            Track("Cap", rotations: [new(0f, new(0f, 0f, 9f)), new(0.15f, new(0f, 0f, -9f)), new(0.3f, new(0f, 0f, 9f))]),
            Track("Stem", rotations: [new(0f, new(0f, 0f, 3f)), new(0.15f, new(0f, 0f, -3f)), new(0.3f, new(0f, 0f, 3f))]));
        mushroom.AddComponent<Animator>().Controller = Controller("Mushroom", ("Bounce", 4, bounce), ("Shiver", 3, shiver));
        Shatterable(mushroom, new Vector3(1.1f, 1.3f, 1.1f), stem, cap, ring);
        return mushroom;
    }

    /// <summary>
    /// Makes <paramref name="o"/> shatterable from <paramref name="sources"/>: a trigger box around it that blasts
    /// find, and a <see cref="Shattering"/> that builds it up at start around a point halfway up.
    /// </summary>
    private static void Shatterable(SceneObject o, Vector3 size, params SceneObject[] sources)
    {
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, 0.5f * size.Y, 0f);
        box.IsTrigger = true;
        var heart = new SceneObject("Heart");
        heart.Transform.SetParent(o.Transform, false);
        heart.Transform.LocalPosition = new Vector3(0f, 0.5f * size.Y, 0f);
        Shattering s = o.AddComponent<Shattering>();
        s.Models = sources;
        s.UseToCreate = true;
        s.CreationDuration = 3f;
        s.MeshCenter = heart;
    }

    /// <summary>
    /// A bomb, inactive until the demonstration brings it in: a ball that falls from above and lands upright, its
    /// model (first child) holding a fuse whose first child is the spark, a blast trigger of <see cref="BlastReach"/>,
    /// its <see cref="Bombe"/> switched off until it is armed, and the flash, smoke and dust it shows when it goes.
    /// </summary>
    private static SceneObject Bomb(SandboxStage stage, string name, Vector3 at, float fuse)
    {
        var bomb = new SceneObject(name) { Tag = Bombe.ExplosiveTag };
        bomb.Transform.Position = at + new Vector3(0f, DropHeight, 0f);
        bomb.AddComponent<SphereCollider>().Radius = BombRadius;
        SphereCollider reach = bomb.AddComponent<SphereCollider>();
        reach.Radius = BlastReach;
        reach.IsTrigger = true;
        RigidBody body = bomb.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.Constraints = BodyConstraints.FreezeRotation;

        var model = new SceneObject("Model");
        model.Transform.SetParent(bomb.Transform, false);
        stage.Paint(model, Mesh.CreateSphere(BombRadius, 24, 14), BombBlack);
        var cord = new SceneObject("Fuse");
        cord.Transform.SetParent(model.Transform, false);
        cord.Transform.LocalPosition = new Vector3(0.05f, BombRadius + 0.06f, 0f);
        cord.Transform.LocalRotation = Rotations.Euler(0f, 0f, -25f);
        stage.Paint(cord, Mesh.CreateCylinder(0.03f, 0.18f, 10), Cord);
        if (stage.Engine.Resources.Load<Engine.Content.Template>("Effect/Spark") is { } spark)
        {
            SceneObject tip = spark.Instantiate(cord.Transform);
            tip.Name = "Spark";
            tip.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        }
        else
        {
            // The demonstration hides and shows the fuse's first child, so the fuse keeps one even without the effect.
            Log.Error("sandbox: no effect template \"Effect/Spark\"; the bombs' fuses do not spark");
            new SceneObject("Spark").Transform.SetParent(cord.Transform, false);
        }

        Bombe bombe = bomb.AddComponent<Bombe>();
        bombe.nTimer = fuse;
        bombe.Enabled = false;
        bomb.AddComponent<BlastShow>().Bomb = bombe;
        bomb.SetActive(false);
        return bomb;
    }

    /// <summary>
    /// A drum standing on its axis: <paramref name="rings"/> bands of <paramref name="segments"/> quads up its side
    /// and flat caps, so that it breaks into shards of even size rather than into slivers as tall as the drum.
    /// </summary>
    private static Mesh Drum(float radius, float height, int segments, int rings)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }
        // Wound so that the face looks the way its normals do (the cross product of its edges points out).
        void Triangle(int a, int b, int c)
        {
            Vector3 cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(cross, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
            triangles.AddRange([a, b, c]);
        }
        Vector3 Around(int i) => new(MathF.Cos(2f * MathF.PI * i / segments), 0f, MathF.Sin(2f * MathF.PI * i / segments));

        for (int r = 0; r <= rings; r++)
        {
            float y = height * (r / (float)rings - 0.5f);
            for (int i = 0; i <= segments; i++) Add(Around(i) * radius + new Vector3(0f, y, 0f), Around(i), new Vector2(i / (float)segments, r / (float)rings));
            if (r == 0) continue;
            int below = (r - 1) * (segments + 1), above = r * (segments + 1);
            for (int i = 0; i < segments; i++)
            {
                Triangle(below + i, below + i + 1, above + i + 1);
                Triangle(below + i, above + i + 1, above + i);
            }
        }
        foreach (float y in new[] { -0.5f * height, 0.5f * height })
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            int centre = Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++) Add(Around(i) * radius + new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f) + 0.5f * new Vector2(Around(i).X, Around(i).Z));
            for (int i = 0; i < segments; i++) Triangle(centre, centre + 1 + i, centre + 2 + i);
        }
        var mesh = new Mesh("Drum");
        mesh.SetVertices([.. positions]);
        mesh.SetNormals([.. normals]);
        mesh.SetUvs([.. uvs]);
        mesh.SetTriangles([.. triangles], 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static SceneObject Part(SandboxStage stage, SceneObject parent, string name, Mesh mesh, Vector3 at, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        stage.Paint(o, mesh, color);
        return o;
    }

    /// <summary>A looping clip of smooth tracks; it lasts as long as its last key.</summary>
    private static AnimationClip Clip(string name, params AnimationTrack[] tracks)
    {
        var clip = new AnimationClip(name) { Loop = true };
        foreach (AnimationTrack t in tracks)
        {
            t.Interpolation = KeyInterpolation.Smooth;
            clip.Tracks.Add(t);
        }
        return clip;
    }

    private static AnimationTrack Track(string path, VectorKey[]? positions = null, VectorKey[]? rotations = null, VectorKey[]? scales = null)
    {
        var t = new AnimationTrack(path);
        t.PositionKeys.AddRange(positions ?? []);
        t.EulerKeys.AddRange(rotations ?? []);
        t.ScaleKeys.AddRange(scales ?? []);
        return t;
    }

    /// <summary>One state per clip, entered from any state when the integer "State" takes its number.</summary>
    private static AnimatorController Controller(string name, params (string State, int Value, AnimationClip Clip)[] states)
    {
        var controller = new AnimatorController(name) { DefaultState = states[0].State };
        controller.Parameters.Add(new AnimatorParameter(DemonstrationShattering.StateParameter, AnimatorParameterType.Int, states[0].Value));
        foreach (var (state, value, clip) in states)
        {
            controller.States.Add(new AnimatorState(state) { Clip = clip });
            var go = new AnimatorTransition(state) { Duration = 0.3f };
            go.Conditions.Add(new AnimatorCondition(DemonstrationShattering.StateParameter, AnimatorConditionMode.Equals, value));
            controller.AnyStateTransitions.Add(go);
        }
        return controller;
    }
}
