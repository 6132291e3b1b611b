using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "skin" scene, for skinned models: three worms ("models/Worm", four bones each) bending through their clips,
/// the middle one glowing red through its emission colour and pulsing faster and faster like a fuse, between a totem
/// and a mushroom (rigid models of several materials, standing on bodies of their own). The camera comes in close:
/// the worms are 2 m tall.
/// </summary>
public static class SkinSandbox
{
    /// <summary>Content path of the skinned worm.</summary>
    public const string WormPath = "models/Worm";

    /// <summary>Content paths of the two rigid models.</summary>
    public const string TotemPath = "models/Totem", MushroomPath = "models/Mushroom";

    /// <summary>The worms' states, by the integer parameter "State": 1 sways, 2 wiggles, 3 curls.</summary>
    public const string StateParameter = "State";

    /// <summary>Where the worms stand, left to right, in metres (world).</summary>
    public static readonly Vector3[] WormsAt = { new(-1.25f, SandboxStage.GroundTop, 0.7f), new(0f, SandboxStage.GroundTop, 0f), new(1.25f, SandboxStage.GroundTop, 0.7f) };

    public static void Build(SandboxStage stage)
    {
        if (stage.Camera is { } cam)
        {
            cam.Transform.Position = new Vector3(0f, 2.6f, -9f);
            cam.Transform.LookAt(new Vector3(0f, 1.7f, 0.8f));
        }
        Model? worm = Load(stage, WormPath);
        if (worm is not null)
        {
            AnimatorController controller = WormController(worm);
            var director = new SceneObject("SkinDirector").AddComponent<SkinDirector>();
            for (int i = 0; i < WormsAt.Length; i++)
            {
                SceneObject w = worm.Instantiate();
                w.Name = "Worm" + (i + 1);
                w.Transform.SetPositionAndRotation(WormsAt[i], Rotations.Euler(0f, i == 1 ? 0f : (i - 1) * -20f, 0f));
                Animator animator = w.AddComponent<Animator>();
                animator.Controller = controller;
                director.Worms.Add(animator);
            }
            director.Glowing = director.Worms[1].Transform.Find("Body")?.SceneObject.GetComponent<SkinnedMeshRenderer>();
        }
        Place(stage, TotemPath, new Vector3(-1.7f, SandboxStage.GroundTop, 3.2f), 25f);
        Place(stage, MushroomPath, new Vector3(1.75f, SandboxStage.GroundTop, 3f), -30f);
    }

    /// <summary>States "Sway", "Wiggle" and "Curl" entered from any state when "State" is 1, 2 or 3.</summary>
    public static AnimatorController WormController(Model worm)
    {
        var controller = new AnimatorController("Worm") { DefaultState = "Sway" };
        controller.Parameters.Add(new AnimatorParameter(StateParameter, AnimatorParameterType.Int, 1f));
        string[] states = { "Sway", "Wiggle", "Curl" };
        for (int s = 0; s < states.Length; s++)
        {
            controller.States.Add(new AnimatorState(states[s]) { Clip = worm.FindClip(states[s]) });
            var go = new AnimatorTransition(states[s]) { Duration = 0.35f };
            go.Conditions.Add(new AnimatorCondition(StateParameter, AnimatorConditionMode.Equals, s + 1));
            controller.AnyStateTransitions.Add(go);
        }
        return controller;
    }

    private static Model? Load(SandboxStage stage, string path)
    {
        Model? model = stage.Engine.Resources.LoadShared<Model>(path);
        if (model is null) Log.Error($"sandbox: no model \"{path}\"; the skin scene goes without it");
        return model;
    }

    private static void Place(SandboxStage stage, string path, Vector3 at, float yaw)
    {
        if (Load(stage, path) is not { } model) return;
        SceneObject o = model.Instantiate();
        o.Transform.SetPositionAndRotation(at, Rotations.Euler(0f, yaw, 0f));
        // A box around the mesh on a body, so the model stands on the grass as a prop would.
        if (o.GetComponent<MeshRenderer>()?.GetMesh() is { } mesh)
        {
            BoxCollider box = o.AddComponent<BoxCollider>();
            box.Size = mesh.BoundsSize;
            box.Center = mesh.BoundsCenter;
            o.AddComponent<RigidBody>().Mass = 3f;
        }
    }
}
