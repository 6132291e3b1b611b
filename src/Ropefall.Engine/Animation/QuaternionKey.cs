using System.Numerics;

namespace Ropefall.Engine.Animation;

/// <summary>A local rotation at a clip time (seconds).</summary>
public readonly record struct QuaternionKey(float Time, Quaternion Value);
