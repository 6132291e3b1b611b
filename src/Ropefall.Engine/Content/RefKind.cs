namespace Ropefall.Engine.Content;

/// <summary>What a reference gives a field: the object, its transform, or one of its components.</summary>
internal enum RefKind
{
    Object,
    Transform,
    Component,
}
