namespace Ropefall.Engine.Input;

/// <summary>Where the primary pointer comes from: the window's mouse or first touch, or a script in headless runs.</summary>
public interface IPointerSource
{
    /// <summary>Called once per frame in the input phase; reports what happened since the previous call.</summary>
    PointerSample Read();
}
