using System.Numerics;
using Raylib_cs;
using Ropefall.Engine.Input;
using Ropefall.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// The window's left mouse button (or first touch, which Raylib reports as the mouse), mapped into the letterboxed
/// picture.
/// <para>
/// Raylib keeps only the button's state at the end of each frame's events, so a press and release inside one frame
/// (a quick click, a fast flick) leave no trace in it, and a press shows only where the pointer was at the end of its
/// frame. Its gesture tracker, though, sees every event: its drag vector is reset when the button goes down and is
/// the pointer's position less the press position after every move. From it this source recovers where a press
/// began, and a press and release that fell inside one frame, so that such strokes reach the game whole.
/// </para>
/// </summary>
internal sealed class RaylibPointerSource : IPointerSource
{
    /// <summary>Pixels within which two window positions count as the same.</summary>
    private const float Same = 0.1f;

    private static readonly PointerEvent[] NoEvents = [];
    private Vector2? lastDrag;
    private Vector2 lastPosition;

    /// <summary>Where the picture sits in the window this frame.</summary>
    public Letterbox Box { get; set; }

    /// <summary>Reads this frame's mouse from Raylib.</summary>
    public PointerSample Read()
    {
        Vector2 drag = GetGestureDragVector() * new Vector2(GetScreenWidth(), GetScreenHeight());
        return Read(new MouseFrame(IsMouseButtonDown(MouseButton.Left), IsMouseButtonPressed(MouseButton.Left),
            IsMouseButtonReleased(MouseButton.Left), GetMousePosition(), drag));
    }

    /// <summary>Turns what Raylib shows of one frame into a sample with the frame's stroke.</summary>
    internal PointerSample Read(MouseFrame m)
    {
        // Most frames have no stroke: they share one empty list rather than each making its own.
        List<PointerEvent>? events = null;
        Vector2 now = Box.WindowToScreen(m.Position);
        if (m.Pressed && m.Down)
        {
            // The drag vector is the distance moved since the press: the press was that far back.
            Vector2 from = Box.WindowToScreen(m.Position - m.Drag);
            (events ??= new List<PointerEvent>(2)).Add(new PointerEvent(PointerEventKind.Down, from));
            if (Vector2.Distance(from, now) > Same) (events ??= new List<PointerEvent>(2)).Add(new PointerEvent(PointerEventKind.Move, now));
        }
        else if (m.Down)
        {
            (events ??= new List<PointerEvent>(2)).Add(new PointerEvent(PointerEventKind.Move, now));
        }
        else if (m.Released)
        {
            (events ??= new List<PointerEvent>(2)).Add(new PointerEvent(PointerEventKind.Up, now));
        }
        else if (HiddenStroke(m))
        {
            (events ??= new List<PointerEvent>(2)).Add(new PointerEvent(PointerEventKind.Down, Box.WindowToScreen(m.Position - m.Drag)));
            (events ??= new List<PointerEvent>(2)).Add(new PointerEvent(PointerEventKind.Up, now));
        }
        lastDrag = m.Drag;
        lastPosition = m.Position;
        bool hidden = events?.Count == 2 && !m.Down && !m.Released;
        return new PointerSample(m.Down, m.Pressed || hidden, m.Released || hidden, now, events ?? (IReadOnlyList<PointerEvent>)NoEvents);
    }

    /// <summary>
    /// True when the button went down and up again since the last frame: the drag vector changed, but not as a hover
    /// move changes it (while the button is up it follows the pointer's own position); or it stayed at zero, where
    /// a press without a move leaves it, while the pointer moved (a hover move would have set it).
    /// </summary>
    private bool HiddenStroke(MouseFrame m)
    {
        if (lastDrag is not { } before || Vector2.Distance(m.Drag, m.Position) <= Same) return false;
        if (Vector2.Distance(before, m.Drag) > Same) return true;
        return m.Drag.LengthSquared() <= Same * Same && Vector2.Distance(lastPosition, m.Position) > Same;
    }
}

/// <summary>
/// The mouse as Raylib shows it after one frame's events: the left button's state, its press and release in the
/// frame, the position and the gesture tracker's drag vector, both in window pixels (origin top-left).
/// </summary>
internal readonly record struct MouseFrame(bool Down, bool Pressed, bool Released, Vector2 Position, Vector2 Drag);
