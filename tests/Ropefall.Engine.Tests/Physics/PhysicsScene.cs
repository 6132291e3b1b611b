/*
 * Provides the shared setup for the physics tests. Constructing a PhysicsScene creates an engine
 * and fetches its physics world; the static builders then make objects, and Step or StepSeconds
 * advances time. The builders take no scene, so the tests construct one first and dispose it at
 * the end. A ContactLog added to an object records what the engine reports to it during those
 * steps.
 */
using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

/// <summary>Small scenes for physics tests: one engine, objects made in a line each, steps of exactly 0.02 s.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Engine = TestEngine.Create();
        World = PhysicsWorld.Get(Engine);
    }

    public Engine Engine { get; }

    public PhysicsWorld World { get; }

    /// <summary>Runs <paramref name="count"/> frames of 0.02 s: one physics step each.</summary>
    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++) Engine.Frame(Engine.FixedStep);
    }

    /// <summary>
    /// Dividing by the step can land just under a whole number, and the cast alone would then drop
    /// a step; rounding makes 0.5 s run 25 steps. Times below half a step run none.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Engine.FixedStep));

    public static SceneObject Object(string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool body = false, float mass = 1f, int layer = 0)
    {
        SceneObject o = Object(name, position, layer);
        // Without body the object gets no RigidBody: mass is ignored, the collider is static, and
        // AttachedRigidBody must not be relied on.
        if (body) o.AddComponent<RigidBody>().Mass = mass;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool body = false, float mass = 1f, int layer = 0)
    {
        SceneObject o = Object(name, position, layer);
        if (body) o.AddComponent<RigidBody>().Mass = mass;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    /// <summary>A large static floor whose top is at y = 0.</summary>
    public static BoxCollider Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every contact report it receives, as "enter:Other", "stay:Other", "exit:Other", "hit:Other".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Hits = new();

    public int Count(string line) => Lines.Count(l => l == line);

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter:" + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Lines.Add("stay:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("hit:" + collision.Collider.Name);
        // Kept beside the text line so that a test can also examine the contact itself, which the
        // name alone does not carry.
        Hits.Add(collision);
    }
}
