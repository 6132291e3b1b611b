using System.Diagnostics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>Cost and garbage of CPU skinning: the shipped worm bent every frame, drawn and baked.</summary>
internal static class SkinBenchmarks
{
    private const int Batches = 7, Frames = 600;

    /// <summary>
    /// Ten worms ("models/Worm", four bones) whose bones turn every frame; each frame every renderer skins its mesh
    /// (as drawing asks for it) and bakes its pose into a mesh of its own (as a shattering source is read). Garbage is
    /// counted once the buffers are made: it must be 0.
    /// </summary>
    public static string Skin()
    {
        using var engine = GameEngine.CreateStandard(new EngineOptions { LogSink = _ => { } }).MakeCurrent();
        engine.Resources = new ResourceStore(ContentPaths.FindContentRoot());
        Model worm = engine.Resources.Load<Model>("models/Worm") ?? throw new InvalidOperationException("no models/Worm");
        var renderers = new List<SkinnedMeshRenderer>();
        var bones = new List<Transform>();
        for (int i = 0; i < 10; i++)
        {
            SceneObject w = worm.Instantiate();
            w.Transform.Position = new System.Numerics.Vector3(i, 0, 0);
            SkinnedMeshRenderer r = w.GetComponentInChildren<SkinnedMeshRenderer>()!;
            renderers.Add(r);
            bones.AddRange(r.Bones!.Select(b => b!));
        }
        var baked = renderers.Select(_ => new Mesh("baked")).ToArray();
        int frame = 0;
        void OneFrame()
        {
            frame++;
            for (int b = 0; b < bones.Count; b++)
                bones[b].LocalRotation = Rotations.Euler(0f, 0f, 15f * MathF.Sin(frame * 0.05f + b));
            for (int r = 0; r < renderers.Count; r++)
            {
                renderers[r].GetMesh();
                renderers[r].BakeMesh(baked[r]);
            }
        }
        for (int i = 0; i < 60; i++) OneFrame();

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var us = new List<double>(Batches);
        for (int b = 0; b < Batches; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++) OneFrame();
            us.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Frames);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        us.Sort();
        int vertices = renderers[0].SharedMesh!.VertexCount;
        return $"10 worms of {vertices} vertices skinned and baked: {us[Batches / 2]:0.0} µs per frame, " +
               $"{bytes / (double)(Batches * Frames):0} bytes per frame once warm (must be 0), {Batches} batches of {Frames}";
    }
}
