using System.Collections;

namespace Ropefall.Engine.Content;

/// <summary>
/// A member value of a parsed template: made into a fresh value for every instance, so instances never share a list
/// or a reference target.
/// </summary>
internal abstract class ValueSpec
{
    /// <summary>The value for one instance.</summary>
    public abstract object? Build(BuildContext ctx);

    /// <summary>This value inside a copied node tree (references point at the copies).</summary>
    public virtual ValueSpec Remap(CloneMap map) => this;

    /// <summary>This value with its reference paths resolved; null when one of them leads nowhere (already reported).</summary>
    public virtual ValueSpec? Resolve(Func<UnresolvedRef, ValueSpec?> resolve) => this;
}

/// <summary>An immutable or shared value: numbers, strings, enums, vectors, assets, objects outside a copied tree.</summary>
internal sealed class ConstantValue : ValueSpec
{
    public static readonly ConstantValue Null = new(null);

    public ConstantValue(object? value) => Value = value;

    public object? Value { get; }

    public override object? Build(BuildContext ctx) => Value;
}

/// <summary>A mutable value that every instance gets its own copy of (an animation curve).</summary>
internal sealed class FactoryValue : ValueSpec
{
    private readonly Func<object?> make;

    private FactoryValue(Func<object?> make) => this.make = make;

    public static FactoryValue CopyOf(Animation.AnimationCurve curve)
    {
        Animation.Keyframe[] keys = curve.Keys.ToArray();
        return new FactoryValue(() => new Animation.AnimationCurve(keys));
    }

    public override object? Build(BuildContext ctx) => make();
}

/// <summary>A list or array whose items are built for each instance.</summary>
internal sealed class ListValue : ValueSpec
{
    private readonly Type elementType;
    private readonly bool isArray;
    private readonly ValueSpec[] items;

    public ListValue(Type elementType, bool isArray, ValueSpec[] items)
    {
        this.elementType = elementType;
        this.isArray = isArray;
        this.items = items;
    }

    public override object? Build(BuildContext ctx)
    {
        if (isArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Build(ctx), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
        foreach (ValueSpec item in items) list.Add(item.Build(ctx));
        return list;
    }

    public override ValueSpec Remap(CloneMap map) => new ListValue(elementType, isArray, items.Select(i => i.Remap(map)).ToArray());

    public override ValueSpec? Resolve(Func<UnresolvedRef, ValueSpec?> resolve)
    {
        var resolved = new ValueSpec[items.Length];
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            ValueSpec? r = items[i].Resolve(resolve);
            if (r is null) ok = false; // keep going so every bad item is reported
            else resolved[i] = r;
        }
        return ok ? new ListValue(elementType, isArray, resolved) : null;
    }
}

/// <summary>A plain class or struct value built member by member for each instance.</summary>
internal sealed class ObjectValue : ValueSpec
{
    private readonly Type type;
    private readonly MemberSpec[] members;

    public ObjectValue(Type type, MemberSpec[] members)
    {
        this.type = type;
        this.members = members;
    }

    public override object? Build(BuildContext ctx)
    {
        object target = Activator.CreateInstance(type)!;
        foreach (MemberSpec m in members) ctx.SetMember(target, m);
        return target;
    }

    public override ValueSpec Remap(CloneMap map) =>
        new ObjectValue(type, members.Select(m => m with { Value = m.Value.Remap(map) }).ToArray());

    public override ValueSpec? Resolve(Func<UnresolvedRef, ValueSpec?> resolve)
    {
        var list = new List<MemberSpec>(members.Length);
        foreach (MemberSpec m in members)
        {
            ValueSpec? r = m.Value.Resolve(resolve);
            if (r is not null) list.Add(m with { Value = r }); // a bad member is skipped, the rest is kept
        }
        return new ObjectValue(type, list.ToArray());
    }
}

/// <summary>What a reference gives a field: the object, its transform, or one of its components.</summary>
internal enum RefKind
{
    Object,
    Transform,
    Component,
}

/// <summary>A reference to an object (or its transform or a component) of the same file.</summary>
internal sealed class RefValue : ValueSpec
{
    public RefValue(NodeSpec node, RefKind kind, ComponentSpec? component)
    {
        Node = node;
        Kind = kind;
        Component = component;
    }

    public NodeSpec Node { get; }

    public RefKind Kind { get; }

    public ComponentSpec? Component { get; }

    public override object? Build(BuildContext ctx)
    {
        SceneObject obj = ctx.Objects[Node];
        return Kind switch
        {
            RefKind.Object => obj,
            RefKind.Transform => obj.Transform,
            _ => ctx.Components.GetValueOrDefault(Component!),
        };
    }

    public override ValueSpec Remap(CloneMap map) =>
        new RefValue(map.Nodes.GetValueOrDefault(Node, Node), Kind,
            Component is null ? null : map.Components.GetValueOrDefault(Component, Component));
}

/// <summary>A reference path read from a file, resolved once the whole file is built.</summary>
internal sealed class UnresolvedRef : ValueSpec
{
    public UnresolvedRef(string path, Type wanted, NodeSpec from, FileScope scope, string jsonPath)
    {
        Path = path;
        Wanted = wanted;
        From = from;
        Scope = scope;
        JsonPath = jsonPath;
    }

    public string Path { get; }

    /// <summary>The field's (or list element's) type.</summary>
    public Type Wanted { get; }

    /// <summary>The object holding the component; relative paths start here.</summary>
    public NodeSpec From { get; }

    public FileScope Scope { get; }

    public string JsonPath { get; }

    public override object? Build(BuildContext ctx) =>
        throw new InvalidOperationException($"The reference \"{Path}\" was not resolved before instantiation.");

    public override ValueSpec? Resolve(Func<UnresolvedRef, ValueSpec?> resolve) => resolve(this);
}

/// <summary>The roots of the file a reference was written in ("/Name" starts at one of them).</summary>
internal sealed class FileScope
{
    public FileScope(string file) => File = file;

    public string File { get; }

    public List<NodeSpec> Roots { get; } = new();
}
