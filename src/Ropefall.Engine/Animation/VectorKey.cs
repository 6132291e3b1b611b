using System.Numerics;

namespace Ropefall.Engine.Animation;

/// <summary>A vector at a clip time (seconds): a local position, a local scale or Euler angles in degrees.</summary>
public readonly record struct VectorKey(float Time, Vector3 Value);
