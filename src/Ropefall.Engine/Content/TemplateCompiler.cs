/*
 * Walks the JSON of a template or scene and builds a recipe tree from it, logging problems and
 * carrying on where it can. CompileTemplate and CompileScene are the entry points: both put
 * top-level objects into scope.Roots, then run CheckScales and ResolveReferences on the finished
 * trees. CompileObject recurses through ReadChildren and hands an object with a "template" member
 * to CompileInstance. Component fields go through SetField, which asks the ValueReader for a value
 * that fits the member's type.
 */
using System.Numerics;
using System.Text.Json;

namespace Ropefall.Engine.Content;

/// <summary>
/// Reads the objects of one template or scene file into <see cref="NodeRecipe"/>s: names, flags, transforms,
/// components with their values, nested templates with their overrides. Reference paths are resolved at the end,
/// once the whole file (nested templates included) is known, so they may point forward.
/// </summary>
internal sealed partial class TemplateCompiler
{
    private readonly ResourceStore store;
    private readonly FileScope scope;
    private readonly ValueReader values;

    public TemplateCompiler(ResourceStore store, string file)
    {
        this.store = store;
        scope = new FileScope(file);
        // The reader gets this same scope object because the references it creates keep it; roots
        // added later are then visible when those references are resolved.
        values = new ValueReader(store, scope);
    }

    public FileScope Scope => scope;

    private string File => scope.File;

    private void Error(string path, string problem) => ContentLog.Error(File, path, problem);

    /// <summary>Reads a template file: one object. Null when the file holds no object at all.</summary>
    public NodeRecipe? CompileTemplate(JsonElement root)
    {
        NodeRecipe? node = CompileObject(root, "$", null);
        if (node is null) return null;
        // The root has to be registered before ResolveReferences, which starts its walk from
        // scope.Roots and would otherwise find nothing to resolve.
        scope.Roots.Add(node);
        CheckScales();
        ResolveReferences();
        return node;
    }

