using System.Numerics;
using Ropefall.Engine.Input;

namespace Ropefall.Engine.UI;

/// <summary>
/// Feeds the pointer to the UI once per frame, right after the pointer is read: a press picks the topmost hit
/// graphic (the last drawn under the pointer) and the button it belongs to (on its object or above it, within the
/// canvas); a release over that same button clicks it. A press on an input field focuses it.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<(Graphic Graphic, Rect Rect)> targets = new();
    private Button? pressed;

    /// <summary>Runs after the pointer system, before the frame ticks.</summary>
    public override int Order => -100;

    /// <summary>The input field that takes typed characters, or null.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>True when the pointer is over a UI hit target now.</summary>
    public bool IsPointerOverUi => HitTest(PointerPosition) is not null;

    /// <summary>The topmost graphic that takes hits at <paramref name="screenPoint"/> (pixels, origin bottom-left), or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        targets.Clear();
        UiDrawList.CollectHitTargets(Engine, targets);
        for (int i = targets.Count - 1; i >= 0; i--)
            if (targets[i].Rect.Contains(screenPoint)) return targets[i].Graphic;
        return null;
    }

    /// <summary>
    /// Goes through the frame's stroke in order: a press focuses the input field it lands on (or none) and holds the
    /// button there down; a release over that button clicks it, so a click whose press and release fall inside one
    /// frame still counts.
    /// </summary>
    public override void ReadInput()
    {
        PointerSystem? ptr = Engine.GetSystem<PointerSystem>();
        if (ptr is null) return;
        if (pressed is not null && !pressed.IsActiveAndEnabled) Cancel();

        foreach (PointerEvent e in ptr.Events)
        {
            if (e.Kind == PointerEventKind.Down)
            {
                Cancel();
                Graphic? top = HitTest(e.Position);
                Focus(top is null ? null : Above<InputField>(top));
                Button? b = top is null ? null : Above<Button>(top);
                if (b is not null && b.Interactable) pressed = b;
            }
            else if (e.Kind == PointerEventKind.Up && pressed is not null)
            {
                Button b = pressed;
                bool over = IsOver(b, e.Position);
                Cancel();
                if (over) b.Click();
            }
        }
        if (pressed.IsAlive()) pressed.IsPressed = ptr.IsHeld && IsOver(pressed, ptr.Position);
    }

    private bool IsOver(Button button, Vector2 screenPoint)
    {
        Graphic? g = HitTest(screenPoint);
        return g is not null && Above<Button>(g) == button;
    }

    /// <summary>Types <paramref name="text"/> at the end of the focused input field.</summary>
    public void TypeText(string text)
    {
        if (FocusedField.IsAlive() && FocusedField.IsActiveAndEnabled) FocusedField.Content += text;
    }

    /// <summary>Removes the last character of the focused input field.</summary>
    public void Backspace()
    {
        if (FocusedField.IsAlive() && FocusedField.IsActiveAndEnabled && FocusedField.Content.Length > 0)
            FocusedField.Content = FocusedField.Content[..^1];
    }

    /// <summary>A disabled button stops being pressed and a disabled field loses the focus.</summary>
    public override void OnComponentDisabled(Component component)
    {
        if (component == pressed) Cancel();
        if (component == FocusedField) Focus(null);
    }

    private Vector2 PointerPosition => Engine.GetSystem<PointerSystem>()?.Position ?? Vector2.Zero;

    private void Focus(InputField? field)
    {
        if (FocusedField.IsAlive()) FocusedField.IsFocused = false;
        FocusedField = field is not null && field.IsActiveAndEnabled ? field : null;
        if (FocusedField is not null) FocusedField.IsFocused = true;
    }

    private void Cancel()
    {
        if (pressed.IsAlive()) pressed.IsPressed = false;
        pressed = null;
    }

    /// <summary>The first active, enabled <typeparamref name="T"/> on the graphic's object or above it, up to its canvas.</summary>
    private static T? Above<T>(Graphic g) where T : Component
    {
        for (Transform? t = g.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } c && c.IsActiveAndEnabled) return c;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }
}
