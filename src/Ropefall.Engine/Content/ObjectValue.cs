namespace Ropefall.Engine.Content;

/// <summary>A plain class or struct value built member by member for each instance.</summary>
internal sealed class ObjectValue : ValueRecipe
{
    private readonly Type type;
    private readonly MemberRecipe[] members;

    public ObjectValue(Type type, MemberRecipe[] members)
    {
        this.type = type;
        this.members = members;
    }

    public override object? Build(BuildContext ctx)
    {
        object target = Activator.CreateInstance(type)!;
        foreach (MemberRecipe m in members) ctx.SetMember(target, m);
        return target;
    }

    public override ValueRecipe Remap(CloneMap map) =>
        new ObjectValue(type, members.Select(m => m with { Value = m.Value.Remap(map) }).ToArray());

    public override ValueRecipe? Resolve(Func<UnresolvedRef, ValueRecipe?> resolve)
    {
        var list = new List<MemberRecipe>(members.Length);
        foreach (MemberRecipe m in members)
        {
            ValueRecipe? r = m.Value.Resolve(resolve);
            if (r is not null) list.Add(m with { Value = r }); // a bad member is skipped, the rest is kept
        }
        return new ObjectValue(type, list.ToArray());
    }
}
