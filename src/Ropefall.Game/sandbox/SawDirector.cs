using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Input;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Level;
using Ropefall.Game.Rope;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Sandbox only: swipes across the middle of <see cref="Rope"/> at <see cref="CutAt"/> seconds after the scene began,
/// and lets a swipe of the pointer cut it as in a level. The sandbox has no level to fail, so the fail that a hurt
/// reports is called off at once.
/// </summary>
public sealed class SawDirector : Component
{
    /// <summary>Seconds from the scene's start to the cut; negative never cuts. Default 1.</summary>
    public float CutAt = 1f;

    /// <summary>The rope the saw hangs on.</summary>
    public CanCutRope? Rope;

    private float started = -1f;
    private bool cut;
    private Vector2 last;

    protected override void OnTick()
    {
        if (LevelSys.Instance.IsEnd) LevelSys.Instance.IsEnd = false;
        if (started < 0f) started = Time.GameTime;
        if (!cut && CutAt >= 0f && Time.GameTime - started >= CutAt)
        {
            cut = true;
            SwipeAcrossRope();
        }
        Vector2 p = Pointer.Position;
        if (Pointer.IsHeld && !Pointer.WasPressed) Cut(last, p);
        last = p;
    }

    /// <summary>A short horizontal swipe across the middle of the rope.</summary>
    public void SwipeAcrossRope()
    {
        Camera? camera = Camera.Main;
        Engine.Ropes.Rope? rope = Rope.IsAlive() ? Rope.Rope : null;
        if (camera is null || rope is null || rope.Elements.Count == 0) return;
        var element = rope.Elements[rope.Elements.Count / 2];
        Vector3 mid = (rope.GetParticlePosition(element.Particle1) + rope.GetParticlePosition(element.Particle2)) / 2f;
        Vector3 s = camera.WorldToScreenPoint(mid);
        float half = 40f * MathF.Min(Screen.Width / 1080f, Screen.Height / 1920f);
        Cut(new Vector2(s.X - half, s.Y + 3f), new Vector2(s.X + half, s.Y - 3f));
    }

    private void Cut(Vector2 from, Vector2 to)
    {
        if (Rope.IsAlive() && Rope.Rope.IsAlive() && Rope.Rope.Enabled) Rope.ScreenSpaceCut(from, to);
    }
}
