using System.Numerics;

namespace Ropefall.Engine.Ropes;

/// <summary>
/// One point of a rope template's path. Positions and tangents are in the rope object's local space (metres); the
/// path from a point to the next is a cubic curve through <c>Position + OutTangent</c> and the next point's
/// <c>Position + InTangent</c>, a straight line when both are zero.
/// </summary>
/// <param name="Position">Where the path passes.</param>
/// <param name="InTangent">Handle towards the previous point, relative to <paramref name="Position"/>.</param>
/// <param name="OutTangent">Handle towards the next point, relative to <paramref name="Position"/>.</param>
/// <param name="Normal">Up direction of the rope's cross-section here (kept for drawing; may be any length).</param>
/// <param name="Mass">Mass in kilograms of each particle generated here.</param>
/// <param name="RotationalMass">Rotational mass of the particles (particles are points; kept for completeness).</param>
/// <param name="Thickness">Multiplier of the template's thickness for the particles here.</param>
/// <param name="Phase">Collision phase (particles of one rope never collide with each other whatever the phase).</param>
/// <param name="Color">Colour (r, g, b, a in 0..1) of the particles here.</param>
/// <param name="Name">Name of the particle group this point becomes.</param>
public readonly record struct RopeControlPoint(
    Vector3 Position, Vector3 InTangent, Vector3 OutTangent, Vector3 Normal,
    float Mass, float RotationalMass, float Thickness, int Phase, Vector4 Color, string Name);
