using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Rope;
using GameEngine = Ropefall.Engine.Engine;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.LevelCheck;

/// <summary>
/// What a level looks like at the moment play begins: its cuttable ropes as the player sees them (screen polylines,
/// pixels, origin bottom-left), how many hazards it holds, and whether the actor and the goal are in the picture.
/// </summary>
/// <param name="Ropes">each cuttable rope's picture, from its first particle to its last.</param>
/// <param name="Hazards">how many things in the level can hurt or knock the actor (see <see cref="HazardTypes"/>).</param>
/// <param name="ActorOnScreen">the actor's head and feet are in the picture, 20 px clear of its edges.</param>
/// <param name="Goals">how many goal zones the level has.</param>
/// <param name="GoalOnScreen">every goal zone is in the picture, 20 px clear of its edges.</param>
internal sealed record LevelSurvey(IReadOnlyList<IReadOnlyList<Vector2>> Ropes, int Hazards, bool ActorOnScreen, int Goals,
    bool GoalOnScreen)
{
    /// <summary>Clearance from the picture's edges that the actor and the goal need at the start, in pixels.</summary>
    public const float Margin = 20f;

    /// <summary>
    /// The components that make their object a hazard: deadly zones (pits, spikes), blades, bombs, cannons, saws,
    /// enemies, windmills and turning bars. An object below another hazard is part of it and not counted again.
    /// </summary>
    public static readonly Type[] HazardTypes =
    [
        typeof(DeadZone), typeof(Guillotine), typeof(Bomb), typeof(Cannon), typeof(ElectricSaw), typeof(Enemy),
        typeof(Windmill), typeof(RotateComp),
    ];

    public static LevelSurvey Take(GameEngine engine, GameLevel level)
    {
        Camera? camera = Camera.FindMain(engine);
        var ropes = new List<IReadOnlyList<Vector2>>();
        foreach (CanCutRope rope in level.GetComponentsInChildren<CanCutRope>(true))
        {
            if (rope.Rope is not { Solver: { } solver } simulated || simulated.Elements.Count == 0 || camera is null) continue;
            var line = new List<Vector2>();
            foreach (RopeElement e in simulated.Elements)
            {
                if (line.Count == 0) line.Add(OnScreen(camera, solver.GetPosition(e.Particle1)));
                line.Add(OnScreen(camera, solver.GetPosition(e.Particle2)));
            }
            ropes.Add(line);
        }

        Actor? actor = level.GetComponentInChildren<Actor>(true);
        bool actorOnScreen = actor.IsAlive()
            && LevelReplay.InPicture(engine, actor.Transform.Position + new Vector3(0f, 0.6f, 0f), Margin)
            && LevelReplay.InPicture(engine, actor.Transform.Position - new Vector3(0f, 0.6f, 0f), Margin);
        List<GoalZone> goals = level.GetComponentsInChildren<GoalZone>(true);
        bool goalOnScreen = goals.TrueForAll(g => LevelReplay.InPicture(engine, g.Transform.Position, Margin));
        return new LevelSurvey(ropes, CountHazards(level.SceneObject), actorOnScreen, goals.Count, goalOnScreen);
    }

    private static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The hazards below <paramref name="root"/>: objects carrying a hazard component, each counted once with everything below it.</summary>
    public static int CountHazards(SceneObject root)
    {
        int n = 0;
        Count(root.Transform, ref n);
        return n;
    }

    private static void Count(Transform t, ref int n)
    {
        if (Array.Exists(HazardTypes, type => t.SceneObject.GetComponent(type) is not null))
        {
            n++;
            return;
        }
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), ref n);
    }
}
