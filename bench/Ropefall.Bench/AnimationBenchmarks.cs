/*
 * Times whole engine frames for two scenes, one full of tweens and one of animated bone chains.
 * Each public method builds its scene in a fresh engine made current first, then passes that
 * engine to MedianFrame, which warms it up and times batches of frames. The answer comes back as
 * one line of text for the caller to show.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Tweening;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>Frame cost of the tween and animator updates on their own.</summary>
internal static class AnimationBenchmarks
{
    private const int Batches = 7, Frames = 600;

    /// <summary>1000 endless linear yo-yo position tweens.</summary>
    public static string Tweens()
    {
        using var engine = GameEngine.CreateStandard(new EngineOptions { LogSink = _ => { } }).MakeCurrent();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("o" + i);
            // Endless loops keep all 1000 tweens running: warm-up and batches together simulate 71
            // s, far past one 2 s leg.
            Tween.Move(o.Transform, new Vector3(i, 1, 0), 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        return $"1000 tweens: {MedianFrame(engine):0.0} µs per frame, {Batches} batches of {Frames}";
    }

    /// <summary>20 ragdoll-sized rigs (16 bones each) walking, cross-fading to idle and back every second.</summary>
    public static string Animators()
    {
        using var engine = GameEngine.CreateStandard(new EngineOptions { LogSink = _ => { } }).MakeCurrent();
        AnimatorController controller = AnimatorController.Parse(RigController(16), "bench", "bench")!;
        var animators = new List<Animator>();
        for (int r = 0; r < 20; r++)
        {
            var root = new SceneObject("Rig" + r);
            Transform parent = root.Transform;
            // Each bone is parented to the one before, giving a single chain 16 deep. The names
            // must match the track paths that RigController writes.
            for (int b = 0; b < 16; b++)
            {
                var bone = new SceneObject("b" + b);
                bone.Transform.SetParent(parent, false);
                parent = bone.Transform;
            }
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            animators.Add(a);
        }
        int frame = 0;
        var toggler = new SceneObject("toggler").AddComponent<Toggler>();
        toggler.Each = () =>
        {
            // Warm-up frames count too. Walk is set to false at frame 60, true at 120 and false at
            // 180, so each 0.25 s fade ends well before the next flip.
            if (++frame % 60 != 0) return;
            foreach (Animator a in animators) a.SetBool("Walk", frame / 60 % 2 == 0);
        };
        return $"20 rigs × 16 bones: {MedianFrame(engine):0.0} µs per frame, {Batches} batches of {Frames}";
    }

    private static string RigController(int bones)
    {
        var tracks = new StringBuilder();
        string path = "";
        for (int b = 0; b < bones; b++)
        {
            // Paths grow with depth: bone 2 is "b0/b1/b2".
            path = b == 0 ? "b0" : path + "/b" + b;
            if (b > 0) tracks.Append(',');
            tracks.Append(CultureInfo.InvariantCulture, $"\"{path}\": {{ \"euler\": [[0, 0, 0, 0], [0.5, 20, {b}, 0], [1, 0, 0, 0]], \"position\": [[0, 0, 0.1, 0], [1, 0, 0.12, 0]] }}");
        }
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // tracks.
        return $$"""
            { "parameters": { "Walk": "bool" },
              "states": {
                "Idle": { "transitions": [ { "to": "Walk", "conditions": ["Walk"], "duration": 0.25 } ] },
                "Walk": { "clip": { "loop": true, "length": 1, "tracks": { {{tracks}} }, "events": [[0.5, "Step"]] },
                          "transitions": [ { "to": "Idle", "conditions": ["!Walk"], "duration": 0.25 } ] } } }
            """;
    }

    /// <summary>
    /// Each batch gives its mean frame time, and the median of the seven means keeps one disturbed
    /// batch from shifting the result.
    /// </summary>
    private static double MedianFrame(GameEngine engine)
    {
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60f);
        var us = new List<double>(Batches);
        for (int b = 0; b < Batches; b++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++) engine.Frame(1f / 60f);
            sw.Stop();
            us.Add(sw.Elapsed.TotalMicroseconds / Frames);
        }
        us.Sort();
        return us[Batches / 2];
    }

    /// <summary>
    /// Runs a delegate on the engine's tick, so the parameter changes happen inside the timed
    /// frames.
    /// </summary>
    private sealed class Toggler : Component
    {
        public Action? Each;

        protected internal override void OnTick() => Each?.Invoke();
    }
}
