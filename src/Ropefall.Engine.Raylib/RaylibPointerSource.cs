using System.Numerics;
using Raylib_cs;
using Ropefall.Engine.Input;
using Ropefall.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib;

/// <summary>The window's left mouse button (or first touch, which Raylib reports as the mouse), mapped into the letterboxed picture.</summary>
internal sealed class RaylibPointerSource : IPointerSource
{
    /// <summary>Where the picture sits in the window this frame.</summary>
    public Letterbox Box { get; set; }

    public PointerSample Read()
    {
        Vector2 p = Box.WindowToScreen(GetMousePosition());
        return new PointerSample(IsMouseButtonDown(MouseButton.Left), IsMouseButtonPressed(MouseButton.Left),
            IsMouseButtonReleased(MouseButton.Left), p);
    }
}
