namespace Ropefall.Engine.Animation;

/// <summary>
/// Steps every enabled animator once per frame by the scaled frame time, after the tweens; animation events fire
/// here. One of the standard systems (<see cref="Engine.CreateStandard"/>).
/// </summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> animators = new();

    /// <summary>Animators run at 200, after the tweens (100).</summary>
    public override int Order => 200;

    /// <summary>Number of animators switched on.</summary>
    public int Count => animators.Count;

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Remove(Animator animator) => animators.Remove(animator);

    /// <summary>
    /// Runs one frame of every active animator, in the order they were switched on; an animator that throws is logged
    /// once and switched off, and the others go on.
    /// </summary>
    public override void LateFrame(float dt)
    {
        // Event handlers may switch animators on or off; each one runs at most once per frame.
        using var snapshot = new PooledSnapshot<Animator>(animators);
        foreach (Animator a in snapshot.Items)
        {
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.RunFrame(dt);
            }
            catch (Exception ex)
            {
                // It would fail again next frame: report it once and switch it off.
                string where = a.IsDestroyed ? "(destroyed)" : a.SceneObject.Path;
                Log.Error($"{where}: Animator: {ex.GetType().Name}: {ex.Message}; switched off");
                if (!a.IsDestroyed) a.Enabled = false;
            }
        }
    }
}
