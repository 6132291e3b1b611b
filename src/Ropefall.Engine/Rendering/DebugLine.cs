using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>One diagnostic line segment, world space (metres), drawn over the scene in one colour.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
