namespace Ropefall.Engine.Input;

/// <summary>Where key presses come from: the window's keyboard, or a script in headless runs.</summary>
public interface IKeySource
{
    /// <summary>Called once per frame in the input phase; adds to <paramref name="pressed"/> each key pressed since the previous call.</summary>
    void Read(ICollection<Key> pressed);
}
