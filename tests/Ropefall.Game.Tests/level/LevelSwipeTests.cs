/*
 * Checks how a level turns pointer input into screen segments and how those segments cut ropes.
 * Each test builds a RopeScene whose level is a SegmentLog, feeds a ScriptedPointer through
 * Pointer.SetSource and runs frames; the level's tick then calls CheckCutRope, which logs the
 * segment before testing the ropes. Script times are set relative to the engine's current game
 * time, so the scene must be run up to its starting point before the script is made. Ropes take
 * part once they are in the level's canCutRopes.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Input;
using Ropefall.Game.Level;
using Ropefall.Game.Tests.Rope;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.Game.Tests.Level;

/// <summary>A level that writes down the screen segments its frame tick hands to the ropes.</summary>
internal sealed class SegmentLog : GameLevel
{
    public readonly List<(Vector2 From, Vector2 To)> Segments = new();

    /// <summary>
    /// Logs first and then calls the base method, so the ropes are cut just as in a plain level.
    /// </summary>
    public override void CheckCutRope(Vector2 start, Vector2 end)
    {
        Segments.Add((start, end));
        base.CheckCutRope(start, end);
    }
}

public class LevelSwipeTests
{
    /// <summary>
    /// Length of one frame in seconds; script times are written as multiples of it.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Builds the scene with the logging level in place of the plain one, then sets whether play
    /// has begun.
    /// </summary>
    private static RopeScene PlayingScene(bool playing = true)
    {
        var scene = new RopeScene(typeof(SegmentLog));
        LevelSys.Instance.IsBegin = playing;
        return scene;
    }

    [Fact]
    public void Press_TestsTheSegmentSinceThePreviousFrame_FromTheSecondFrameOn()
    {
        using RopeScene scene = PlayingScene();
        var log = (SegmentLog)scene.Level!;
        scene.Run(1);
        // Half a frame ahead, so script events fall between frames and not on their edges. Counted
        // in frames from now, the press is at 0.5, the movement runs from 2.5 to 6.5 and the
        // release is at 9.5; the 13 frames run below cover it all.
        float t0 = scene.Engine.GameTime + 0.5f * Frame;
        Pointer.SetSource(new ScriptedPointer()
            .Press(t0, new Vector2(100, 500))
            .MoveTo(t0 + 2 * Frame, new Vector2(100, 500))
            .MoveTo(t0 + 6 * Frame, new Vector2(500, 500))
            .MoveTo(t0 + 8 * Frame, new Vector2(500, 500))
            .Release(t0 + 9 * Frame, new Vector2(500, 500)));

        scene.Run(1);
        // The frame that first sees the press has no earlier point to draw from, so it hands over
        // no segment.
        Assert.Empty(log.Segments);
        scene.Run(12);

        // Each segment starts where the last one ended: the swipe is one unbroken chain from the press point.
        Assert.Equal(new Vector2(100, 500), log.Segments[0].From);
        for (int i = 1; i < log.Segments.Count; i++) Assert.Equal(log.Segments[i - 1].To, log.Segments[i].From);
        Assert.Equal(new Vector2(500, 500), log.Segments[^1].To);
        // The release puts the marker for "no earlier point" back, which keeps the next press from
        // being joined to this one.
        Assert.Equal(GameLevel.NoClickPos, log.laterClickPos);
        // Held still at the end of the swipe: zero-length segments at the same point.
        Assert.Contains(log.Segments, s => s.From == s.To && s.To == new Vector2(500, 500));
    }

    [Fact]
    public void NewPress_IsNeverJoinedToTheLastRelease()
    {
        using RopeScene scene = PlayingScene();
        var log = (SegmentLog)scene.Level!;
        scene.Run(1);
        float t0 = scene.Engine.GameTime + 0.5f * Frame;
        // The first swipe moves about 33 pixels a frame, under the limit of 50 checked below. A
        // segment joining its end at x 200 to the next press at x 800 would be 600 wide and fail.
        Pointer.SetSource(new ScriptedPointer()
            .Swipe(t0, new Vector2(100, 500), new Vector2(200, 500), 3 * Frame)
            .Swipe(t0 + 6 * Frame, new Vector2(800, 900), new Vector2(900, 900), 3 * Frame));

        scene.Run(14);

        Assert.NotEmpty(log.Segments);
        Assert.All(log.Segments, s => Assert.True(Math.Abs(s.To.X - s.From.X) < 50f, $"segment {s.From} -> {s.To}"));
    }

    [Fact]
    public void WhilePlayIsOff_SwipesTestNothing_AndReleasesAreNotRecorded()
    {
        using RopeScene scene = PlayingScene(playing: false);
        var log = (SegmentLog)scene.Level!;
        scene.Run(1);
        // A recognisable value planted by hand: if the release were recorded while play is off, it
        // would be overwritten.
        log.laterClickPos = new Vector2(300, 300);
        float t0 = scene.Engine.GameTime + 0.5f * Frame;
        Pointer.SetSource(new ScriptedPointer().Swipe(t0, new Vector2(100, 500), new Vector2(500, 500), 4 * Frame));

        scene.Run(8);

        Assert.Empty(log.Segments);
        Assert.Null(log.Trail);
        Assert.Equal(new Vector2(300, 300), log.laterClickPos);
    }

    [Fact]
    public void SwipeAcrossTheRope_ThroughThePointer_CutsIt_AndTheBodyFalls()
    {
        using RopeScene scene = PlayingScene();
        var (rope, body) = scene.Hang("Crate", new Vector3(0f, 9f, 0f), new Vector3(0f, 6f, 0f));
        scene.Level!.canCutRopes.Add(rope);
        scene.Run(5);
        // Height 7.5 is midway between the anchor at 9 and the crate at 6, and x runs from -1.5 to
        // 1.5 across the rope at 0.
        Vector2 left = scene.Screen(new Vector3(-1.5f, 7.5f, 0f)), right = scene.Screen(new Vector3(1.5f, 7.5f, 0f));
        float t0 = scene.Engine.GameTime + 0.5f * Frame;
        Pointer.SetSource(new ScriptedPointer().Swipe(t0, left, right, 0.15f));

        scene.RunSeconds(0.3f);
        Assert.True(rope.isCut);
        // The hung body is kinematic until the cut, which hands it over to physics and lets it
        // fall.
        Assert.False(body.IsKinematic);
        Assert.True(scene.Level.Trail.IsAlive(), "the swipe drew a trail");
        scene.RunSeconds(1f);
        Assert.True(body.Transform.Position.Y < 4f);
        // The trail object outlives the swipe, but its points have run out by now.
        Assert.Equal(0, scene.Level.Trail!.PointCount);
    }

    /// <summary>
    /// Strokes whose crossing falls where a frame-by-frame sampling loses it, as a fast hand makes them: t is half a
    /// frame after a frame, a and b lie left and right of the rope.
    /// </summary>
    private static readonly Dictionary<string, Func<float, Vector2, Vector2, ScriptedPointer>> QuickStrokes = new()
    {
        ["press, cross and release inside one frame"] = (t, a, b) =>
            new ScriptedPointer().Press(t, a).MoveTo(t + 0.2f * Frame, Vector2.Lerp(a, b, 0.3f)).Release(t + 0.4f * Frame, b),
        ["crossing in the frame of the press, then held"] = (t, a, b) =>
            new ScriptedPointer().Press(t, a).MoveTo(t + 0.3f * Frame, b).MoveTo(t + 4f * Frame, b + new Vector2(0f, 40f))
                .Release(t + 5f * Frame, b + new Vector2(0f, 40f)),
        ["crossing between the last held frame and the release"] = (t, a, b) =>
            new ScriptedPointer().Press(t, a).MoveTo(t + 3f * Frame, a).MoveTo(t + 3.2f * Frame, Vector2.Lerp(a, b, 0.2f))
                .Release(t + 3.4f * Frame, b),
        ["the whole swipe inside one long frame"] = (t, a, b) =>
            new ScriptedPointer().Press(t, a).MoveTo(t + 0.1f * Frame, Vector2.Lerp(a, b, 0.5f) + new Vector2(0f, 30f))
                .MoveTo(t + 0.2f * Frame, b).Release(t + 0.3f * Frame, b),
    };

    /// <summary>
    /// Rows carry only the stroke's name; the test looks up the function, since the screen points
    /// and start time exist only once its scene is running.
    /// </summary>
    public static TheoryData<string> QuickStrokeNames => new(QuickStrokes.Keys);

    [Theory]
    [MemberData(nameof(QuickStrokeNames))]
    public void EveryStrokeThatCrossesTheRope_CutsIt(string stroke)
    {
        using RopeScene scene = PlayingScene();
        var (rope, _) = scene.Hang("Crate", new Vector3(0f, 9f, 0f), new Vector3(0f, 6f, 0f));
        scene.Level!.canCutRopes.Add(rope);
        scene.Run(5);
        Vector2 left = scene.Screen(new Vector3(-1.5f, 7.5f, 0f)), right = scene.Screen(new Vector3(1.5f, 7.5f, 0f));
        // With t at half a frame, the first stroke presses at 0.5 and releases at 0.9 frames, so
        // it is over before the next frame looks at the pointer. The cut must then come from the
        // recorded path and not from the position at each frame.
        Pointer.SetSource(QuickStrokes[stroke](scene.Engine.GameTime + 0.5f * Frame, left, right));

        scene.RunSeconds(0.3f);

        Assert.True(rope.isCut, stroke);
        Assert.Equal(GameLevel.NoClickPos, scene.Level.laterClickPos);
    }

    [Fact]
    public void ReleaseOnOneSide_AndPressOnTheOther_DoesNotCut()
    {
        using RopeScene scene = PlayingScene();
        var (rope, _) = scene.Hang("Crate", new Vector3(0f, 9f, 0f), new Vector3(0f, 6f, 0f));
        scene.Level!.canCutRopes.Add(rope);
        scene.Run(5);
        Vector2 left = scene.Screen(new Vector3(-1.5f, 7.5f, 0f)), right = scene.Screen(new Vector3(1.5f, 7.5f, 0f));
        float t0 = scene.Engine.GameTime + 0.5f * Frame;
        // Each stroke runs straight up on its own side, and the pointer is up from 0.1 to 0.2 s.
        // Only a segment wrongly joining the first release to the second press would cross the
        // rope.
        Pointer.SetSource(new ScriptedPointer()
            .Swipe(t0, left, left + new Vector2(0f, 100f), 0.1f)
            .Swipe(t0 + 0.2f, right, right + new Vector2(0f, 100f), 0.1f));

        scene.RunSeconds(0.5f);

        Assert.False(rope.isCut);
    }

    [Fact]
    public void CheckCutRope_SkipsRopesThatAreSwitchedOff_AndKeepsThem()
    {
        using RopeScene scene = PlayingScene();
        var (first, _) = scene.Hang("Crate", new Vector3(0f, 9f, 0f), new Vector3(0f, 6f, 0f));
        var (second, _) = scene.Hang("Crate2", new Vector3(0.5f, 9f, 0f), new Vector3(0.5f, 6f, 0f));
        scene.Level!.canCutRopes.AddRange(new[] { first, second });
        scene.Run(5);
        // Switches off the engine rope beneath the first cuttable rope, while its entry stays in
        // canCutRopes.
        first.Rope!.Enabled = false;

        // Called directly, without a pointer; the segment from x -1 to 1.5 crosses both ropes, at
        // 0 and 0.5, so only the switched-off state can spare the first.
        scene.Level.CheckCutRope(scene.Screen(new Vector3(-1f, 7.5f, 0f)), scene.Screen(new Vector3(1.5f, 7.5f, 0f)));

        Assert.False(first.isCut);
        Assert.True(second.isCut);
        // Neither the skipped rope nor the cut one is taken out of the list.
        Assert.Equal(2, scene.Level.canCutRopes.Count);
    }
}
