namespace Ropefall.Engine.Ropes;

/// <summary>How a rope attachment holds its particle group.</summary>
public enum RopeAttachmentKind
{
    /// <summary>The particles are pinned to the target transform and follow it; nothing pulls back on the target.</summary>
    Static,

    /// <summary>The particles and the target's rigid body pull on each other.</summary>
    Dynamic,
}
