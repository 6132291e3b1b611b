using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ropefall.Torture;

/// <summary>One change to one content file, and whether the game must say that something is wrong.</summary>
internal sealed record Mutation(string Kind, string Where, string Text, bool MustReport);

/// <summary>
/// Seeded mutations of a template or scene file: members deleted, values of the wrong JSON kind, numbers out of all
/// range (1e400 reads as infinity), the text cut short, references, template and asset paths that lead nowhere, and
/// scales of 0. Each kind knows whether the result is always bad content (the game must then log an error line) or
/// may still be good content (a deleted optional member, a scale of 0 on something that only draws).
/// </summary>
internal static class Mutator
{
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string[] Extremes = ["1e400", "-1e400", "1e308", "-1e30", "1e7", "2147483648", "-3000000000"];

    private enum Role { Node, Component, Value }

    /// <summary>A place in the tree: the container, the member name or the index, the value, its JSON path.</summary>
    private sealed record Site(JsonNode Parent, string? Key, int Index, JsonNode? Value, string Path, Role ParentRole, Role ValueRole);

    /// <param name="text">the file as written.</param>
    /// <param name="random">the mutation's own generator.</param>
    /// <param name="isContentPath">true for a string that names a content file (an asset or a template).</param>
    public static Mutation Mutate(string text, Random random, Func<string, bool> isContentPath)
    {
        JsonNode root = JsonNode.Parse(text, documentOptions: Reading) ?? throw new InvalidDataException("an empty file");
        var sites = new List<Site>();
        Walk(root, "$", Role.Node, sites);

        for (int attempt = 0; attempt < 20; attempt++)
        {
            int roll = random.Next(100);
            Mutation? m = roll switch
            {
                < 10 => Truncate(text, random),
                < 32 => Delete(root, sites, random),
                < 54 => ChangeKind(root, sites, random),
                < 72 => Extreme(root, sites, random),
                < 82 => EdgeNumber(root, sites, random),
                < 95 => BreakPath(root, sites, random, isContentPath),
                _ => ZeroScale(root, sites, random),
            };
            if (m is not null) return m;
        }
        return Truncate(text, random);
    }

    private static void Walk(JsonNode node, string path, Role role, List<Site> sites)
    {
        if (node is JsonObject o)
        {
            foreach (KeyValuePair<string, JsonNode?> p in o.ToArray())
            {
                string childPath = $"{path}.{p.Key}";
                sites.Add(new Site(o, p.Key, -1, p.Value, childPath, role, Role.Value));
                if (p.Value is null) continue;
                Role childRole = p.Key switch
                {
                    "components" => Role.Component,
                    "children" or "objects" => Role.Node,
                    _ => Role.Value,
                };
                if (p.Value is JsonArray a && childRole != Role.Value) WalkArray(a, childPath, childRole, sites);
                else Walk(p.Value, childPath, Role.Value, sites);
            }
        }
        else if (node is JsonArray a)
        {
            WalkArray(a, path, Role.Value, sites);
        }
    }

    private static void WalkArray(JsonArray a, string path, Role elementRole, List<Site> sites)
    {
        for (int i = 0; i < a.Count; i++)
        {
            string childPath = $"{path}[{i}]";
            sites.Add(new Site(a, null, i, a[i], childPath, Role.Value, elementRole));
            if (a[i] is JsonNode child) Walk(child, childPath, elementRole, sites);
        }
    }

    private static void Replace(Site s, JsonNode? value)
    {
        if (s.Parent is JsonObject o) o[s.Key!] = value;
        else ((JsonArray)s.Parent)[s.Index] = value;
    }

    private static string Write(JsonNode root) => root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    private static Site? Pick(List<Site> sites, Random random, Func<Site, bool> fits)
    {
        var candidates = sites.Where(fits).ToList();
        return candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
    }

    private static Mutation Truncate(string text, Random random)
    {
        // Never cut within the trailing blank and comment lines: the cut must remove part of the JSON itself.
        int end = text.TrimEnd().Length;
        int at = 1 + random.Next(Math.Max(1, end - 2));
        return new Mutation("truncate", $"at character {at} of {text.Length}", text[..at], MustReport: true);
    }

