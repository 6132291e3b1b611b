namespace Ropefall.Engine.Content;

/// <summary>A value to set on a member, with where it was written (for error lines while instantiating).</summary>
internal sealed record MemberRecipe(ContentMember Member, ValueRecipe Value, string File, string JsonPath);
