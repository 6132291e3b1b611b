using System.Numerics;

namespace Ropefall.Engine.Content;

/// <summary>
/// One object of a parsed template or scene: what instantiation creates. References between the objects of one
/// file point at these specs, so every instance gets its own targets.
/// </summary>
internal sealed class NodeSpec
{
    public string Name = "";
    public bool Active = true;
    public int Layer;
    public string Tag = "Untagged";
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public NodeSpec? Parent;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<NodeSpec> Children = new();

    /// <summary>The file the object was written in, as shown in error lines, and where in it.</summary>
    public string File = "";
    public string JsonPath = "$";

    public NodeSpec? FindChild(string name)
    {
        foreach (NodeSpec c in Children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>True when this node is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsSelfOrBelow(NodeSpec ancestor)
    {
        for (NodeSpec? n = this; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>"Root/Child", for error lines.</summary>
    public string PathName => Parent is null ? Name : $"{Parent.PathName}/{Name}";

    /// <summary>A deep copy; <paramref name="map"/> records which copy stands for which original.</summary>
    public NodeSpec Clone(CloneMap map, NodeSpec? parent)
    {
        var copy = new NodeSpec
        {
            Name = Name,
            Active = Active,
            Layer = Layer,
            Tag = Tag,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Parent = parent,
            File = File,
            JsonPath = JsonPath,
        };
        map.Nodes[this] = copy;
        foreach (ComponentSpec c in Components)
        {
            var cc = new ComponentSpec(c.Type, copy, c.File, c.JsonPath);
            cc.Members.AddRange(c.Members); // values are remapped below, once every node has its copy
            map.Components[c] = cc;
            copy.Components.Add(cc);
        }
        foreach (NodeSpec child in Children) copy.Children.Add(child.Clone(map, copy));
        return copy;
    }

    /// <summary>After <see cref="Clone"/>: points every reference of the copy at the copied objects.</summary>
    public static void RemapValues(NodeSpec copy, CloneMap map)
    {
        foreach (ComponentSpec c in copy.Components)
            for (int i = 0; i < c.Members.Count; i++)
                c.Members[i] = c.Members[i] with { Value = c.Members[i].Value.Remap(map) };
        foreach (NodeSpec child in copy.Children) RemapValues(child, map);
    }

    public IEnumerable<NodeSpec> SelfAndDescendants()
    {
        yield return this;
        foreach (NodeSpec c in Children)
            foreach (NodeSpec d in c.SelfAndDescendants())
                yield return d;
    }
}

/// <summary>A component of a <see cref="NodeSpec"/>: its class and the members content sets on it, in order.</summary>
internal sealed class ComponentSpec
{
    public ComponentSpec(Type type, NodeSpec owner, string file, string jsonPath)
    {
        Type = type;
        Owner = owner;
        File = file;
        JsonPath = jsonPath;
    }

    public Type Type { get; }

    public NodeSpec Owner { get; }

    public string File { get; }

    public string JsonPath { get; }

    public List<MemberSpec> Members { get; } = new();

    /// <summary>Sets <paramref name="member"/>, replacing an earlier value for it (an override).</summary>
    public void Put(MemberSpec member)
    {
        int i = Members.FindIndex(m => m.Member.Name == member.Member.Name);
        if (i >= 0) Members[i] = member;
        else Members.Add(member);
    }
}

/// <summary>A value to set on a member, with where it was written (for error lines while instantiating).</summary>
internal sealed record MemberSpec(ContentMember Member, ValueSpec Value, string File, string JsonPath);

/// <summary>Which copy stands for which original, while a node tree is copied.</summary>
internal sealed class CloneMap
{
    public readonly Dictionary<NodeSpec, NodeSpec> Nodes = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<ComponentSpec, ComponentSpec> Components = new(ReferenceEqualityComparer.Instance);
}
