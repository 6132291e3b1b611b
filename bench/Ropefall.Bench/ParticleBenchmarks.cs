using System.Diagnostics;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Particles;
using Ropefall.Engine.Rendering;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>Frame cost and garbage of particle emitters: their simulation and the mesh each one draws as.</summary>
internal static class ParticleBenchmarks
{
    private const int Batches = 7, Frames = 600;
    private const float Dt = 1f / 60f;

    /// <summary>Pixels a metre covers one metre in front of the 45° camera on the 1920-pixel reference screen, as the window sizes discs for.</summary>
    private static readonly float PixelsAtOneMetre = SceneDrawList.ReferenceScreenHeight * 0.5f / MathF.Tan(22.5f * MathF.PI / 180f);

    /// <summary>
    /// Eight looping spark emitters, eight disc bursts and four bursts of mesh pieces fired again every second, each
    /// simulated and meshed every frame as the frame tick and the window's draw list do (discs sized to the screen).
    /// Garbage is counted once the pools and meshes are made: it must be 0.
    /// </summary>
    public static string Emitters()
    {
        using var engine = GameEngine.CreateStandard(new EngineOptions { LogSink = _ => { } }).MakeCurrent();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5.25f, -13f);
        Camera camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        var emitters = new List<ParticleEmitter>();
        var bursts = new List<ParticleEmitter>();
        Mesh piece = Mesh.CreateSphere(0.5f, 10, 6);
        for (int i = 0; i < 20; i++)
        {
            ParticleEmitter e = new SceneObject("Fx" + i).AddComponent<ParticleEmitter>();
            e.Transform.Position = new Vector3(i % 5 - 2f, 2f + i / 5, 0f);
            e.Spread = 60f;
            e.GravityScale = 0.5f;
            e.Drag = 1f;
            e.SpeedJitter = 0.4f;
            if (i < 8)
            {
                e.Rate = 60f;
                e.Lifetime = 0.5f;
                e.LifetimeJitter = 0.3f;
                e.Stretch = 0.05f;
                e.Additive = true;
                e.MaxParticles = 40;
            }
            else
            {
                e.Rate = 0f;
                e.Burst = 24;
                e.Lifetime = 0.9f;
                e.MaxParticles = 24;
                e.Colors = [Color.Red, Color.Yellow, Color.White];
                if (i >= 16)
                {
                    e.Mesh = piece;
                    e.Spin = 360f;
                }
                bursts.Add(e);
            }
            emitters.Add(e);
        }
        // Warm: pools, meshes and material copies made, sorting run, every code path taken.
        for (int f = 0; f < 120; f++)
        {
            engine.Frame(Dt);
            foreach (ParticleEmitter e in emitters) e.GetMesh(camera, PixelsAtOneMetre, SceneDrawList.DetailTolerancePixels);
        }

        int frame = 0, particles = 0;
        void OneFrame()
        {
            if (++frame % 60 == 0)
                foreach (ParticleEmitter e in bursts) e.Play();
            foreach (ParticleEmitter e in emitters)
            {
                e.Simulate(Dt);
                e.GetMesh(camera, PixelsAtOneMetre, SceneDrawList.DetailTolerancePixels);
                particles += e.ParticleCount;
            }
        }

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
        return $"20 emitters, {particles / (Batches * Frames)} particles on average: {us[Batches / 2]:0.0} µs per frame, " +
               $"{bytes / (double)(Batches * Frames):0} bytes per frame once warm (must be 0), {Batches} batches of {Frames}";
    }
}
