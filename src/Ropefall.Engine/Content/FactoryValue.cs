namespace Ropefall.Engine.Content;

/// <summary>A mutable value that every instance gets its own copy of (an animation curve).</summary>
internal sealed class FactoryValue : ValueRecipe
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
