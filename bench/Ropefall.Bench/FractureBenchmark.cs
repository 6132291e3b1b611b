using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Fracture;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>
/// Cost of breaking one piece: a boulder of about 500 triangles into 12 fragments, each with its mesh, rigid body and
/// convex collider in the physics world. Each break runs in a fresh engine with its own seed (making the engine and the
/// piece is not timed); 2 s of warm-up first (the JIT), then <see cref="Runs"/> runs of <see cref="Breaks"/> timed
/// breaks. The last line is "fracture-us N", N the median break in microseconds of the quietest run.
/// </summary>
internal static class FractureBenchmark
{
    private const int Breaks = 200, Runs = 5;

    public static string Run()
    {
        Mesh boulder = Mesh.CreateSphere(0.5f, 18, 15);
        int triangles = boulder.IndexCount / 3;
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) Break(boulder, 1, out _);
        var medians = new List<double>(Runs);
        int fragments = 0;
        for (int run = 0; run < Runs; run++)
        {
            var us = new List<double>(Breaks);
            for (int i = 0; i < Breaks; i++) us.Add(Break(boulder, run * Breaks + i, out fragments));
            us.Sort();
            medians.Add(us[us.Count / 2]);
            Console.WriteLine($"fracture run {run + 1}: median {us[us.Count / 2]:0} µs, p90 {us[us.Count * 9 / 10]:0} µs over {Breaks} breaks");
        }
        // Other work on the machine only ever adds time: the quietest run is the truest.
        double median = medians.Min();
        return $"{triangles} triangles into {fragments} fragments: median {median:0} µs in the quietest of {Runs} runs " +
               $"(budget 2000 µs; run medians {string.Join(", ", medians.Select(m => m.ToString("0", CultureInfo.InvariantCulture)))})\nfracture-us {median:0}";
    }

    /// <summary>Breaks the piece once in a fresh engine seeded with <paramref name="seed"/>; the time of the break in µs.</summary>
    private static double Break(Mesh mesh, int seed, out int fragments)
    {
        using var engine = GameEngine.CreateStandard(new EngineOptions { LogSink = _ => { }, RandomSeed = seed }).MakeCurrent();
        var piece = new SceneObject("Boulder");
        piece.Transform.Position = new Vector3(0f, 2f, 0f);
        piece.Transform.LocalScale = new Vector3(1.6f, 1f, 0.6f);
        piece.AddComponent<MeshRenderer>().Mesh = mesh;
        piece.AddComponent<BoxCollider>();
        MeshFracture fracture = piece.AddComponent<MeshFracture>();
        fracture.FragmentCount = 12;
        long t0 = Stopwatch.GetTimestamp();
        fracture.ComputeFracture();
        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        fragments = fracture.Fragments.Count;
        return us;
    }
}
