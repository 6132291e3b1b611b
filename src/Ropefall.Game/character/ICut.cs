namespace Ropefall.Game.Character;

/// <summary>Something hanging on a cuttable rope that wants to know when that rope is cut (the actor, the saw).</summary>
public interface ICut
{
    /// <summary>The rope on which the object hangs has just been cut for the first time.</summary>
    void Cut();
}
