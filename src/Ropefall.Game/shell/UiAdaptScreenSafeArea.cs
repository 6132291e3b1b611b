using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.UI;

namespace Ropefall.Game.Shell;

/// <summary>
/// Fits a UI panel to the screen's safe area once, when it starts: the panel fills its parent, then its anchors are
/// moved in to the safe area's edges as fractions of the display's native size.
/// </summary>
public sealed class UiAdaptScreenSafeArea : Component
{
    /// <summary>The panel's own layout rectangle; fetched at start.</summary>
    internal LayoutRect? _rectTrans;

    /// <summary>Fetches the layout rectangle and makes the panel fill its parent exactly.</summary>
    public void Init()
    {
        _rectTrans = GetComponent<LayoutRect>()
            ?? throw new InvalidOperationException($"{SceneObject.Path}: UiAdaptScreenSafeArea needs a LayoutRect on its object.");
        _rectTrans.AnchorMin = Vector2.Zero;
        _rectTrans.AnchorMax = Vector2.One;
        _rectTrans.AnchoredPosition = Vector2.Zero;
        _rectTrans.SizeDelta = Vector2.Zero;
    }

    /// <summary>Sets the anchors to the safe area (pixels, origin bottom-left) over the display's native size.</summary>
    public void AdaptAnchorsValue()
    {
        if (_rectTrans is null) throw new InvalidOperationException("UiAdaptScreenSafeArea needs Init before it can fit the panel.");
        float w = Screen.NativeWidth, h = Screen.NativeHeight;
        (float x, float y, float width, float height) = Screen.SafeArea;
        _rectTrans.AnchorMin = new Vector2(x / w, y / h);
        _rectTrans.AnchorMax = new Vector2((x + width) / w, (y + height) / h);
    }

    protected override void OnStart()
    {
        Init();
        AdaptAnchorsValue();
    }
}
