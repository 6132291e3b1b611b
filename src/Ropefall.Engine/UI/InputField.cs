namespace Ropefall.Engine.UI;

/// <summary>
/// A one-line text entry: shows <see cref="Content"/> in its text component, or the placeholder while empty.
/// A click on it focuses it; the window host then sends typed characters (<see cref="UiSystem.TypeText"/>).
/// </summary>
public sealed class InputField : Component
{
    private string content = "";

    /// <summary>The text that shows the content. Default none.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The text shown while the content is empty. Default none.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>Most characters the field takes; 0 means no limit. Default 0.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Callbacks run when the content changes.</summary>
    public UiEvent OnValueChanged { get; } = new();

    /// <summary>True while the field takes typed characters.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The entered text; setting it cuts it to <see cref="CharacterLimit"/> and updates the shown text.</summary>
    public string Content
    {
        get => content;
        set
        {
            string v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            bool changed = v != content;
            content = v;
            Refresh();
            if (changed) OnValueChanged.InvokeLogged(this);
        }
    }

    /// <summary>Shows the content (or the placeholder) in the text components.</summary>
    public void Refresh()
    {
        if (TextComponent.IsAlive()) TextComponent.Content = content;
        if (Placeholder.IsAlive()) Placeholder.Enabled = content.Length == 0;
    }

    /// <summary>Checks that the engine has a UI system, which focuses fields and types into them.</summary>
    protected internal override void OnCreate() => Engine.RequireSystem<UiSystem>();

    /// <summary>Shows the content, or the placeholder when it is empty.</summary>
    protected internal override void OnStart() => Refresh();

    /// <summary>A disabled field loses the focus.</summary>
    protected internal override void OnDisabled() => IsFocused = false;
}
