namespace Ropefall.Engine.Content;

/// <summary>A component of a <see cref="NodeRecipe"/>: its class and the members content sets on it, in order.</summary>
internal sealed class ComponentRecipe
{
    public ComponentRecipe(Type type, NodeRecipe owner, string file, string jsonPath)
    {
        Type = type;
        Owner = owner;
        File = file;
        JsonPath = jsonPath;
    }

    public Type Type { get; }

    public NodeRecipe Owner { get; }

    public string File { get; }

    public string JsonPath { get; }

    public List<MemberRecipe> Members { get; } = new();

    /// <summary>Sets <paramref name="member"/>, replacing an earlier value for it (an override).</summary>
    public void Put(MemberRecipe member)
    {
        int i = Members.FindIndex(m => m.Member.Name == member.Member.Name);
        if (i >= 0) Members[i] = member;
        else Members.Add(member);
    }
}
