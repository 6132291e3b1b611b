using System.Globalization;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Ropes;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Torture;

/// <summary>What the suite reads of a running game: how much it holds, and a hash of where everything is.</summary>
internal static class GameState
{
    /// <summary>Rigid bodies, rope particles and scene objects (inactive ones too) of every loaded scene.</summary>
    public static (int Bodies, int Particles, int Objects) Counts(GameEngine engine)
    {
        int bodies = PhysicsWorld.Get(engine).Bodies.Count;
        int particles = engine.FindComponents<RopeSolver>(includeInactive: true).Sum(s => s.ParticleCount);
        int objects = 0;
        foreach (Scene scene in engine.LoadedScenes)
            foreach (SceneObject root in scene.Roots)
                objects += CountBelow(root.Transform);
        return (bodies, particles, objects);
    }

    private static int CountBelow(Transform t)
    {
        int n = 1;
        foreach (Transform child in t.Children) n += CountBelow(child);
        return n;
    }

    /// <summary>The managed heap after a full, blocking collection, in bytes.</summary>
    public static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// A 64-bit hash (FNV-1a) of the exact bits of every rigid body's position and rotation and of every rope
    /// particle's position, in the world's order, as 16 hex digits.
    /// </summary>
    public static string Hash(GameEngine engine)
    {
        ulong h = 14695981039346656037UL;
        void Add(float f)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            for (int i = 0; i < 4; i++)
            {
                h ^= (bits >> (8 * i)) & 0xFF;
                h *= 1099511628211UL;
            }
        }
        void AddVector(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
        foreach (RigidBody body in PhysicsWorld.Get(engine).Bodies)
        {
            AddVector(body.Transform.Position);
            Quaternion q = body.Transform.Rotation;
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }
        foreach (RopeSolver solver in engine.FindComponents<RopeSolver>(includeInactive: true))
            for (int i = 0; i < solver.ParticleCount; i++) AddVector(solver.GetPosition(i));
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
