using System.Numerics;

namespace Ropefall.Engine.Input;

/// <summary>One moment of the primary pointer's stroke: what it did and where, in screen pixels with the origin bottom-left.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
