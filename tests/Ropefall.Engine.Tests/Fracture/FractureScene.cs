using System.Numerics;
using Ropefall.Engine.Fracture;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Fracture;

/// <summary>A small scene for fracture tests: one seeded engine, breakable pieces made in a line, 0.02 s steps.</summary>
internal sealed class FractureScene : IDisposable
{
    public static readonly Material Stone = new("Stone", new Color(0.6f, 0.6f, 0.65f));

    public FractureScene(int seed = 20261222)
    {
        Engine = TestEngine.Create(TestEngine.Options(randomSeed: seed));
        World = PhysicsWorld.Get(Engine);
    }

    public Engine Engine { get; }

    public PhysicsWorld World { get; }

    public List<string> Errors => Engine.LogLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();

    /// <summary>A breakable piece drawing <paramref name="mesh"/> in stone, with a box collider of its size.</summary>
    public static MeshFracture Piece(Mesh? mesh, Vector3 position, Vector3? scale = null, Quaternion? rotation = null,
        Transform? parent = null, int count = 12)
    {
        var o = new SceneObject("Piece");
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.SetLocalPositionAndRotation(position, rotation ?? Quaternion.Identity);
        o.Transform.LocalScale = scale ?? Vector3.One;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Stone;
        o.AddComponent<BoxCollider>();
        MeshFracture f = o.AddComponent<MeshFracture>();
        f.FragmentCount = count;
        return f;
    }

    /// <summary>A large static floor whose top is at y = 0.</summary>
    public static void Floor()
    {
        var o = new SceneObject("Floor");
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
    }

    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++) Engine.Frame(Engine.FixedStep);
    }

    public void Dispose() => Engine.Dispose();
}
