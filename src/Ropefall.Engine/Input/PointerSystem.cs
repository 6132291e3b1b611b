using System.Numerics;

namespace Ropefall.Engine.Input;

/// <summary>
/// Reads the pointer source once per frame, in the input phase, so that everything in a frame sees the same
/// pointer. A press or release is reported even if the source only shows the change in the held state.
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

    /// <summary>Takes this frame's sample from <see cref="Source"/>: position, press and release.</summary>
    public override void ReadInput()
    {
        if (Source is null)
        {
            WasPressed = false;
            WasReleased = IsHeld;
            IsHeld = false;
            return;
        }
        PointerSample s = Source.Read();
        WasPressed = s.Pressed || (s.Held && !IsHeld);
        WasReleased = s.Released || (!s.Held && IsHeld);
        IsHeld = s.Held;
        Position = s.Position;
    }
}
