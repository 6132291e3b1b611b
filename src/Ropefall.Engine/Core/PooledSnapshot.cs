using System.Buffers;
using System.Runtime.CompilerServices;

namespace Ropefall.Engine;

/// <summary>
/// A copy of a list taken before its items' hooks run (a hook may add to or remove from the list), in an array
/// borrowed from the shared pool so that a frame leaves no garbage. Dispose it to give the array back.
/// </summary>
internal readonly struct PooledSnapshot<T> : IDisposable
{
    private readonly T[] items;

    /// <summary>Copies <paramref name="list"/>.</summary>
    public PooledSnapshot(List<T> list)
    {
        Count = list.Count;
        items = ArrayPool<T>.Shared.Rent(Math.Max(Count, 1));
        list.CopyTo(items);
    }

    /// <summary>How many items were copied.</summary>
    public int Count { get; }

    /// <summary>The copied items, in the list's order.</summary>
    public ReadOnlySpan<T> Items => items.AsSpan(0, Count);

    /// <summary>Gives the array back, cleared so that it keeps nothing alive.</summary>
    public void Dispose()
    {
        if (items is not null) ArrayPool<T>.Shared.Return(items, RuntimeHelpers.IsReferenceOrContainsReferences<T>());
    }
}
