using System.Text.Json;
using Ropefall.Engine.Content;

namespace Ropefall.Engine.Animation;

public sealed partial class AnimatorController
{
    /// <summary>
    /// Reads a controller from parsed content ({"kind": "controller", ...}; the format is in docs/animation.md).
    /// Each problem is handed to <paramref name="report"/> as (JSON path, problem) and the bad part is skipped; the
    /// rest loads. Clips named by content path are fetched with <paramref name="loadClip"/>. Null only when the root
    /// is not an object.
    /// </summary>
    public static AnimatorController? FromJson(JsonElement root, string name, Action<string, string> report,
        Func<string, AnimationClip?>? loadClip = null)
    {
        ArgumentNullException.ThrowIfNull(report);
        return new AnimationContentReader(report, loadClip).ReadController(root, name);
    }

    /// <summary>
    /// Reads a controller from JSON text (comments and trailing commas allowed). Problems are logged as
    /// "error: <paramref name="file"/>: &lt;json path&gt;: &lt;problem&gt;"; unreadable JSON gives null.
    /// </summary>
    public static AnimatorController? Parse(string json, string name, string file, Func<string, AnimationClip?>? loadClip = null)
    {
        using JsonDocument? doc = ContentJson.ParseOrReport(json, file);
        if (doc is null) return null;
        return FromJson(doc.RootElement, name, (path, problem) => ContentLog.Error(file, path, problem), loadClip);
    }
}
