using System.Numerics;

namespace Ropefall.Engine.Input;

/// <summary>
/// A pointer that follows a script of presses, moves and releases at game times (seconds) and screen positions
/// (pixels, origin bottom-left), for headless runs and tests. While held, the position glides in a straight line
/// towards the next move or release, so a swipe sampled once per frame crosses what lies between its ends.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private enum Kind { Press, Move, Release }

    private readonly record struct Step(float Time, Kind Kind, Vector2 Position);

    private readonly List<Step> steps = new();
    private readonly List<PointerEvent> events = new();
    private readonly Func<float> clock;
    private int next;
    private bool held;
    private Vector2 position;
    private float lastTime;

    /// <summary>A script read against the current engine's game time.</summary>
    public ScriptedPointer() : this(() => Time.GameTime) { }

    /// <summary>A script read against <paramref name="clock"/> (seconds).</summary>
    public ScriptedPointer(Func<float> clock) => this.clock = clock;

    /// <summary>Puts the pointer down at <paramref name="position"/> at game time <paramref name="time"/>.</summary>
    public ScriptedPointer Press(float time, Vector2 position) => Add(time, Kind.Press, position);

    /// <summary>While held, the pointer reaches <paramref name="position"/> at <paramref name="time"/>; while up, it jumps there.</summary>
    public ScriptedPointer MoveTo(float time, Vector2 position) => Add(time, Kind.Move, position);

    /// <summary>Lifts the pointer at <paramref name="position"/> at <paramref name="time"/>.</summary>
    public ScriptedPointer Release(float time, Vector2 position) => Add(time, Kind.Release, position);

    /// <summary>
    /// A press at <paramref name="from"/>, a straight drag to <paramref name="to"/> over <paramref name="duration"/>
    /// seconds, and a release one frame later, so the frame that reaches <paramref name="to"/> still holds the pointer
    /// (a release frame is not a held frame, and the drag's last stretch would otherwise never count).
    /// </summary>
    public ScriptedPointer Swipe(float time, Vector2 from, Vector2 to, float duration) =>
        Press(time, from).MoveTo(time + duration, to).Release(time + duration + ReleaseDelay, to);

    /// <summary>Seconds between a swipe's last move and its release: one frame at 60 frames per second.</summary>
    public const float ReleaseDelay = 1f / 60f;

    /// <summary>A press and a release at the same point <paramref name="duration"/> seconds later.</summary>
    public ScriptedPointer Tap(float time, Vector2 at, float duration = 0.05f) => Press(time, at).Release(time + duration, at);

    /// <summary>True once every step has been read.</summary>
    public bool IsFinished => next >= steps.Count;

    /// <summary>
    /// The pointer as the script has it at the clock's current time; steps passed since the last read are taken in
    /// order and given as the sample's events (each press, move and release at its own position, then the glide's
    /// point now), so a whole swipe inside one frame reaches the game as it would from a real pointer.
    /// </summary>
    public PointerSample Read()
    {
        float now = clock();
        bool pressed = false, released = false;
        events.Clear();
        while (next < steps.Count && steps[next].Time <= now + 1e-6f)
        {
            Step s = steps[next++];
            switch (s.Kind)
            {
                case Kind.Press:
                    pressed = true;
                    held = true;
                    events.Add(new PointerEvent(PointerEventKind.Down, s.Position));
                    break;
                case Kind.Move:
                    if (held) events.Add(new PointerEvent(PointerEventKind.Move, s.Position));
                    break;
                case Kind.Release:
                    if (held)
                    {
                        released = true;
                        events.Add(new PointerEvent(PointerEventKind.Up, s.Position));
                    }
                    held = false;
                    break;
            }
            position = s.Position;
            lastTime = s.Time;
        }
        Vector2 at = position;
        if (held && next < steps.Count && steps[next].Kind != Kind.Press)
        {
            Step target = steps[next];
            float span = target.Time - lastTime;
            float t = span > 0f ? Math.Clamp((now - lastTime) / span, 0f, 1f) : 1f;
            at = Vector2.Lerp(position, target.Position, t);
        }
        if (held && (events.Count == 0 || events[^1].Position != at)) events.Add(new PointerEvent(PointerEventKind.Move, at));
        return new PointerSample(held, pressed, released, at, events.ToArray());
    }

    private ScriptedPointer Add(float time, Kind kind, Vector2 pos)
    {
        if (steps.Count > 0 && time < steps[^1].Time)
            throw new ArgumentException($"Pointer steps must come in time order; {time} s follows {steps[^1].Time} s.", nameof(time));
        steps.Add(new Step(time, kind, pos));
        return this;
    }
}
