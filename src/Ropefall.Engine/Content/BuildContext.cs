using System.Numerics;
using System.Reflection;

namespace Ropefall.Engine.Content;

/// <summary>
/// One instantiation: creates the objects and components of a node tree dormant, then sets every member (so
/// references find their targets, forward ones included), and leaves waking to the caller.
/// </summary>
internal sealed class BuildContext
{
    private readonly Engine? engine;
    private readonly List<(ComponentRecipe Recipe, Component Component)> created = new();

    /// <summary>A context for building objects in <paramref name="engine"/>, or only plain values when null.</summary>
    public BuildContext(Engine? engine) => this.engine = engine;

    public Dictionary<NodeRecipe, SceneObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<ComponentRecipe, Component> Components { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Creates the object of <paramref name="node"/> and everything below it, without running any hook.</summary>
    public SceneObject Create(NodeRecipe node, Transform? parent)
    {
        if (engine is null) throw new InvalidOperationException("Building objects needs an engine.");
        SceneObject obj = engine.CreateDormant(node.Name);
        Objects[node] = obj;
        obj.Tag = node.Tag;
        obj.Layer = node.Layer;
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.SetLocalPositionAndRotation(node.Position, node.Rotation);
        obj.Transform.LocalScale = node.Scale;
        if (!node.Active) obj.SetActive(false);
        foreach (ComponentRecipe recipe in node.Components)
        {
            try
            {
                Component c = obj.AddComponent(recipe.Type);
                Components[recipe] = c;
                created.Add((recipe, c));
            }
            catch (Exception ex)
            {
                Error(recipe.File, recipe.JsonPath, $"could not create {TypeNames.Of(recipe.Type)}: {Unwrap(ex).Message}");
            }
        }
        foreach (NodeRecipe child in node.Children) Create(child, obj.Transform);
        return obj;
    }

    /// <summary>Places a root object: local values as written, or the given world pose.</summary>
    public static void Place(SceneObject root, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? worldPose)
    {
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
        if (worldPose is { } pose) root.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    /// <summary>Sets every member of every component created so far, in file order.</summary>
    public void ApplyMembers()
    {
        foreach ((ComponentRecipe recipe, Component c) in created)
            foreach (MemberRecipe m in recipe.Members)
                SetMember(c, m);
    }

    public void SetMember(object target, MemberRecipe m)
    {
        try
        {
            m.Member.Set(target, m.Value.Build(this));
        }
        catch (Exception ex)
        {
            Error(m.File, m.JsonPath, $"could not set {m.Member.Name}: {Unwrap(ex).Message}");
        }
    }

    /// <summary>A content error line, told once per engine however often the same template is built.</summary>
    private void Error(string file, string jsonPath, string problem)
    {
        if (engine is not null && !engine.IsNewBuildProblem($"{file}: {jsonPath}: {problem}")) return;
        ContentLog.Error(file, jsonPath, problem);
    }

    private static Exception Unwrap(Exception ex) => ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
}
