namespace Ropefall.Engine.Content;

/// <summary>One log line per content problem: "error: content/&lt;file&gt;: &lt;json path&gt;: &lt;problem&gt;".</summary>
public static class ContentLog
{
    /// <summary>
    /// Logs a content problem. <paramref name="file"/> is the file as shown to people ("content/stage/Stage7.json"),
    /// <paramref name="jsonPath"/> where in it ("$.children[2].components[0].Mass").
    /// </summary>
    public static void Error(string file, string jsonPath, string problem) => Log.Error($"{file}: {jsonPath}: {problem}");
}
