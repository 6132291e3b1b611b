using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Level;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "drop" scene: the game's actor ("character/Actor"), released and hurt the moment it appears, so it falls
/// limp from <see cref="DropAt"/> onto the corner of a ledge and from there to the ground. Watch the joints hold
/// together and the limbs stay within their limits.
/// </summary>
public static class DropSandbox
{
    /// <summary>Content path of the actor template.</summary>
    public const string ActorPath = "character/Actor";

    /// <summary>Where the actor's root starts, in metres (world).</summary>
    public static readonly Vector3 DropAt = new(-0.3f, 8f, 0f);

    /// <summary>The actor's starting turn, Euler degrees: facing the camera, leaning towards the ledge's edge.</summary>
    public static readonly Vector3 DropTurn = new(0f, 180f, 35f);

    /// <summary>Top of the ledge, in metres (world); it reaches from x = -3 to x = <see cref="LedgeEdge"/>.</summary>
    public const float LedgeTop = 4f;

    /// <summary>The ledge's right edge, x in metres (world).</summary>
    public const float LedgeEdge = -0.2f;

    private static readonly Color LedgeColor = Color.FromHex("#C9A27A");

    public static void Build(SandboxStage stage)
    {
        const float thick = 0.5f, left = -3f;
        stage.Block("Ledge", new Vector3((left + LedgeEdge) / 2f, LedgeTop - thick / 2f, 0f),
            new Vector3(LedgeEdge - left, thick, 1.6f), LedgeColor);

        Template? template = stage.Engine.Resources.Load<Template>(ActorPath);
        if (template is null)
        {
            Log.Error($"sandbox: no actor template \"{ActorPath}\"; the drop scene has no ragdoll");
            return;
        }
        SceneObject obj = template.Instantiate(DropAt, Rotations.Euler(DropTurn));
        Actor? actor = obj.GetComponent<Actor>();
        if (actor is null)
        {
            Log.Error($"sandbox: \"{ActorPath}\" has no Actor");
            return;
        }
        // Let go as if its last rope were cut, then hurt it: the ragdoll goes limp under physics, as in a level.
        actor.BindNumReduce();
        actor.Hurt(actor.Transform.Position, Directions.Up);
        // A hurt actor fails its level; the sandbox has no level to reload, so the failure is called off.
        LevelSys.Instance.IsEnd = false;
    }
}
