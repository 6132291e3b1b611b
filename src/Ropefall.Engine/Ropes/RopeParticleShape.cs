using Jitter2.Collision.Shapes;

namespace Ropefall.Engine.Ropes;

/// <summary>The collision sphere of one rope particle; it knows its rope so that the pair filter can ask it.</summary>
internal sealed class RopeParticleShape(Rope rope, float radius, int layer) : SphereShape(radius)
{
    public Rope Rope { get; } = rope;

    public int Layer { get; set; } = layer;
}
