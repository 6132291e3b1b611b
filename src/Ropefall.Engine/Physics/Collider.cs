namespace Ropefall.Engine.Physics;

/// <summary>Placeholder base so the core compiles; the physics module replaces this file.</summary>
public abstract class Collider : Component
{
}
