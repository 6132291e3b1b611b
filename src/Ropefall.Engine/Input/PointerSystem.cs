using System.Numerics;

namespace Ropefall.Engine.Input;

/// <summary>
/// Reads the pointer source once per frame, in the input phase, so that everything in a frame sees the same
/// pointer. A press or release is reported even if the source only shows the change in the held state, and the
/// frame's stroke (<see cref="Events"/>) is made from the state when the source gives no events of its own.
/// </summary>
public sealed class PointerSystem : EngineSystem
{
    /// <summary>Runs before the UI (which handles buttons from the pointer read this frame).</summary>
    public override int Order => -200;

    /// <summary>Where samples come from; null means no pointer (never held).</summary>
    public IPointerSource? Source { get; set; }

    /// <summary>True while the primary pointer is down.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool WasPressed { get; private set; }

    /// <summary>True in the frame the pointer went up.</summary>
    public bool WasReleased { get; private set; }

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; private set; }

    private readonly List<PointerEvent> events = new();

    /// <summary>
    /// This frame's stroke, oldest first: where the pointer went down, moved while down and came up since the last
    /// frame. A pointer held still shows one move at its position; a pointer that stays up shows nothing.
    /// </summary>
    public IReadOnlyList<PointerEvent> Events => events;

    /// <summary>Takes this frame's sample from <see cref="Source"/>: position, press and release.</summary>
    public override void ReadInput()
    {
        events.Clear();
        if (Source is null)
        {
            if (IsHeld) events.Add(new PointerEvent(PointerEventKind.Up, Position));
            WasPressed = false;
            WasReleased = IsHeld;
            IsHeld = false;
            return;
        }
        PointerSample s = Source.Read();
        bool wasHeld = IsHeld;
        bool pressed = s.Pressed || (s.Held && !wasHeld);
        bool released = s.Released || (!s.Held && wasHeld);
        if (s.Events is { } given) events.AddRange(given);
        else if (wasHeld && !released) events.Add(new PointerEvent(PointerEventKind.Move, s.Position));
        else
        {
            if (wasHeld) events.Add(new PointerEvent(PointerEventKind.Up, s.Position));
            if (pressed)
            {
                events.Add(new PointerEvent(PointerEventKind.Down, s.Position));
                if (!s.Held) events.Add(new PointerEvent(PointerEventKind.Up, s.Position));
            }
        }
        WasPressed = pressed || events.Exists(static e => e.Kind == PointerEventKind.Down);
        WasReleased = released || events.Exists(static e => e.Kind == PointerEventKind.Up);
        IsHeld = s.Held;
        Position = s.Position;
    }
}
