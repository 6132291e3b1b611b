namespace Ropefall.Engine.Physics;

/// <summary>Whether a physics query sees trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>The query's own default: raycasts ignore triggers, overlaps include them.</summary>
    UseDefault,

    /// <summary>Trigger colliders are skipped.</summary>
    Ignore,

    /// <summary>Trigger colliders are returned like solid ones.</summary>
    Collide,
}
