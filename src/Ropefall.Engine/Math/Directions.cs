using System.Numerics;

namespace Ropefall.Engine;

/// <summary>The world's unit directions: +X right, +Y up, +Z away from the default camera.</summary>
public static class Directions
{
    /// <summary>+X, one metre to the right.</summary>
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    /// <summary>−X, one metre to the left.</summary>
    public static readonly Vector3 Left = new(-1f, 0f, 0f);
    /// <summary>+Y, one metre up.</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    /// <summary>−Y, one metre down.</summary>
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    /// <summary>+Z, one metre away from the default camera.</summary>
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    /// <summary>−Z, one metre towards the default camera.</summary>
    public static readonly Vector3 Back = new(0f, 0f, -1f);
}
