namespace Ropefall.Engine.UI;

/// <summary>
/// Makes a UI object clickable: a press on it (on any of its graphics that are hit targets) followed by a release
/// still over it clicks it. While pressed and under the pointer it draws slightly smaller and darker.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Callbacks run on every click, in the order they were added.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>False ignores presses (the button still draws). Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Size while pressed, as a fraction of the normal size. Default 0.93.</summary>
    public float PressedScale { get; set; } = 0.93f;

    /// <summary>Brightness while pressed, as a fraction of the normal colours. Default 0.85.</summary>
    public float PressedBrightness { get; set; } = 0.85f;

    /// <summary>
    /// With <see cref="Handler"/>: the component whose public method without parameters every click calls. This is
    /// how content binds a button to a window's handler. Default none.
    /// </summary>
    public Component? Target { get; set; }

    /// <summary>Name of the method of <see cref="Target"/> that clicks call, such as "ClickBtnPlay". Default none.</summary>
    public string? Handler { get; set; }

    /// <summary>True while the pointer that pressed the button is down over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Runs the click callbacks now, if the button is active, enabled and interactable. A failing callback is logged.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        OnClick.InvokeLogged(this);
    }

    /// <summary>
    /// Binds <see cref="Handler"/> of <see cref="Target"/> to the click when both are set; one set without the other,
    /// or a handler that is not a public method without parameters, is one error line. Throws when the engine has no UI
    /// system.
    /// </summary>
    protected internal override void OnCreate()
    {
        Engine.RequireSystem<UiSystem>();
        if (Target is null && string.IsNullOrEmpty(Handler)) return;
        if (Target is null || string.IsNullOrEmpty(Handler))
        {
            Log.Error($"{SceneObject.Path}: Button: a handler binding needs both Target and Handler");
            return;
        }
        try
        {
            OnClick.AddCall(Target, Handler);
        }
        catch (ArgumentException ex)
        {
            Log.Error($"{SceneObject.Path}: Button: {ex.Message}");
        }
    }

    /// <summary>A disabled button is no longer pressed.</summary>
    protected internal override void OnDisabled() => IsPressed = false;
}
