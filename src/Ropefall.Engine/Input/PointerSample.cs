using System.Numerics;

namespace Ropefall.Engine.Input;

/// <summary>
/// What a pointer source saw since the last read: whether the primary pointer is down now, whether it went down
/// or up in between (a tap shorter than a frame shows both with <see cref="Held"/> false), and where it is, in
/// screen pixels with the origin bottom-left.
/// </summary>
public readonly record struct PointerSample(bool Held, bool Pressed, bool Released, Vector2 Position);
