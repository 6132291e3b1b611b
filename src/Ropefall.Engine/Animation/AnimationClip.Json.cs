using System.Text.Json;
using Ropefall.Engine.Content;

namespace Ropefall.Engine.Animation;

public sealed partial class AnimationClip
{
    /// <summary>
    /// Reads a clip from parsed content ({"kind": "clip", ...}; the format is in docs/animation.md). Each problem is
    /// handed to <paramref name="report"/> as (JSON path, problem) and the bad part is skipped. Null only when the root
    /// is not an object.
    /// </summary>
    public static AnimationClip? FromJson(JsonElement root, string name, Action<string, string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        return new AnimationContentReader(report, null).ReadClip(root, "$", name);
    }

    /// <summary>
    /// Reads a clip from JSON text. Problems are logged as "error: <paramref name="file"/>: &lt;json path&gt;: &lt;problem&gt;";
    /// unreadable JSON gives null.
    /// </summary>
    public static AnimationClip? Parse(string json, string name, string file)
    {
        using JsonDocument? doc = ContentJson.ParseOrReport(json, file);
        if (doc is null) return null;
        return FromJson(doc.RootElement, name, (path, problem) => ContentLog.Error(file, path, problem));
    }
}
