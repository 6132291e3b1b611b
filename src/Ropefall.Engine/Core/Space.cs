namespace Ropefall.Engine;

/// <summary>Which axes a rotation or a move is expressed in: the world's, or the object's own local axes.</summary>
public enum Space
{
    /// <summary>The world axes: +X right, +Y up, +Z away from the default camera.</summary>
    World = 0,
    /// <summary>The object's own axes, turned with it.</summary>
    Self = 1,
}
