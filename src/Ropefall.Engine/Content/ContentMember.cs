using System.Collections.Concurrent;
using System.Reflection;

namespace Ropefall.Engine.Content;

/// <summary>A public field or property that content sets by name, with its reflection accessors.</summary>
internal sealed class ContentMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, ContentMember>> Tables = new();
    private static readonly ConcurrentDictionary<Type, ContentMember[]> CopyLists = new();

    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? property;

    private ContentMember(FieldInfo f)
    {
        fieldInfo = f;
        Name = f.Name;
        Type = f.FieldType;
        CanSet = !f.IsInitOnly && !f.IsLiteral;
        CanGet = true;
        Copied = CanSet && !f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(Type);
    }

    private ContentMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
        CanSet = p.SetMethod is { IsPublic: true };
        CanGet = p.GetMethod is { IsPublic: true };
        Copied = CanSet && CanGet && !typeof(Delegate).IsAssignableFrom(Type);
    }

    public string Name { get; }

    public Type Type { get; }

    public bool CanSet { get; }

    public bool CanGet { get; }

    /// <summary>True when a copy of a live object carries this member over.</summary>
    public bool Copied { get; }

    public void Set(object target, object? value)
    {
        if (fieldInfo is not null) fieldInfo.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public object? Get(object target) => fieldInfo is not null ? fieldInfo.GetValue(target) : property!.GetValue(target);

    /// <summary>The public instance field or property <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static ContentMember? Find(Type type, string name) => Table(type).GetValueOrDefault(name);

    /// <summary>Members a copy carries over, fields before properties, base class members first.</summary>
    public static ContentMember[] CopiedMembers(Type type) =>
        CopyLists.GetOrAdd(type, static t => Table(t).Values.Where(m => m.Copied)
            .OrderBy(m => m.property is null ? 0 : 1).ThenBy(m => Depth(m.DeclaringType)).ToArray());

    private Type DeclaringType => (fieldInfo?.DeclaringType ?? property!.DeclaringType)!;

    private static int Depth(Type t)
    {
        int d = 0;
        for (Type? b = t.BaseType; b is not null; b = b.BaseType) d++;
        return d;
    }

    private static Dictionary<string, ContentMember> Table(Type type) => Tables.GetOrAdd(type, static t =>
    {
        var table = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        // Walk from the most derived class up, so a member hidden with "new" resolves to the derived one.
        for (Type? c = t; c is not null && c != typeof(object) && c != typeof(EngineObject); c = c.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (FieldInfo f in c.GetFields(flags))
                table.TryAdd(f.Name, new ContentMember(f));
            foreach (PropertyInfo p in c.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0) table.TryAdd(p.Name, new ContentMember(p));
        }
        return table;
    });
}
