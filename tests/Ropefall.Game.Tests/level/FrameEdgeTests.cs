using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.Game.Tests.Level;

/// <summary>An actor that leaves the picture is hurt just outside it and the level fails and begins again.</summary>
public class FrameEdgeTests
{
    public static TheoryData<string, Vector3, Vector3> Exits() => new()
    {
        { "flung out to the left", new Vector3(-2.5f, 4f, 0f), new Vector3(-9f, 2f, 0f) },
        { "flung out to the right", new Vector3(2.5f, 4f, 0f), new Vector3(9f, 2f, 0f) },
        { "fallen through the ground", new Vector3(0f, -1.1f, 0f), new Vector3(0f, -3f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void AnActorLeavingThePicture_IsHurtOutsideIt_AndTheLevelFailsAndBeginsAgain(string how, Vector3 from, Vector3 velocity)
    {
        using var game = new GameStage(level: 1);
        game.Start.ClickBtnPlay();
        game.RunSeconds(1f);
        GameLevel level = game.Built;
        Actor actor = level.actor!;
        Assert.True(actor.MainCollider!.Enabled, "the ropes are ready");

        // Cut loose by a swipe across the whole picture through the rope's middle, then sent off.
        Vector3 mid = Camera.FindMain(game.Engine)!.WorldToScreenPoint(new Vector3(0f, 7.6f, 0f));
        level.CheckCutRope(new Vector2(-100f, mid.Y), new Vector2(5000f, mid.Y));
        Assert.True(actor.IsRealease);
        actor.MainBody!.Position = from;
        actor.MainBody.Velocity = velocity;
        game.RunUntil(() => actor.IsDead, 1.5f);

        Assert.True(game.Sys.IsEnd, how);
        Assert.False(game.Sys.IsWin);
        game.RunUntilRebuilt(level, 3f);
        Assert.True(game.Sys.IsBegin);
        Assert.Equal(1, game.Save.CurrentLevelNum);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void TheZones_StandJustOutsideThePicture_WhereTheActorPlays(int width, int height)
    {
        using var game = new GameStage(level: 1, width, height);
        Camera camera = Camera.FindMain(game.Engine)!;
        DeadZone[] edges = game.Engine.FindComponents<DeadZone>().Where(z => z.Transform.Parent?.SceneObject.Name == "FrameEdges").ToArray();
        Assert.Equal(3, edges.Length);

        // In the plane of play, and at the sides where the goal's walk ends (z = 1), every zone is beyond the screen's
        // edge, but only just: one and a half metres nearer and it would be in the picture.
        foreach (DeadZone zone in edges)
            foreach (float z in zone.Name == "Bottom" ? new[] { 0f } : new[] { 0f, 1f })
            {
                Bounds box = zone.GetComponentInChildren<Collider>()!.Bounds;
                var middle = new Vector3(0f, 5.25f, z);
                Vector3 nearest = box.ClosestPoint(middle) with { Z = z };
                Vector3 s = camera.WorldToScreenPoint(nearest);
                Assert.True(s.X < 0f || s.X > width || s.Y < 0f, $"{zone.Name} shows at {s} on a {width} x {height} screen");
                Vector3 inner = camera.WorldToScreenPoint(nearest + 1.5f * Vector3.Normalize(middle - nearest));
                Assert.True(inner.X >= 0f && inner.X <= width && inner.Y >= 0f, $"{zone.Name} stands far from the picture");
            }
    }
}
