using Ropefall.Engine;

namespace Ropefall.Game.Character;

/// <summary>
/// Relay placed on the object that carries an enemy's animator: the attack clips raise "Shoot" with the hand flag
/// (1 for the left hand) at the moment of firing, and this hands it to whoever subscribed, so the enemy's behaviour
/// can live on the character's own object above the body model.
/// </summary>
public class AnimationEvent : Component
{
    /// <summary>
    /// Called with the hand flag when an animation fires; subscribers run in order of subscription, a callback added
    /// twice runs twice, and removing one takes out its most recent subscription.
    /// </summary>
    public event Action<int>? ShootHandler;

    /// <summary>The animation fired: passes <paramref name="isLeft"/> to every subscriber; nothing without any.</summary>
    public void Shoot(int isLeft) => ShootHandler?.Invoke(isLeft);

    private readonly HashSet<string> unknownReported = new();

    protected override void OnAnimationEvent(string operation, int argument)
    {
        if (operation == nameof(Shoot)) Shoot(argument);
        else if (unknownReported.Add(operation))
            Log.Error($"{SceneObject.Path}: AnimationEvent: the animation event \"{operation}\" means nothing here (only \"Shoot\")");
    }
}
