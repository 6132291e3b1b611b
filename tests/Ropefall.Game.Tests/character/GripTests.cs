using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using Ropefall.Game.Tests.Level;

namespace Ropefall.Game.Tests.Character;

/// <summary>The hanging actor holds its ropes in its hands, and holding them changes nothing in the game.</summary>
public class GripTests
{
    /// <summary>A hand sphere's radius is about 0.05 m: a rope end this near the hand's centre ends in the hand.</summary>
    private const float InTheHand = 0.06f;

    private static Vector3[] TiePoints(Actor actor) =>
        actor.BindRopes!.Where(r => r.IsAlive() && r.Solver is not null)
            .SelectMany(r => r.SceneObject.GetComponents<RopeAttachment>()
                .Where(a => a.Target == actor.Transform && a.IsAttached)
                .Select(a => r.GetParticlePosition(r.SolverIndexOf(a.ParticleGroup!))))
            .ToArray();

    private static Vector3[] Hands(Actor actor) =>
        Actor.HandPaths.Select(p => actor.Transform.FindDeep(p.Split('/')[0])!.Find("Hand")!.Position).ToArray();

    [Theory]
    [InlineData(1)]  // one rope tied on at the top of the head: both hands hold it
    [InlineData(2)]  // two ropes: one in each hand
    [InlineData(18)] // three ropes: the outer two in the hands, the middle one between them
    [InlineData(3)]  // two ropes, a swing after the first cut
    public void EveryRopeTiedOn_EndsInAHand_WhileTheActorHangs(int level)
    {
        float worst = 0f;
        string where = "";
        int frames = 0;
        using LevelReplay replay = LevelReplay.Run(level, LevelReplay.LoadPlan(level), eachFrame: r =>
        {
            if (r.Actor is not Actor actor || actor.IsRealease || actor.IsDead) return;
            Vector3[] ties = TiePoints(actor), hands = Hands(actor);
            if (ties.Length == 0) return;
            frames++;
            // The outermost ties are held: each is in a hand, or between both hands that hold it together (touching,
            // so that no gap shows between them). A middle one (three ropes) lies between the hands.
            Vector3 right = actor.Transform.Right;
            Vector3[] held = [ties.MinBy(t => Vector3.Dot(t, right)), ties.MaxBy(t => Vector3.Dot(t, right))];
            bool together = Vector3.Distance(hands[0], hands[1]) <= 2f * InTheHand;
            Vector3 between = (hands[0] + hands[1]) / 2f;
            foreach (Vector3 tie in held)
            {
                float d = Math.Min(hands.Min(h => Vector3.Distance(h, tie)), together ? Vector3.Distance(between, tie) : float.MaxValue);
                if (d > worst) (worst, where) = (d, $"{r.Player.PlaySeconds:0.00} s, hands {Vector3.Distance(hands[0], hands[1]):0.000} m apart");
            }
            // And no hand is left in the air: each is by a rope it holds.
            foreach (Vector3 hand in hands)
            {
                float d = held.Min(t => Vector3.Distance(hand, t)) - (together ? InTheHand / 2f : 0f);
                if (d > worst) (worst, where) = (d, $"{r.Player.PlaySeconds:0.00} s, a hand away from every rope");
            }
        });
        Assert.True(frames > 30, $"the actor hung for only {frames} frames");
        Assert.True(worst <= InTheHand, $"level {level}: a rope's end {worst:0.000} m from the nearest hand's centre ({where})");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(18)]
    public void HoldingTheRopes_LeavesTheGameAsItWas(int level)
    {
        using LevelReplay held = LevelReplay.Run(level, LevelReplay.LoadPlan(level));
        using LevelReplay loose = LevelReplay.Run(level, LevelReplay.LoadPlan(level), eachFrame: r =>
        {
            if (r.Actor is Actor a) a.GripRopes = false;
        });

        Assert.True(held.ActorPath.Count > 60, "the replay recorded too little play");
        Assert.Equal(held.Story, loose.Story);
        Assert.Equal(held.ActorPath.Count, loose.ActorPath.Count);
        for (int i = 0; i < held.ActorPath.Count; i++)
            Assert.True(held.ActorPath[i] == loose.ActorPath[i], $"frame {i}: {held.ActorPath[i]} vs {loose.ActorPath[i]}");
    }

    /// <summary>The actor hanging in level <paramref name="level"/> after 4 s of game time in frames of <paramref name="dt"/> seconds.</summary>
    private static (Vector3 Actor, Vector3[] Ties, bool Steady) HangWithFramesOf(int level, float dt)
    {
        using Ropefall.Engine.Engine engine = GameBoot.Create(TestEngine.Options(540, 960));
        SaveSvc.PresetLevel(level);
        engine.Run(1);
        bool steadyWhileBuilding = false;
        while (engine.GameTime < 4f)
        {
            engine.Frame(dt);
            engine.MakeCurrent();
            steadyWhileBuilding |= engine.SteadyFrames;
        }
        engine.MakeCurrent();
        Actor actor = LevelSys.Instance.CurrentLevel!.SceneObject.GetComponentInChildren<Actor>()!;
        Assert.False(engine.SteadyFrames, "frames still steady once the ropes hold the actor");
        return (actor.Transform.Position, TiePoints(actor), steadyWhileBuilding);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void InASlowWindow_TheActorHangsFromItsRopes_AsInASteadyRun(int level)
    {
        // A loaded window's frames take up to 0.1 s; the actor fell that long each frame until its ropes took hold,
        // and hung 0.2 m under the ends of its ropes, out of reach of its hands.
        var steady = HangWithFramesOf(level, 1f / 60f);
        var slow = HangWithFramesOf(level, 0.1f);

        Assert.True(Math.Abs(steady.Actor.Y - slow.Actor.Y) < 0.01f, $"the actor hangs at {slow.Actor.Y:0.000} in slow frames, {steady.Actor.Y:0.000} in steady ones");
        for (int i = 0; i < steady.Ties.Length; i++)
        {
            float a = steady.Ties[i].Y - steady.Actor.Y, b = slow.Ties[i].Y - slow.Actor.Y;
            Assert.True(Math.Abs(a - b) < 0.01f, $"rope {i} ends {b:0.000} m above the actor in slow frames, {a:0.000} m in steady ones");
        }
        Assert.True(slow.Steady, "the level never asked for steady frames while its ropes were built");
    }
}
