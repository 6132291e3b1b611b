using Ropefall.Engine;
using Ropefall.Engine.Physics;

namespace Ropefall.Game.Objects;

/// <summary>
/// Relay placed on the object that carries a trigger collider: it hands the three trigger reports (entered, stays,
/// left) to whoever subscribed, so a zone's behaviour can live on a parent object.
/// </summary>
public class TriggerEvent : Component
{
    /// <summary>Called when a collider enters this object's trigger; subscribers run in order of subscription.</summary>
    public event Action<Collider>? TriggerEnterHandler;

    /// <summary>Called for every physics step in which a collider stays inside.</summary>
    public event Action<Collider>? TriggerStayHandler;

    /// <summary>Called when a collider leaves.</summary>
    public event Action<Collider>? TriggerExitHandler;

    protected override void OnTriggerEnter(Collider other) => TriggerEnterHandler?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => TriggerStayHandler?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => TriggerExitHandler?.Invoke(other);

    // Reports fed by hand, as the physics would deliver them (fixtures without bodies).
    internal void RaiseEnter(Collider other) => OnTriggerEnter(other);

    internal void RaiseStay(Collider other) => OnTriggerStay(other);

    internal void RaiseExit(Collider other) => OnTriggerExit(other);
}
