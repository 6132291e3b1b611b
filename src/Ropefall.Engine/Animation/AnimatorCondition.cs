namespace Ropefall.Engine.Animation;

/// <summary>One test of a transition: a parameter, a mode and, for numbers, a threshold.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>The test as it reads in a controller: "Grounded", "!Grounded", "MoveSpeed &gt; 0.1".</summary>
    public override string ToString() => Mode switch
    {
        AnimatorConditionMode.If => Parameter,
        AnimatorConditionMode.IfNot => "!" + Parameter,
        AnimatorConditionMode.Greater => $"{Parameter} > {Threshold}",
        AnimatorConditionMode.Less => $"{Parameter} < {Threshold}",
        AnimatorConditionMode.Equals => $"{Parameter} == {Threshold}",
        _ => $"{Parameter} != {Threshold}",
    };
}
