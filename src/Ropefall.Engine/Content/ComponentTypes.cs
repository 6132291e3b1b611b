using System.Reflection;

namespace Ropefall.Engine.Content;

/// <summary>
/// The component classes one store's content can name: every concrete <see cref="Component"/> subclass with a public
/// parameterless constructor in the engine and in the assemblies the store was given. Content names a class by its
/// short name; a short name shared by two classes needs the full name.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private readonly List<Assembly> assemblies = new();

    /// <summary>The classes of the engine and of <paramref name="more"/> (the engine's own listed again are skipped).</summary>
    public ComponentTypes(IEnumerable<Assembly>? more = null)
    {
        Scan(typeof(Component).Assembly);
        if (more is null) return;
        foreach (Assembly a in more) Scan(a);
    }

    /// <summary>The assemblies scanned, the engine's first.</summary>
    public IReadOnlyList<Assembly> Assemblies => assemblies;

    /// <summary>The component class named <paramref name="name"/> (short or full name), or null.</summary>
    public Type? Find(string name) => TryFind(name, out Type? type, out _) ? type : null;

    /// <summary>
    /// Looks up a component class by short or full name. On failure <paramref name="problem"/> says why: no such
    /// class, or a short name shared by several classes (it lists their full names).
    /// </summary>
    public bool TryFind(string name, out Type? type, out string problem)
    {
        problem = "";
        if (byFullName.TryGetValue(name, out type)) return true;
        if (byShortName.TryGetValue(name, out List<Type>? list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            problem = $"component type \"{name}\" is ambiguous; use one of " +
                      string.Join(", ", list.Select(t => $"\"{FullName(t)}\""));
            type = null;
            return false;
        }
        problem = $"unknown component type \"{name}\"";
        type = null;
        return false;
    }

    /// <summary>The name content uses for <paramref name="type"/>: its full name with nested classes joined by ".".</summary>
    public static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private void Scan(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (assemblies.Contains(assembly)) return;
        assemblies.Add(assembly);
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        foreach (Type? t in types)
        {
            if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null) continue; // AddComponent needs a public parameterless constructor
            string full = FullName(t);
            if (!byFullName.TryAdd(full, t)) continue;
            if (!byShortName.TryGetValue(t.Name, out List<Type>? list)) byShortName[t.Name] = list = new List<Type>();
            list.Add(t);
        }
    }
}
