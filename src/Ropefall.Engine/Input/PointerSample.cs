using System.Numerics;

namespace Ropefall.Engine.Input;

/// <summary>
/// What a pointer source saw since the last read: whether the primary pointer is down now, whether it went down
/// or up in between (a tap shorter than a frame shows both with <see cref="Held"/> false), and where it is, in
/// screen pixels with the origin bottom-left.
/// </summary>
/// <param name="Held">True when the pointer is down now.</param>
/// <param name="Pressed">True when it went down since the last read.</param>
/// <param name="Released">True when it came up since the last read.</param>
/// <param name="Position">Where it is now (pixels, origin bottom-left).</param>
/// <param name="Events">
/// The stroke since the last read, oldest first: where the pointer went down, the points it passed through while
/// down, and where it came up, so that a press, a flick and a release inside one frame are all seen. Null when the
/// source only knows the state at the read; the pointer system then makes the events from it.
/// </param>
public readonly record struct PointerSample(bool Held, bool Pressed, bool Released, Vector2 Position,
    IReadOnlyList<PointerEvent>? Events = null);
