namespace Ropefall.Engine.UI;

/// <summary>What a UI draw item draws.</summary>
public enum UiDrawKind
{
    Image,
    Text,
}
