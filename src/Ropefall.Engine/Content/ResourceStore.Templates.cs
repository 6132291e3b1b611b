/*
 * Turns template and scene JSON into compiled recipes through TemplateCompiler, giving null when
 * the file is missing or can't be compiled. A nested template is requested through
 * LoadNestedTemplate while the outer one is still being compiled, so templatesBeingRead holds the
 * paths in progress to stop endless recursion.
 */
using System.Text.Json;

namespace Ropefall.Engine.Content;

public sealed partial class ResourceStore
{
    private readonly Dictionary<string, FileScope> scenes = new(StringComparer.Ordinal);
    private readonly HashSet<string> templatesBeingRead = new(StringComparer.Ordinal);

    /// <summary>The template that a nested "template" member names, read once per store; null with the problem.</summary>
    internal Template? LoadNestedTemplate(string path, out string problem)
    {
        problem = "";
        // This test must come before LoadShared, which may already list an unfinished shell for a
        // path being read and would return it without a Root. If A nests B and B nests A, the
        // second request for A stops here.
        if (templatesBeingRead.Contains(path))
        {
            problem = $"template \"{path}\" contains itself";
            return null;
        }
        Template? t = LoadShared<Template>(path);
        if (t is null) problem = $"no template at \"{path}\"";
        return t;
    }

    private Template? LoadTemplate(string path, Template? shell)
    {
        if (!IsValidPath(path)) return null;
        string file = FilePath(path, "json");
        if (!FileExistsExactly(file)) return null;
        using JsonDocument? doc = ParseFile(file);
        if (doc is null) return null;
        JsonElement root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Object && (KindOf(root) is not null || root.TryGetProperty("scene", out _)))
            return null; // another kind of JSON asset, or a scene
        var compiler = new TemplateCompiler(this, DisplayName(file));
        // Add returns false when an outer call is already reading this path, and then only that
        // outer call may remove it.
        bool outermost = templatesBeingRead.Add(path);
        NodeRecipe? node;
        try
        {
            node = compiler.CompileTemplate(root);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault in reading must not take the game down either: the template is treated as bad content.
            ContentLog.Error(DisplayName(file), "$", $"could not read the template: {ex.GetType().Name}: {ex.Message}");
            node = null;
        }
        finally
        {
            if (outermost) templatesBeingRead.Remove(path);
        }
        if (node is null) return null;
        // Filling the shell LoadShared passed in, rather than a new Template, completes the
        // references handed out while this file was being read.
        shell ??= new Template(path);
        shell.Root = node;
        return shell;
    }

    /// <summary>The roots of content/Scenes/&lt;name&gt;.json, read once per store; null when there is no such scene.</summary>
    internal FileScope? LoadScene(string sceneName)
    {
        if (scenes.TryGetValue(sceneName, out FileScope? known)) return known;
        string path = "Scenes/" + sceneName;
        if (!IsValidPath(path)) return null;
        string file = FilePath(path, "json");
        if (!FileExistsExactly(file)) return null;
        using JsonDocument? doc = ParseFile(file);
        if (doc is null) return null;
        var compiler = new TemplateCompiler(this, DisplayName(file));
        try
        {
            if (!compiler.CompileScene(doc.RootElement, sceneName)) return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ContentLog.Error(DisplayName(file), "$", $"could not read the scene: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
        // Reached only on success, so a scene that failed is looked up again on the next call.
        scenes[sceneName] = compiler.Scope;
        return compiler.Scope;
    }
}
