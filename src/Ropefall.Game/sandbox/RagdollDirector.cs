using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Input;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Rope;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Sandbox only: plays the ragdoll scene's timeline (cut the faller's rope at <see cref="CutAt"/>, hurt the stander at
/// <see cref="HurtStanderAt"/> and the hanger at <see cref="HurtHangerAt"/>, in seconds after the scene began) and
/// takes the pointer: a swipe cuts the ropes it crosses as in a level, a click hurts the actor whose body is under it.
/// The sandbox has no level to fail, so the fail that a hurt reports is called off at once.
/// </summary>
public sealed class RagdollDirector : Component
{
    /// <summary>Play the timeline. Default true.</summary>
    public bool Autoplay = true;

    public float CutAt = 1f;
    public float HurtStanderAt = 2.5f;
    public float HurtHangerAt = 3.5f;

    /// <summary>How far from an actor's body a click may land and still hurt it, in canvas units. Default 70.</summary>
    public float Reach = 70f;

    private float started = -1f;
    private int step;
    private Vector2 last;
    private Vector2 pressedAt;
    private bool moved;

    protected override void OnTick()
    {
        if (started < 0f) started = Time.GameTime;
        if (Autoplay) PlayTimeline(Time.GameTime - started);
        TakePointer();
    }

    private void PlayTimeline(float t)
    {
        if (step == 0 && t >= CutAt)
        {
            step++;
            if (RagdollSandbox.Find(Engine, "Faller") is { } faller) SwipeAcrossRopeOf(faller);
        }
        if (step == 1 && t >= HurtStanderAt)
        {
            step++;
            if (RagdollSandbox.Find(Engine, "Stander") is { } stander)
                Hurt(stander, stander.Transform.Position + new Vector3(0f, 0.15f, 0f), new Vector3(-0.3f, 0.2f, 1f));
        }
        if (step == 2 && t >= HurtHangerAt)
        {
            step++;
            if (RagdollSandbox.Find(Engine, "Hanger") is { } hanger)
                Hurt(hanger, hanger.Transform.Position, new Vector3(0.4f, 0.3f, 1f));
        }
    }

    /// <summary>A short horizontal swipe across the middle of the first rope the actor hangs on, through the ropes.</summary>
    public void SwipeAcrossRopeOf(Actor actor)
    {
        Camera? camera = Camera.Main;
        Ropefall.Engine.Ropes.Rope? rope = actor.BindRopes?.FirstOrDefault();
        if (camera is null || rope is null || rope.Elements.Count == 0) return;
        var element = rope.Elements[rope.Elements.Count / 2];
        Vector3 mid = (rope.GetParticlePosition(element.Particle1) + rope.GetParticlePosition(element.Particle2)) / 2f;
        Vector3 s = camera.WorldToScreenPoint(mid);
        float half = 40f * Scale;
        Cut(new Vector2(s.X - half, s.Y + 3f), new Vector2(s.X + half, s.Y - 3f));
    }

    private static float Scale => MathF.Min(Screen.Width / 1080f, Screen.Height / 1920f);

    private void TakePointer()
    {
        Vector2 p = Pointer.Position;
        if (Pointer.WasPressed)
        {
            last = pressedAt = p;
            moved = false;
            return;
        }
        if (Pointer.IsHeld)
        {
            Cut(last, p);
            if (Vector2.Distance(p, pressedAt) > 12f * Scale) moved = true;
            last = p;
        }
        if (Pointer.WasReleased && !moved) HurtUnder(p);
    }

    private void Cut(Vector2 from, Vector2 to)
    {
        foreach (CanCutRope rope in Engine.FindComponents<CanCutRope>())
            if (rope.Rope.IsAlive() && rope.Rope.Enabled) rope.ScreenSpaceCut(from, to);
    }

    private void HurtUnder(Vector2 click)
    {
        Camera? camera = Camera.Main;
        if (camera is null) return;
        Actor? best = null;
        Vector3 bestPoint = default;
        float bestDistance = Reach * Scale;
        foreach (Actor actor in Engine.FindComponents<Actor>())
        {
            foreach (var bone in actor.allRigs)
            {
                Vector3 s = camera.WorldToScreenPoint(bone.Transform.Position);
                float d = Vector2.Distance(new Vector2(s.X, s.Y), click);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = actor;
                bestPoint = bone.Transform.Position;
            }
        }
        if (best is not null) Hurt(best, bestPoint, bestPoint - camera.Transform.Position);
    }

    private static void Hurt(Actor actor, Vector3 point, Vector3 normal)
    {
        actor.Hurt(point, normal);
        LevelSys.Instance.IsEnd = false; // nothing to fail here: the delayed fail finds the level flow idle
    }
}
