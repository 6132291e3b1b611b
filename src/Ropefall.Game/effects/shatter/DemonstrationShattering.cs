using System.Collections;
using Ropefall.Engine;
using Ropefall.Engine.Animation;

namespace Ropefall.Game.Effects.Shatter;

/// <summary>
/// Runs the shattering demonstration once, from the scene's start: sets the integer "State" of the three objects'
/// animators to 1, 2 and 4; after 7.5 s brings in the bombs (each activated with the first child of the first child
/// of its first child, its fuse, hidden); 2 s later shows those fuses, arms the bombs (enables their
/// <see cref="Bombe"/>, whose fuse starts then) and sets the three animators' "State" to 3.
/// </summary>
public sealed class DemonstrationShattering : Component
{
    /// <summary>The animators' integer parameter.</summary>
    public const string StateParameter = "State";

    /// <summary>Seconds from the start to the bombs' arrival.</summary>
    public const float BombsIn = 7.5f;

    /// <summary>Seconds from the bombs' arrival to their arming.</summary>
    public const float ArmAfter = 2f;

    /// <summary>The bomb objects, each with a <see cref="Bombe"/> (inactive and disabled until they come in).</summary>
    public SceneObject?[] tBombes = [];

    /// <summary>At least three objects, each with an animator that has the integer parameter "State".</summary>
    public SceneObject?[] tObjectsToShatter = [];

    /// <summary>Starts the three animations (states 1, 2 and 4) and the bombs' routine.</summary>
    protected override void OnStart()
    {
        int[] states = [1, 2, 4];
        for (int i = 0; i < states.Length; i++) SetState(i, states[i]);
        StartRoutine(ApparitionBombes(BombsIn));
    }

    /// <summary>
    /// Timed routine: waits <paramref name="nDelai"/> seconds, brings the bombs in with their fuses hidden, waits 2
    /// seconds, shows the fuses, arms the bombs and sets the three animations to state 3.
    /// </summary>
    public IEnumerator ApparitionBombes(float nDelai)
    {
        float t0 = Time.GameTime;
        while (Time.GameTime - t0 < nDelai) yield return null;
        foreach (SceneObject? bomb in tBombes)
        {
            if (bomb is null) continue;
            bomb.SetActive(true);
            Fuse(bomb)?.SetActive(false);
        }

        t0 = Time.GameTime;
        while (Time.GameTime - t0 < ArmAfter) yield return null;
        foreach (SceneObject? bomb in tBombes)
        {
            if (bomb is null) continue;
            Fuse(bomb)?.SetActive(true);
            if (bomb.GetComponent<Bombe>() is { } bombe) bombe.Enabled = true;
            else Log.Error($"{bomb.Path}: DemonstrationShattering: the bomb has no Bombe");
        }
        for (int i = 0; i < 3; i++) SetState(i, 3);
    }

    /// <summary>The first child of the first child of the bomb's first child; null (with an error line) when it has none.</summary>
    private static SceneObject? Fuse(SceneObject bomb)
    {
        Transform t = bomb.Transform;
        for (int depth = 0; depth < 3; depth++)
        {
            if (t.ChildCount == 0)
            {
                Log.Error($"{bomb.Path}: DemonstrationShattering: the bomb has no child three levels down to hide while it comes in");
                return null;
            }
            t = t.GetChild(0);
        }
        return t.SceneObject;
    }

    private void SetState(int index, int state)
    {
        SceneObject? o = index < tObjectsToShatter.Length ? tObjectsToShatter[index] : null;
        if (o?.GetComponent<Animator>() is { } animator) animator.SetInteger(StateParameter, state);
        else Log.Error($"{SceneObject.Path}: DemonstrationShattering: object {index} to shatter has no animator");
    }
}
