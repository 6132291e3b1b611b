using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Level;

/// <summary>
/// One replay of a level: the whole game booted headless from the shipped content on a fresh data folder with the
/// level number saved, Play pressed through the start window one second after the level is built, the plan fed
/// through the scripted pointer, run until the level system reports a win or a fail, or until the time limit.
/// Records where the actor was in every frame of play.
/// </summary>
internal sealed class LevelReplay : IDisposable
{
    /// <summary>Seconds of play a winning plan may take.</summary>
    public const float TimeLimit = 15f;

    private readonly List<Vector3> actorPath = new();

    private LevelReplay(int level, string? contentRoot)
    {
        Level = level;
        Engine = GameBoot.Create(TestEngine.Options(540, 960), contentRoot);
        SaveSvc.PresetLevel(level);
        Engine.Run(1);
    }

    public int Level { get; }

    public GameEngine Engine { get; }

    public PlanPlayer Player { get; private set; } = null!;

    /// <summary>The actor's position in every frame of play, until the outcome.</summary>
    public IReadOnlyList<Vector3> ActorPath => actorPath;

    public IReadOnlyList<string> Errors => Engine.Errors();

    /// <summary>
    /// Plays <paramref name="plan"/> on <paramref name="level"/> to its outcome, from the shipped content or from the
    /// content folder <paramref name="contentRoot"/>.
    /// </summary>
    public static LevelReplay Run(int level, SwipePlan plan, float timeLimit = TimeLimit, Action<LevelReplay>? eachFrame = null,
        string? contentRoot = null)
    {
        var replay = new LevelReplay(level, contentRoot);
        replay.Player = PlanPlayer.Start(plan, timeLimit: timeLimit);
        int guard = (int)((timeLimit + 10f) * 60f);
        for (int i = 0; i < guard && !replay.Player.IsDone; i++)
        {
            replay.Engine.Frame(TestEngine.Frame);
            if (replay.Player.PlaySeconds > 0f && replay.Actor is Actor a) replay.actorPath.Add(a.Transform.Position);
            eachFrame?.Invoke(replay);
        }
        Assert.True(replay.Player.IsDone, "the replay never ended");
        return replay;
    }

    /// <summary>The level's plan of the given kind: "plans/Stage3" or "plans/Stage3.careless".</summary>
    public static SwipePlan LoadPlan(int level, bool careless = false)
    {
        ResourceStore store = GameBoot.CreateStore();
        string path = $"plans/Stage{level}" + (careless ? ".careless" : "");
        SwipePlan? plan = store.Load<SwipePlan>(path);
        Assert.True(plan is not null, $"no plan \"{path}\"");
        return plan;
    }

    /// <summary>The actor of the level being played, if there is one.</summary>
    public Actor? Actor
    {
        get
        {
            Engine.MakeCurrent();
            Ropefall.Game.Level.Level? level = LevelSys.Instance.CurrentLevel;
            return level.IsAlive() ? level.SceneObject.GetComponentInChildren<Actor>(true) : null;
        }
    }

    /// <summary>Where a world point shows on the 540 × 960 screen, in pixels.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        Vector3 s = Camera.FindMain(Engine)!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public string Story => string.Join("; ", Player.Events);

    public void Dispose() => Engine.Dispose();
}
