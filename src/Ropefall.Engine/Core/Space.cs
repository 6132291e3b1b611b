namespace Ropefall.Engine;

/// <summary>Which axes a rotation or a move is expressed in: the world's, or the object's own local axes.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
