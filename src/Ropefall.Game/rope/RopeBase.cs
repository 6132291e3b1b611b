using Ropefall.Engine;
using Ropefall.Engine.Tweening;

namespace Ropefall.Game.Rope;

using Ropefall.Engine.Ropes;

/// <summary>
/// Base of the game's rope components. A rope object carries a simulated rope (<see cref="Rope"/>), the renderer that
/// draws it and one rope component, which builds the simulated rope from scene transforms when the level starts
/// (<see cref="Init"/>) and can fade it out (<see cref="Hide"/>).
/// </summary>
public abstract class RopeBase : Component
{
    /// <summary>Seconds of the fade of <see cref="Hide"/>.</summary>
    public const float HideSeconds = 1f;

    /// <summary>Thickness of every rope template the game builds, in metres.</summary>
    public const float TemplateThickness = 0.05f;

    /// <summary>The simulated rope on this object; null until <see cref="Init"/> runs.</summary>
    protected Rope? rope;

    /// <summary>The simulated rope on this object; null until <see cref="Init"/> runs.</summary>
    public Rope? Rope => rope;

    /// <summary>
    /// Binds the component to the simulated rope on its object and starts building it. <paramref name="done"/> runs
    /// once, when the rope is ready (frames later); never when the build stops at missing content.
    /// </summary>
    public virtual void Init(Action? done)
    {
        rope = GetComponent<Rope>();
        GenerateRope(done);
    }

    /// <summary>Starts this kind's generation routine, hosted by this component, and returns at once.</summary>
    public abstract void GenerateRope(Action? done);

    /// <summary>
    /// Fades the rope out over one second and then switches the simulated rope off. The fade runs on the alpha of
    /// this rope's own tint (its <see cref="RopeRenderer"/>), so no other rope changes with it. Attachments stay and
    /// nothing is destroyed. A rope without a renderer cannot fade and stays switched on.
    /// </summary>
    public void Hide()
    {
        RopeRenderer? look = GetComponent<RopeRenderer>();
        if (look is null)
        {
            Log.Error($"{SceneObject.Path}: {GetType().Name}: no RopeRenderer to fade the rope with");
            return;
        }
        Tween.To(() => look.Tint.W, a => look.Tint = look.Tint with { W = a }, 0f, HideSeconds, look)
            .SetLink(SceneObject)
            .OnComplete(SwitchOff);
    }

    private void SwitchOff()
    {
        if (rope.IsAlive()) rope.Enabled = false;
    }

    /// <summary>True when <paramref name="t"/> is set and its object still exists.</summary>
    protected static bool IsPresent(Transform? t) => t is not null && t.SceneObject.IsAlive();

    /// <summary>Logs that the build of this rope stopped at a missing or unusable piece of content.</summary>
    protected void ReportMissing(string what) =>
        Log.Error($"{SceneObject.Path}: {GetType().Name}: {what}; the rope is not built");
}