    /// <summary>Reads a scene file: {"scene": name, "objects": [...]}; false when it is no scene at all.</summary>
    public bool CompileScene(JsonElement root, string expectedName)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error("$", $"expected a scene object {{\"scene\": ..., \"objects\": [...]}}, got {ContentJson.Describe(root.ValueKind)}");
            return false;
        }
        // From here on problems are logged but do not fail the scene: a wrong name, an unknown
        // member or a refused object still ends in true, so true does not mean free of errors.
        foreach (JsonProperty p in root.EnumerateObject())
        {
            string path = ContentJson.Member("$", p.Name);
            switch (p.Name)
            {
                case "scene":
                    if (p.Value.ValueKind != JsonValueKind.String)
                        Error(path, $"expected the scene's name, got {ContentJson.Describe(p.Value.ValueKind)}");
                    else if (p.Value.GetString() != expectedName)
                        Error(path, $"the scene is named \"{p.Value.GetString()}\" but its file is for \"{expectedName}\"");
                    break;
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        Error(path, $"expected an array of objects, got {ContentJson.Describe(p.Value.ValueKind)}");
                        break;
                    }
                    int i = 0;
                    foreach (JsonElement o in p.Value.EnumerateArray())
                    {
                        // The index grows for refused entries too, so the paths in error lines
                        // keep matching the positions in the JSON array.
                        NodeRecipe? node = CompileObject(o, ContentJson.Index(path, i++), null);
                        if (node is not null) scope.Roots.Add(node);
                    }
                    break;
                default:
                    Error(path, $"unknown member \"{p.Name}\" (a scene has \"scene\" and \"objects\")");
                    break;
            }
        }
        // Both steps wait until the member loop is done, since an object may refer to a root that
        // comes later in the array.
        CheckScales();
        ResolveReferences();
        return true;
    }

    /// <summary>The objects whose scale this file sets, with where it does.</summary>
    private readonly List<(NodeRecipe Node, string Path)> scaled = new();

    /// <summary>
    /// A scale of 0 along any axis flattens what lies below to nothing: harmless for a picture that is scaled up
    /// later, but a collider of no size breaks the physics. Refused (the scale stays 1) where colliders or rigid bodies
    /// would be flattened.
    /// </summary>
    private void CheckScales()
    {
        foreach ((NodeRecipe node, string path) in scaled)
        {
            Vector3 s = node.Scale;
            // One zero axis is enough to go on to the physics test: (2, 0, 1) does, (2, 0.01, 1)
            // does not.
            if (s.X != 0f && s.Y != 0f && s.Z != 0f) continue;
            // Descendants count as well, because the scale of a parent also applies to what lies
            // below it.
            bool physical = node.SelfAndDescendants().Any(n => n.Components.Any(c =>
                typeof(Physics.Collider).IsAssignableFrom(c.Type) || typeof(Physics.RigidBody).IsAssignableFrom(c.Type)));
            if (!physical) continue;
            Error(path, $"a scale of 0 flattens the colliders of \"{node.Name}\" to nothing; use a small size instead");
            // Resets the whole scale and not just the zero axis: (2, 0, 1) becomes (1, 1, 1).
            node.Scale = Vector3.One;
        }
        scaled.Clear();
    }

    /// <summary>
    /// Gives null when the element is not an object or its template cannot be used; other problems
    /// are logged and the object is kept. The parent is stored on the node so that ".." works, but
    /// adding the node to the parent's Children or to the roots is left to the caller.
    /// </summary>
    private NodeRecipe? CompileObject(JsonElement e, string path, NodeRecipe? parent)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object, got {ContentJson.Describe(e.ValueKind)}");
            return null;
        }
        // Tested before the name check, because an instance already has a name from its template
        // and needs none of its own.
        if (e.TryGetProperty("template", out JsonElement templatePath)) return CompileInstance(e, templatePath, path, parent);

        var node = new NodeRecipe { Parent = parent, File = File, JsonPath = path };
        // A missing name is reported but does not stop the read, so mistakes in the components and
        // children below still show up in the same load.
        if (!e.TryGetProperty("name", out _))
        {
            Error(path, "an object needs a \"name\"");
            node.Name = "Unnamed";
        }
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string memberPath = ContentJson.Member(path, p.Name);
            if (ReadCommonMember(node, p, memberPath)) continue;
            switch (p.Name)
            {
                case "components":
                    ReadComponents(node, p.Value, memberPath);
                    break;
                case "children":
                    ReadChildren(node, p.Value, memberPath);
                    break;
                default:
                    Error(memberPath, $"unknown member \"{p.Name}\"");
                    break;
            }
        }
        return node;
    }

    /// <summary>name, active, layer, tag, position, rotation, scale; true when <paramref name="p"/> was one of them.</summary>
    private bool ReadCommonMember(NodeRecipe node, JsonProperty p, string path)
    {
        // A recognised member returns true even when its value is refused; otherwise the caller
        // would report it a second time as unknown. A refused value leaves the node as it was,
        // which for a template instance means the template's value stays.
        JsonElement v = p.Value;
        string problem;
        switch (p.Name)
        {
            case "name":
                if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) node.Name = v.GetString()!;
                else
                {
                    Error(path, $"expected a name, got {ContentJson.Describe(v.ValueKind)}");
                    // Fills in a name only when there is none yet, so a bad "name" on a template
                    // instance keeps the name from the template.
                    if (node.Name.Length == 0) node.Name = "Unnamed";
                }
                return true;
            case "active":
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = v.GetBoolean();
                else Error(path, $"expected true or false, got {ContentJson.DescribeShape(v)}");
                return true;
            case "layer":
                if (v.ValueKind != JsonValueKind.String) Error(path, $"expected a layer name, got {ContentJson.DescribeShape(v)}");
                else
                {
                    int layer = store.Settings.LayerIndex(v.GetString()!);
                    // A negative index means the settings do not know the name; the node then
                    // keeps its layer.
                    if (layer < 0)
                        Error(path, $"unknown layer \"{v.GetString()}\"; the layers are {string.Join(", ", store.Settings.Layers)}");
                    else node.Layer = layer;
                }
                return true;
            case "tag":
                if (v.ValueKind != JsonValueKind.String) Error(path, $"expected a tag, got {ContentJson.DescribeShape(v)}");
                else if (!store.Settings.HasTag(v.GetString()!))
                    Error(path, $"unknown tag \"{v.GetString()}\"; the tags are {string.Join(", ", store.Settings.Tags)}");
                else node.Tag = v.GetString()!;
                return true;
            case "position":
                if (ContentJson.TryReadVector3(v, out Vector3 pos, out problem)) node.Position = pos;
                else Error(path, problem);
                return true;
            case "rotation":
                if (ContentJson.TryReadEuler(v, out Quaternion rot, out problem)) node.Rotation = rot;
                else Error(path, problem + " (Euler degrees)");
                return true;
            case "scale":
                // One number scales the three axes alike: 2 becomes (2, 2, 2).
                if (v.ValueKind == JsonValueKind.Number)
                {
                    if (ContentJson.TryReadFloat(v, out float uniform)) node.Scale = new Vector3(uniform);
                    else Error(path, ContentJson.OutOfRange(v));
                }
                else if (ContentJson.TryReadVector3(v, out Vector3 scale, out problem)) node.Scale = scale;
                else Error(path, problem + " or one number");
                // Just notes the node and leaves the check to CheckScales, because the colliders
                // that matter may stand in "components" or "children" members that follow later in
                // the file.
                scaled.Add((node, path));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Serves plain objects and template instances alike; new children go after those already
    /// there, so an instance keeps the template's children and gains these. Each child is compiled
    /// with this node as its parent before it joins the list.
    /// </summary>
    private void ReadChildren(NodeRecipe node, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, $"expected an array of objects, got {ContentJson.Describe(e.ValueKind)}");
            return;
        }
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            NodeRecipe? child = CompileObject(c, ContentJson.Index(path, i++), node);
            if (child is not null) node.Children.Add(child);
        }
    }

    /// <summary>
    /// Appends to the components the node already has, so on a template instance these come in
    /// addition to the template's own. An entry without a known type is skipped, since its fields
    /// could not be looked up, and the rest are still read.
    /// </summary>
    private void ReadComponents(NodeRecipe node, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, $"expected an array of components, got {ContentJson.Describe(e.ValueKind)}");
            return;
        }
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            string componentPath = ContentJson.Index(path, i++);
            if (c.ValueKind != JsonValueKind.Object)
            {
                Error(componentPath, $"expected a component object, got {ContentJson.Describe(c.ValueKind)}");
                continue;
            }
            if (!c.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                Error(componentPath, "a component needs a \"type\" (its class name)");
                continue;
            }
            if (!store.ComponentTypes.TryFind(typeName.GetString()!, out Type? type, out string problem))
            {
                Error(ContentJson.Member(componentPath, "type"), problem);
                continue;
            }
            var recipe = new ComponentRecipe(type!, node, File, componentPath);
            foreach (JsonProperty p in c.EnumerateObject())
            {
                // The type was looked up by name above and may stand anywhere in the object; here
                // it is passed over so that it is not taken for a field.
                if (p.Name == "type") continue;
                SetField(recipe, p, ContentJson.Member(componentPath, p.Name));
            }
            // Added even when some of its fields were refused; the component then exists without
            // those values.
            node.Components.Add(recipe);
        }
    }

    /// <summary>
    /// Finds the member first, because its type decides how the JSON is read, and passes the
    /// recipe's owner as the start for relative references. When the member or the value is
    /// refused, the error is already logged and the recipe stays unchanged, so an override that
    /// fails leaves the template's value in place.
    /// </summary>
    private void SetField(ComponentRecipe recipe, JsonProperty p, string path)
    {
        ContentMember? m = values.FindSettable(recipe.Type, p.Name, path);
        if (m is null) return;
        ValueRecipe? v = values.Read(p.Value, m.Type, path, recipe.Owner);
        if (v is not null) recipe.Put(new MemberRecipe(m, v, File, path));
    }
}
