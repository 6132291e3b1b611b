namespace Ropefall.Engine.Content;

/// <summary>
/// A member value of a parsed template: made into a fresh value for every instance, so instances never share a list
/// or a reference target.
/// </summary>
internal abstract class ValueRecipe
{
    /// <summary>The value for one instance.</summary>
    public abstract object? Build(BuildContext ctx);

    /// <summary>This value inside a copied node tree (references point at the copies).</summary>
    public virtual ValueRecipe Remap(CloneMap map) => this;

    /// <summary>This value with its reference paths resolved; null when one of them leads nowhere (already reported).</summary>
    public virtual ValueRecipe? Resolve(Func<UnresolvedRef, ValueRecipe?> resolve) => this;
}
