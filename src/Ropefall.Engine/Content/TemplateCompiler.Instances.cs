/*
 * Builds an object from another template and applies the changes written beside the template path.
 * CompileInstance clones the loaded recipe tree, remaps the values onto the clone, and then lets
 * common members, overrides, added children and added components act on that clone. ReadOverrides
 * locates each target component through FindOverrideTarget and passes its fields to SetField, the
 * same route the fields of ordinary components take. A problem is reported and the offending piece
 * skipped, so one load can report several.
 */
using System.Text.Json;

namespace Ropefall.Engine.Content;

internal sealed partial class TemplateCompiler
{
    private NodeRecipe? CompileInstance(JsonElement e, JsonElement templatePath, string path, NodeRecipe? parent)
    {
        string memberPath = ContentJson.Member(path, "template");
        if (templatePath.ValueKind != JsonValueKind.String)
        {
            Error(memberPath, $"expected the path of a template, got {ContentJson.Describe(templatePath.ValueKind)}");
            return null;
        }
        Template? template = store.LoadNestedTemplate(templatePath.GetString()!, out string problem);
        // A template whose Root is still null is being read at this moment; it has nothing to
        // clone yet and is refused like one that failed to load.
        if (template?.Root is null)
        {
            Error(memberPath, problem);
            return null;
        }
        // Overrides change recipes in place, so they need a clone or they would alter the loaded
        // template for its other users. RemapValues takes the map that Clone was given, so it has
        // to run after Clone.
        var map = new CloneMap();
        NodeRecipe node = template.Root.Clone(map, parent);
        NodeRecipe.RemapValues(node, map);
        node.JsonPath = path;

        // Members apply in file order: "set" can reach an object added by "children" only when
        // "children" is written first.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string pPath = ContentJson.Member(path, p.Name);
            if (p.Name == "template" || ReadCommonMember(node, p, pPath)) continue;
            switch (p.Name)
            {
                case "set":
                    ReadOverrides(node, p.Value, pPath);
                    break;
                case "children":
                    ReadChildren(node, p.Value, pPath);
                    break;
                case "components":
                    ReadComponents(node, p.Value, pPath);
                    break;
                default:
                    Error(pPath, $"unknown member \"{p.Name}\" of a template instance");
                    break;
            }
        }
        return node;
    }

    private void ReadOverrides(NodeRecipe instance, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected {{\"path#Type\": {{\"Field\": value}}}}, got {ContentJson.Describe(e.ValueKind)}");
            return;
        }
        foreach (JsonProperty target in e.EnumerateObject())
        {
            string targetPath = ContentJson.Member(path, target.Name);
            ComponentRecipe? recipe = FindOverrideTarget(instance, target.Name, targetPath);
            if (recipe is null) continue;
            if (target.Value.ValueKind != JsonValueKind.Object)
            {
                Error(targetPath, $"expected an object of fields, got {ContentJson.Describe(target.Value.ValueKind)}");
                continue;
            }
            foreach (JsonProperty field in target.Value.EnumerateObject())
                SetField(recipe, field, ContentJson.Member(targetPath, field.Name));
        }
    }

    /// <summary>
    /// Splits the key at its last '#': "Arm/Hand#Collider" means the object "Arm/Hand" and the type
    /// "Collider", while "#Collider" has an empty path and so means the instance's root. Without a
    /// type the object must have exactly one component, otherwise the target would be ambiguous.
    /// </summary>
    private ComponentRecipe? FindOverrideTarget(NodeRecipe instance, string key, string path)
    {
        int hash = key.LastIndexOf('#');
        string objectPath = hash < 0 ? key : key[..hash];
        string? typeName = hash < 0 ? null : key[(hash + 1)..];
        NodeRecipe? node = Navigate(instance, objectPath, null);
        // A path with ".." can climb out of the instance into the objects around it; the
        // IsSelfOrBelow test keeps overrides inside. Navigate gets no scope here, so a path with a
        // leading "/" finds nothing.
        if (node is null || !node.IsSelfOrBelow(instance))
        {
            Error(path, $"no object \"{objectPath}\" in the template instance");
            return null;
        }
        if (typeName is null)
        {
            if (node.Components.Count == 1) return node.Components[0];
            Error(path, $"\"{node.Name}\" has {node.Components.Count} components; name one as \"{objectPath}#Type\"");
            return null;
        }
        if (!store.ComponentTypes.TryFind(typeName, out Type? type, out string problem))
        {
            Error(path, problem);
            return null;
        }
        // A base type or interface matches too; with several matches the first in component order
        // wins.
        ComponentRecipe? recipe = node.Components.FirstOrDefault(c => type!.IsAssignableFrom(c.Type));
        if (recipe is null) Error(path, $"\"{node.Name}\" has no {typeName}");
        return recipe;
    }
}
