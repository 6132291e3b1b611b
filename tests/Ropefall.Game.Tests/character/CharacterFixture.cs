/*
 * Builds the floor and the test character that the CharacterBase tests run on. Make assembles the
 * object tree from the root down, then adds the character component last, because the component
 * looks up its ragdoll, collider and animator when it is created. Child and Bone are the building
 * steps for the tree. The sizes and speeds set here are the numbers the tests' expected positions
 * and waiting times rest on.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;

namespace Ropefall.Game.Tests.Character;

/// <summary>A flat floor and a small character on it: a capsule main body and a two-bone ragdoll below "Body".</summary>
internal static class CharacterFixture
{
    /// <summary>
    /// MoveSpeed switches between "Movement" and "Walk" around 0.5; exactly 0.5 meets neither
    /// condition. "Dead" is reachable from any state and has no transition out.
    /// </summary>
    private const string ControllerJson = """
        {
          "kind": "controller",
          "parameters": { "Grounded": { "type": "bool", "default": true }, "MoveSpeed": "float", "Dead": "bool",
                          "Jump": "trigger", "Release": "trigger", "Complete": "trigger" },
          "states": {
            "Movement": { "transitions": [ { "to": "Walk", "conditions": ["MoveSpeed > 0.5"] } ] },
            "Walk": { "transitions": [ { "to": "Movement", "conditions": ["MoveSpeed < 0.5"] } ] },
            "Dead": {}
          },
          "anyState": [ { "to": "Dead", "conditions": ["Dead"] } ]
        }
        """;

    /// <summary>
    /// The box is 1 m thick, so its centre goes half a metre below topY to put its upper face
    /// there.
    /// </summary>
    public static SceneObject Floor(float topY = 0f)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, topY - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return floor;
    }

    /// <summary>
    /// A character of type <typeparamref name="T"/> standing with its feet at <paramref name="feet"/>, its ragdoll
    /// bones "Body/Hips" and "Body/Hips/Head". Extra children of the body model can be added by <paramref name="dress"/>
    /// before the character component is created.
    /// </summary>
    public static T Make<T>(Vector3 feet, string name = "Walker", Action<SceneObject>? dress = null) where T : CharacterBase, new()
    {
        var root = new SceneObject(name);
        root.Layer = Layers.NameToLayer("Human");
        // The capsule is 1.2 m high and centred on the root, so the root sits 0.6 m above the
        // feet.
        root.Transform.Position = feet + new Vector3(0f, 0.6f, 0f);
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 3f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.2f;

        var body = Child(root, "Body", Vector3.Zero);
        body.AddComponent<Animator>().Controller = AnimatorController.Parse(ControllerJson, "Test", "test controller");
        var hips = Child(body, "Hips", new Vector3(0f, -0.1f, 0f));
        Bone(hips, 0.15f);
        // This puts the hips 0.5 m and the head 0.95 m above the feet. Their spheres, 0.15 and
        // 0.18 in radius, do not touch across the 0.45 m between them.
        var head = Child(hips, "Head", new Vector3(0f, 0.45f, 0f));
        Bone(head, 0.18f);
        var joint = head.AddComponent<RagdollJoint>();
        // Bone must have run on the hips first, since it adds the rigid body fetched here.
        joint.ConnectedBody = hips.GetComponent<RigidBody>();
        joint.Axis = Directions.Up;
        dress?.Invoke(body);

        var character = root.AddComponent<T>();
        // These values are set after the component exists, so its creation cannot depend on them;
        // they are in place before the first frame runs.
        character.RotateCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        character.moveSpeed = 2f;
        character.rotateTime = 0.5f;
        character.moveState = "Movement";
        return character;
    }

    /// <summary>
    /// The layer is copied once, at creation, so the parent's layer has to be set before its
    /// children are made.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        o.Layer = parent.Layer;
        return o;
    }

    private static void Bone(SceneObject bone, float radius)
    {
        bone.AddComponent<RigidBody>().Mass = 0.3f;
        bone.AddComponent<SphereCollider>().Radius = radius;
    }
}
