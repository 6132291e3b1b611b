using System.Diagnostics.CodeAnalysis;

namespace Ropefall.Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed: scene objects and components.
/// A destroyed object stays a valid C# reference, so game code asks <see cref="EngineObjectExtensions.IsAlive"/>
/// instead of comparing with null.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object was destroyed (at the end of the frame in which destruction was requested).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction is requested until it takes effect at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }
}

/// <summary>Null-or-destroyed tests for engine objects.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects: a destroyed object counts as nothing.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
