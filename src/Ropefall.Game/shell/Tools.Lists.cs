using Ropefall.Engine;

namespace Ropefall.Game.Shell;

public static partial class Tools
{
    /// <summary>A new list with the array's elements in order.</summary>
    public static List<T> ArrayToList<T>(T[] array)
    {
        var list = new List<T>(array.Length);
        list.AddRange(array);
        return list;
    }

    /// <summary>How many elements are something: neither null nor a destroyed scene object or component.</summary>
    public static int ArrayNoNullNum<T>(T[] array)
    {
        int n = 0;
        foreach (T e in array)
        {
            if (e is null) continue;
            if (e is EngineObject o && !o.IsAlive()) continue;
            n++;
        }
        return n;
    }

    /// <summary>Seed of the generator that <see cref="RandomSort"/> makes for each call.</summary>
    private const int SortSeed = 0;

    /// <summary>
    /// A new list with the same elements in a shuffled order; the input is left as it is. Each element in turn is
    /// inserted at a random index among those already placed, never behind them, so the first element always ends last.
    /// The shuffle uses its own generator with a fixed seed, not the shared one.
    /// </summary>
    public static List<T> RandomSort<T>(List<T> list)
    {
        var rng = new SeededRandom(SortSeed);
        var result = new List<T>(list.Count);
        foreach (T e in list) result.Insert(rng.Next(0, result.Count), e);
        return result;
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/> to the object of each element, in order.</summary>
    public static void AddCompoments<T>(T[] comps) where T : Component
    {
        foreach (T c in comps) c.SceneObject.AddComponent(typeof(T));
    }
}
