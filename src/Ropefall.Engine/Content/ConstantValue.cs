namespace Ropefall.Engine.Content;

/// <summary>An immutable or shared value: numbers, strings, enums, vectors, assets, objects outside a copied tree.</summary>
internal sealed class ConstantValue : ValueRecipe
{
    public static readonly ConstantValue Null = new(null);

    public ConstantValue(object? value) => Value = value;

    public object? Value { get; }

    public override object? Build(BuildContext ctx) => Value;
}
