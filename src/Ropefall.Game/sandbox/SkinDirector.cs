using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Sandbox only: moves each worm on to its next state ("State" 1 → 2 → 3 → 1) every <see cref="StateSeconds"/>, each
/// worm one state ahead of the one on its left, and makes the skin of <see cref="Glowing"/> blink red through its
/// emission colour, faster as each state runs out, as a lit fuse does.
/// </summary>
public sealed class SkinDirector : Component
{
    /// <summary>How long each state lasts, in seconds. Default 3.</summary>
    public float StateSeconds = 3f;

    /// <summary>The worms' animators, left to right.</summary>
    public List<Animator> Worms { get; } = new();

    /// <summary>The renderer whose skin (slot 0) blinks; null blinks nothing.</summary>
    public SkinnedMeshRenderer? Glowing { get; set; }

    private static readonly int EmissionId = Material.PropertyToID(Material.EmissionColorProperty);
    private float started = -1f;
    private float phase;

    protected override void OnTick()
    {
        if (started < 0f) started = Time.GameTime;
        float t = Time.GameTime - started;
        int step = (int)(t / StateSeconds);
        for (int i = 0; i < Worms.Count; i++)
            if (Worms[i].IsAlive()) Worms[i].SetInteger(SkinSandbox.StateParameter, 1 + (step + i) % 3);

        if (Glowing is null || Glowing.IsDestroyed) return;
        float fuse = t / StateSeconds - step;            // 0 → 1 over each state
        phase += (6.2f * fuse + 0.8f) * Time.DeltaTime;  // the blink quickens from 0.8 to 7 cycles of phase a second
        float b = MathUtil.PingPong(phase, 0.6f);
        Glowing.GetOwnMaterial(0).SetColor(EmissionId, new Color(b, 0f, 0f, 1f));
    }
}
