using System.Numerics;
using Ropefall.Game.Level;
using static Ropefall.Game.Level.SwipePlan;

namespace Ropefall.Game.Tests.Level;

/// <summary>
/// The actor cut free from a V of two ropes, with both cut stubs still hanging from its hands, lands on a spring pad,
/// is thrown up, lands on the ground and stands there. Its main body slides in the XY plane only and never turns; in
/// that pose its ground contact used to blow the actor, its stubs and everything tied to them up to NaN.
/// </summary>
public class LockedActorLandingTests
{
    // The shipped level 2 moved left, higher, and with a spring pad under the actor.
    private const string PadLevel = """
        {
          "name": "PadLevel",
          "components": [{ "type": "Level" }],
          "children": [
            { "template": "props/Ground", "position": [0, 0.5, 0] },
            { "template": "props/Beam", "position": [-1.9, 10.18, 0.1], "scale": [3.6, 0.36, 0.6] },
            {
              "name": "Ropes",
              "components": [{ "type": "RopeSolver" }],
              "children": [
                { "template": "character/Actor", "name": "Actor", "position": [-1.9, 6.6, 0], "rotation": [0, 180, 0],
                  "set": { "#Actor": { "BindRopes": [{ "ref": "../Rope1/Line" }, { "ref": "../Rope2/Line" }] } } },
                { "template": "objects/Rope", "name": "Rope1", "position": [-2.45, 9.8, 0],
                  "set": { "Line#CanCutRope": { "End": { "ref": "../../Actor/RopePointL" }, "EndRig": { "ref": "../../Actor" } } } },
                { "template": "objects/Rope", "name": "Rope2", "position": [-1.35, 9.8, 0],
                  "set": { "Line#CanCutRope": { "End": { "ref": "../../Actor/RopePointR" }, "EndRig": { "ref": "../../Actor" } } } },
              ],
            },
            { "template": "objects/Jumper", "position": [-1.9, 0.5, 0] },
            { "template": "objects/Goal", "name": "Goal", "position": [2.2, 0.5, 0] },
          ],
        }
        """;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void ActorWithCutStubs_LandsOnThePadAndTheGround_AndStaysFinite()
    {
        using var content = new LinkedContent(("stage/Stage1.json", PadLevel));
        // One swipe across both ropes, 1.3 m below their anchors, 0.85–0.95 s after Play.
        var plan = new SwipePlan([
            new Step(PointerAction.Press, 0.85f, new Vector2(20f, 777f)),
            new Step(PointerAction.Move, 0.95f, new Vector2(250f, 777f)),
            new Step(PointerAction.Release, 0.95f, new Vector2(250f, 777f)),
        ]);
        bool landed = false;
        using var replay = LevelReplay.Run(1, plan, timeLimit: 6f, contentRoot: content.Root, eachFrame: r =>
        {
            if (r.Actor is { } a && a.IsRealease && a.Transform.Position.Y < 1.2f) landed = true;
        });

        Assert.Equal(2, replay.Player.Events.Count(e => e.StartsWith("cut ", StringComparison.Ordinal)));
        Assert.True(landed, $"the actor never stood on the ground: {replay.Story}");
        int broken = replay.ActorPath.ToList().FindIndex(p => !IsFinite(p));
        Assert.True(broken < 0, $"the actor went to NaN in frame {broken} of play");
        Assert.Empty(replay.Errors);
    }
}
