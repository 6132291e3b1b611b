namespace Ropefall.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the transforms below its object: parameters set by game code pick
/// transitions between named states, the current state's clip poses the bones (cross-fading during a transition),
/// and clip events call <c>OnAnimationEvent</c> on the components of this object. Animators advance by game time once
/// per frame, after the tweens. Animation only poses local transforms; it never moves bodies itself.
/// <para>
/// A disabled animator (or one on an inactive object) neither advances nor poses: the transforms keep their last pose,
/// and physics may take them over. Enabling it again continues where it stopped, parameters included.
/// </para>
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? controller;
    private float speed = 1f;
    private long activatedFrame = -1;
    private HashSet<string>? reported;

    /// <summary>
    /// The controller to run; null runs nothing. Assigning one resets the parameters to their defaults and enters the
    /// controller's default state at time 0. Changes made to a controller after assigning it take effect when it is
    /// assigned again.
    /// </summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            ResetRuntime();
        }
    }

    /// <summary>Multiplies the playback rate of every state and the pace of cross-fades. Default 1.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>
    /// Raised every time the animator has written its pose to the bones (once per frame while it runs, in the animator
    /// step, before drawing and before the next physics step reads the bones), so that code may adjust the pose, for
    /// example to bend a limb towards a point. A handler that throws is reported once and all handlers are dropped.
    /// </summary>
    public event Action<Animator>? Posed;

    private void RaisePosed()
    {
        if (Posed is null) return;
        try
        {
            Posed(this);
        }
        catch (Exception ex)
        {
            Posed = null;
            ReportOnce("posed", $"a pose handler failed ({ex.GetType().Name}: {ex.Message}); pose handlers dropped");
        }
    }

    /// <summary>Starts animating from the next frame; the frame it is switched on, it only settles and poses.</summary>
    protected internal override void OnEnabled()
    {
        activatedFrame = Engine.FrameCount;
        Engine.RequireSystem<AnimatorSystem>().Add(this);
    }

    /// <summary>Stops animating; the bones keep their last pose.</summary>
    protected internal override void OnDisabled() => Engine.GetSystem<AnimatorSystem>()?.Remove(this);

    /// <summary>One frame of the animator: the frame it was switched on it only settles and poses.</summary>
    internal void RunFrame(float dt)
    {
        if (controller is null) return;
        Step(activatedFrame == Engine.FrameCount ? 0f : dt);
    }

    /// <summary>Logs a problem of this animator once per kind of problem.</summary>
    private void ReportOnce(string key, string problem)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (!reported.Add(key)) return;
        string where = IsDestroyed ? "(destroyed)" : SceneObject.Path;
        Log.Error($"{where}: Animator: {problem}");
    }
}
