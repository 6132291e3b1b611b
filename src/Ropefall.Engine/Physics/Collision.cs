namespace Ropefall.Engine.Physics;

/// <summary>Placeholder contact record so the core compiles; the physics module replaces this file.</summary>
public sealed class Collision
{
}
