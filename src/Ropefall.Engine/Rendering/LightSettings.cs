using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>The values the lit shader needs from a directional light: direction (world, unit), colours, intensity.</summary>
public readonly record struct LightSettings(Vector3 Direction, Color Color, float Intensity, Color SkyAmbient, Color GroundAmbient);
