using Raylib_cs;
using Ropefall.Engine.Input;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// The window's keyboard: each key the game listens to that went down this frame. The presses are taken from Raylib's
/// queue of key presses rather than from the keys' states, which keep only the end of each frame's events, so a tap
/// that goes down and up inside one frame still counts.
/// </summary>
internal sealed class RaylibKeySource : IKeySource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.R, KeyboardKey.R),
        (Key.M, KeyboardKey.M),
        (Key.Escape, KeyboardKey.Escape),
        (Key.F11, KeyboardKey.F11),
        (Key.F3, KeyboardKey.F3),
    ];

    /// <summary>Set while a text field has the focus, so typing a letter into it is not also a key command.</summary>
    public bool Typing { get; set; }

    /// <summary>Reads this frame's presses from Raylib.</summary>
    public void Read(ICollection<Key> pressed)
    {
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            foreach ((Key key, KeyboardKey raylib) in Keys)
                if ((int)raylib == code && !(Typing && key is Key.R or Key.M)) pressed.Add(key);
    }
}
