namespace Ropefall.Engine.Animation;

/// <summary>A parameter of an <see cref="AnimatorController"/>: name, kind and starting value.</summary>
public sealed class AnimatorParameter
{
    /// <summary>
    /// A parameter named <paramref name="name"/> of kind <paramref name="type"/> starting at <paramref
    /// name="defaultValue"/>.
    /// </summary>
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    /// <summary>The name game code uses ("Grounded", "MoveSpeed").</summary>
    public string Name { get; }

    /// <summary>Whether the parameter holds a float, an int, a bool or a trigger.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>Starting value: the number for floats and ints, non-zero for a true bool. Triggers start unset.</summary>
    public float DefaultValue { get; }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Type})";
}