    private static Mutation? Delete(JsonNode root, List<Site> sites, Random random)
    {
        Site? s = Pick(sites, random, x => x.Key is not null);
        if (s is null) return null;
        var parent = (JsonObject)s.Parent;
        bool required = (s.Key == "type" && s.ParentRole == Role.Component) ||
                        (s.Key == "name" && s.ParentRole == Role.Node && !parent.ContainsKey("template"));
        parent.Remove(s.Key!);
        return new Mutation("delete", s.Path, Write(root), required);
    }

    private static Mutation? ChangeKind(JsonNode root, List<Site> sites, Random random)
    {
        Site? s = Pick(sites, random, _ => true);
        if (s is null) return null;
        // Never a kind that could stand for the old one: a number for a string (a layer mask may be a number), or
        // a number for an array (a scale may be one number).
        JsonNode?[] others = s.Value?.GetValueKind() switch
        {
            JsonValueKind.Number => [JsonValue.Create("?"), JsonValue.Create(true)],
            JsonValueKind.String => [JsonValue.Create(true), new JsonObject { ["?"] = 1 }, new JsonArray(1)],
            JsonValueKind.True or JsonValueKind.False => [JsonValue.Create(1), JsonValue.Create("?")],
            JsonValueKind.Array => [JsonValue.Create("?"), JsonValue.Create(false)],
            JsonValueKind.Object => [JsonValue.Create("?"), JsonValue.Create(7)],
            _ => [],
        };
        if (others.Length == 0) return null;
        JsonNode? replacement = others[random.Next(others.Length)];
        string shown = replacement?.ToJsonString() ?? "null";
        Replace(s, replacement);
        return new Mutation("change kind", $"{s.Path} = {shown}", Write(root), MustReport: true);
    }

    private static Mutation? Extreme(JsonNode root, List<Site> sites, Random random)
    {
        Site? s = Pick(sites, random, x => x.Value?.GetValueKind() == JsonValueKind.Number);
        if (s is null) return null;
        string number = Extremes[random.Next(Extremes.Length)];
        // JSON nodes cannot hold 1e400; the number is written in by a marker string.
        const string Marker = "@@extreme@@";
        Replace(s, JsonValue.Create(Marker));
        string text = Write(root).Replace($"\"{Marker}\"", number, StringComparison.Ordinal);
        return new Mutation("extreme number", $"{s.Path} = {number}", text, MustReport: true);
    }

    /// <summary>
    /// A number at the edge of what content may give, or one that is no size at all: good content as far as the
    /// reader can tell (nothing need be reported), but the game must still neither crash, hang nor run out of memory.
    /// </summary>
    private static Mutation? EdgeNumber(JsonNode root, List<Site> sites, Random random)
    {
        Site? s = Pick(sites, random, x => x.Value?.GetValueKind() == JsonValueKind.Number);
        if (s is null) return null;
        string number = EdgeNumbers[random.Next(EdgeNumbers.Length)];
        const string Marker = "@@edge@@";
        Replace(s, JsonValue.Create(Marker));
        string text = Write(root).Replace($"\"{Marker}\"", number, StringComparison.Ordinal);
        return new Mutation("edge number", $"{s.Path} = {number}", text, MustReport: false);
    }

    private static readonly string[] EdgeNumbers = ["1000000", "-1000000", "0", "-1", "0.000001", "999999"];

    private static Mutation? BreakPath(JsonNode root, List<Site> sites, Random random, Func<string, bool> isContentPath)
    {
        Site? s = Pick(sites, random, x => x.Value?.GetValueKind() == JsonValueKind.String &&
            (x.Key is "ref" or "template" || isContentPath(x.Value.GetValue<string>())));
        if (s is null) return null;
        string old = s.Value!.GetValue<string>();
        string broken = s.Key == "ref" ? old + "/Nowhere" : old + "Gone";
        Replace(s, JsonValue.Create(broken));
        return new Mutation("broken path", $"{s.Path} = \"{broken}\"", Write(root), MustReport: true);
    }

    private static Mutation? ZeroScale(JsonNode root, List<Site> sites, Random random)
    {
        Site? s = Pick(sites, random, x => x.ValueRole == Role.Node && x.Value is JsonObject);
        var target = (JsonObject)(s?.Value ?? root);
        target["scale"] = 0;
        return new Mutation("zero scale", (s?.Path ?? "$") + ".scale = 0", Write(root), MustReport: false);
    }
}
