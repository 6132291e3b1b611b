using System.Reflection;

namespace Ropefall.Engine.Content;

/// <summary>
/// The component classes content can name: every concrete <see cref="Component"/> subclass of the engine and of the
/// assemblies that build on it (found among the loaded assemblies and those the program references, or added with
/// <see cref="Register"/>). Content names a class by its short name; a short name shared by two classes needs the
/// full name.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static bool discovered;

    /// <summary>Adds the component classes of <paramref name="assembly"/> (again is harmless).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate) ScanLocked(assembly);
    }

    /// <summary>The component class named <paramref name="name"/> (short or full name), or null.</summary>
    public static Type? Find(string name) => TryFind(name, out Type? type, out _) ? type : null;

    /// <summary>
    /// Looks up a component class by short or full name. On failure <paramref name="problem"/> says why: no such
    /// class, or a short name shared by several classes (it lists their full names).
    /// </summary>
    public static bool TryFind(string name, out Type? type, out string problem)
    {
        lock (Gate)
        {
            Discover();
            problem = "";
            if (ByFullName.TryGetValue(name, out type)) return true;
            if (ByShortName.TryGetValue(name, out List<Type>? list))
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
    }

    /// <summary>The name content uses for <paramref name="type"/>: its full name with nested classes joined by ".".</summary>
    public static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static void Discover()
    {
        if (discovered) return;
        discovered = true;
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Register(e.LoadedAssembly);
        Assembly[] loaded = AppDomain.CurrentDomain.GetAssemblies();
        foreach (Assembly a in loaded) ScanLocked(a);
        // The game assembly may not be loaded yet when the first content is read: follow the references of the
        // program and of every loaded assembly that builds on the engine (a test assembly, the app).
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Assembly? entry = Assembly.GetEntryAssembly();
        if (entry is not null) LoadReferences(entry, seen);
        foreach (Assembly a in loaded)
            if (!a.IsDynamic && BuildsOnEngine(a)) LoadReferences(a, seen);
    }

    private static void LoadReferences(Assembly from, HashSet<string> seen)
    {
        foreach (AssemblyName name in from.GetReferencedAssemblies())
        {
            if (name.Name is null || IsPlatformAssembly(name.Name) || !seen.Add(name.Name)) continue;
            Assembly loaded;
            try
            {
                loaded = Assembly.Load(name);
            }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                continue;
            }
            ScanLocked(loaded);
            if (BuildsOnEngine(loaded)) LoadReferences(loaded, seen);
        }
    }

    private static bool IsPlatformAssembly(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "mscorlib" or "netstandard" or "Jitter2" or "Raylib-cs" || name.StartsWith("xunit", StringComparison.Ordinal);

    private static bool BuildsOnEngine(Assembly a)
    {
        Assembly engine = typeof(Component).Assembly;
        if (a == engine) return true;
        string engineName = engine.GetName().Name!;
        return a.GetReferencedAssemblies().Any(r => r.Name == engineName);
    }

    private static void ScanLocked(Assembly assembly)
    {
        if (assembly.IsDynamic || !Scanned.Add(assembly) || !BuildsOnEngine(assembly)) return;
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
            if (!ByFullName.TryAdd(full, t)) continue;
            if (!ByShortName.TryGetValue(t.Name, out List<Type>? list)) ByShortName[t.Name] = list = new List<Type>();
            list.Add(t);
        }
    }
}
