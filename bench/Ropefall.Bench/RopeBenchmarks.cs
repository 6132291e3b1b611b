/*
 * Builds a small level in code, with a camera and four hanging ropes under one solver, and times
 * Level.CheckCutRope on it. The ropes are wired up before InitLevel, and a few frames run before
 * the clock starts. The same segment is then tested in repeated batches, and the median batch
 * gives the reported cost.
 */
using System.Diagnostics;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Level;
using Ropefall.Game.Rope;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>Cost of the swipe test: one per-frame segment handed to a level's cuttable ropes.</summary>
internal static class RopeBenchmarks
{
    /// <summary>
    /// An odd number of batches has a true middle one: 7 / 2 is index 3 of the sorted times.
    /// </summary>
    private const int Batches = 7, Calls = 20000;

    /// <summary>Four 3 m ropes (about 30 elements each) tested against a swipe segment that crosses none of them.</summary>
    public static string Cut()
    {
        using var engine = GameEngine.CreateStandard(new EngineOptions { LogSink = _ => { } }).MakeCurrent();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5.25f, -13f);
        cam.AddComponent<Camera>().FieldOfView = 45f;
        var root = new SceneObject("Stage");
        Level level = root.AddComponent<Level>();
        var solver = new SceneObject("Ropes");
        solver.Transform.SetParent(root.Transform);
        solver.AddComponent<RopeSolver>();
        for (int i = 0; i < 4; i++)
        {
            var start = new SceneObject("Start" + i);
            start.Transform.SetParent(solver.Transform);
            // Ropes hang at x = -1.5, -0.5, 0.5 and 1.5, each from y 9.5 down to 6.5, which makes
            // the 3 m.
            start.Transform.Position = new Vector3(-1.5f + i, 9.5f, 0f);
            var end = new SceneObject("End" + i);
            end.Transform.SetParent(solver.Transform);
            end.Transform.Position = new Vector3(-1.5f + i, 6.5f, 0f);
            var obj = new SceneObject("Rope" + i);
            obj.Transform.SetParent(solver.Transform);
            obj.AddComponent<Ropefall.Engine.Ropes.Rope>();
            obj.AddComponent<RopeRenderer>();
            CanCutRope rope = obj.AddComponent<CanCutRope>();
            rope.Start = start.Transform;
            rope.End = end.Transform;
            rope.EndRig = end.Transform;
        }
        level.InitLevel();
        // A sixth of a second of game time passes before elements are counted and calls are timed.
        for (int i = 0; i < 10; i++) engine.Frame(1f / 60f);
        int elements = level.canCutRopes.Sum(r => r.Rope!.Elements.Count);

        // A short horizontal stroke beside the ropes, as a held pointer gives every frame.
        Vector2 from = new(20f, 100f), to = new(40f, 110f);
        var us = new List<double>(Batches);
        for (int b = 0; b < Batches; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The segment has to keep missing the ropes: a cut would change what the later calls
            // test.
            for (int c = 0; c < Calls; c++) level.CheckCutRope(from, to);
            // Milliseconds to microseconds, shared over the calls: a batch of 10 ms gives 10 *
            // 1000 / 20000 = 0.5 µs.
            us.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / Calls);
        }
        us.Sort();
        return $"4 ropes, {elements} elements: {us[Batches / 2]:0.00} µs per segment, {Batches} batches of {Calls}";
    }
}
