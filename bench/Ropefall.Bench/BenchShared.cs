namespace Ropefall.Bench;

/// <summary>What the benchmarks share: a data folder of their own for every game they start, and medians.</summary>
internal static class BenchShared
{
    /// <summary>A new empty data folder below the temp folder, so that no benchmark reads or writes the player's save.</summary>
    public static string NewDataFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "ropefall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Removes a data folder; one that a process still holds open is left for the temp folder's own clean-up.</summary>
    public static void DeleteDataFolder(string path)
    {
        try { Directory.Delete(path, recursive: true); } catch (IOException) { }
    }

    /// <summary>The median of <paramref name="values"/> (the mean of the middle two for an even count); the list is left as it was.</summary>
    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
