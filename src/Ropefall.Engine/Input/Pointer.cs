using System.Numerics;

namespace Ropefall.Engine.Input;

/// <summary>
/// The primary pointer of the current engine (left mouse button or first touch), as read at the start of this
/// frame's input phase. Positions are screen pixels, origin bottom-left.
/// </summary>
public static class Pointer
{
    private static PointerSystem? System => Engine.RequireCurrent().GetSystem<PointerSystem>();

    /// <summary>True while the pointer is down.</summary>
    public static bool IsHeld => System?.IsHeld ?? false;

    /// <summary>True in the frame the pointer went down.</summary>
    public static bool WasPressed => System?.WasPressed ?? false;

    /// <summary>True in the frame the pointer went up.</summary>
    public static bool WasReleased => System?.WasReleased ?? false;

    /// <summary>
    /// This frame's stroke, oldest first: where the pointer went down, the points it passed while down and where it
    /// came up (see <see cref="PointerSystem.Events"/>); empty when there is no pointer.
    /// </summary>
    public static IReadOnlyList<PointerEvent> Events => System?.Events ?? [];

    /// <summary>Pointer position in screen pixels, origin bottom-left; (0, 0) when there is no pointer.</summary>
    public static Vector2 Position => System?.Position ?? Vector2.Zero;

    /// <summary>
    /// Sets where the current engine's pointer comes from. Call it while setting up, not from inside the input phase.
    /// </summary>
    /// <exception cref="InvalidOperationException">The engine was built without a pointer system.</exception>
    public static void SetSource(IPointerSource? source) => Engine.RequireCurrent().RequireSystem<PointerSystem>().Source = source;
}
