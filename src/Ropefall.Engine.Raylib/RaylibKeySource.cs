using Raylib_cs;
using Ropefall.Engine.Input;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib;

/// <summary>The window's keyboard: each key the game listens to that went down this frame.</summary>
internal sealed class RaylibKeySource : IKeySource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.R, KeyboardKey.R),
        (Key.M, KeyboardKey.M),
        (Key.Escape, KeyboardKey.Escape),
        (Key.F11, KeyboardKey.F11),
    ];

    /// <summary>Set while a text field has the focus, so typing a letter into it is not also a key command.</summary>
    public bool Typing { get; set; }

    /// <summary>Reads this frame's presses from Raylib.</summary>
    public void Read(ICollection<Key> pressed)
    {
        foreach ((Key key, KeyboardKey raylib) in Keys)
            if (IsKeyPressed(raylib) && !(Typing && key is Key.R or Key.M)) pressed.Add(key);
    }
}
