using System.Diagnostics;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Effects.Shatter;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>Cost and garbage of the shattering effect while its shards fly.</summary>
internal static class ShatterBenchmarks
{
    private const int Batches = 9, Frames = 120;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A torus of 10,000 triangles shattered and blown apart on its 20 pieces, which fly and tumble under physics (blown
    /// up again at the start of each two-second batch).
    /// Each frame the shards follow their pieces and the shard mesh is rewritten (what the effect's frame tick does);
    /// that update is timed and its garbage counted once warm (it must be 0). The whole frame, physics included, is
    /// timed beside it. The last line is "shatter-frame-us N", the update's median in microseconds.
    /// </summary>
    public static string Shatter()
    {
        using var engine = GameEngine.CreateStandard(new EngineOptions { LogSink = _ => { } }).MakeCurrent();
        engine.Resources = GameBoot.CreateStore();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var source = new SceneObject("Ring");
        source.Transform.Position = new Vector3(0f, 1.5f, 0f);
        MeshRenderer renderer = source.AddComponent<MeshRenderer>();
        renderer.Mesh = Torus(100, 50);
        renderer.Material = new Material("Ring", Color.FromHex("#E63946"));
        Shattering s = source.AddComponent<Shattering>();
        s.FadeOutDuration = 1e6f; // the shards fly for the whole run
        engine.Frame(Dt);

        s.Explode();
        // A blast under the ring throws the pieces up and out; it comes again at each batch, so they are always flying.
        void Blast()
        {
            foreach (SceneObject piece in s.tPhys_elts)
                piece.GetComponent<RigidBody>()!.AddExplosionForce(600f, source.Transform.Position - new Vector3(0f, 0.3f, 0f), 0f, 1f);
        }
        Blast();
        // The engine moves the pieces; the shards are moved here, in the timed part, instead of in the frame tick.
        s.Enabled = false;
        void Update()
        {
            s.UpdatePhysElts();
            s.UpdateMesh_fromT2f();
        }
        for (int i = 0; i < 60; i++)
        {
            engine.Frame(Dt);
            Update();
        }

        var update = new List<double>(Batches);
        var whole = new List<double>(Batches);
        long garbage = 0;
        for (int b = 0; b < Batches; b++)
        {
            Blast();
            long updateTicks = 0;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++)
            {
                engine.Frame(Dt);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long u0 = Stopwatch.GetTimestamp();
                Update();
                updateTicks += Stopwatch.GetTimestamp() - u0;
                garbage += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
            whole.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Frames);
            update.Add(updateTicks * 1e6 / Stopwatch.Frequency / Frames);
        }
        update.Sort();
        whole.Sort();
        int shards = s.trisSubMeshes.Sum(l => l.Count);
        return $"{shards} shards on {s.tPhys_elts.Count} flying pieces: shard update {update[Batches / 2]:0.0} µs " +
               $"per frame (budget 1000), whole frame with physics {whole[Batches / 2]:0.0} µs, " +
               $"{garbage / (double)(Batches * Frames):0} bytes per update once warm (must be 0), {Batches} batches of {Frames}\n" +
               $"shatter-frame-us {update[Batches / 2]:0}";
    }

    /// <summary>A torus of <paramref name="around"/> × <paramref name="bands"/> quads: 2 × around × bands triangles.</summary>
    private static Mesh Torus(int around, int bands)
    {
        const float big = 1f, small = 0.35f;
        var positions = new Vector3[around * bands];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (int i = 0; i < around; i++)
        {
            float a = 2f * MathF.PI * i / around;
            var centre = new Vector3(MathF.Cos(a) * big, 0f, MathF.Sin(a) * big);
            for (int j = 0; j < bands; j++)
            {
                float t = 2f * MathF.PI * j / bands;
                Vector3 n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * MathF.Cos(t) + Directions.Up * MathF.Sin(t);
                positions[i * bands + j] = centre + small * n;
                normals[i * bands + j] = n;
                uvs[i * bands + j] = new Vector2(i / (float)around, j / (float)bands);
            }
        }
        int[] triangles = new int[6 * around * bands];
        int k = 0;
        for (int i = 0; i < around; i++)
        {
            for (int j = 0; j < bands; j++)
            {
                int a = i * bands + j, b = (i + 1) % around * bands + j, c = (i + 1) % around * bands + (j + 1) % bands, d = i * bands + (j + 1) % bands;
                (triangles[k], triangles[k + 1], triangles[k + 2]) = (a, b, c);
                (triangles[k + 3], triangles[k + 4], triangles[k + 5]) = (a, c, d);
                k += 6;
            }
        }
        var mesh = new Mesh("Torus");
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUvs(uvs);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
