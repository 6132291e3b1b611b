using System.Numerics;

namespace Ropefall.Engine.Tweening;

public sealed partial class Tween
{
    /// <summary>
    /// Moves the world position of <paramref name="transform"/> from where it is now to <paramref name="worldTarget"/>
    /// (metres, world frame) over <paramref name="seconds"/>. Dies with the transform's object.
    /// </summary>
    public static Tween Move(Transform transform, Vector3 worldTarget, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Vector3 from = transform.Position;
        return new Tween(transform.SceneObject.Engine, seconds, transform.SceneObject,
            p => transform.Position = Vector3.Lerp(from, worldTarget, p));
    }

    /// <summary>Moves the local position (parent frame, metres) from where it is now to <paramref name="localTarget"/>.</summary>
    public static Tween LocalMove(Transform transform, Vector3 localTarget, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Vector3 from = transform.LocalPosition;
        return new Tween(transform.SceneObject.Engine, seconds, transform.SceneObject,
            p => transform.LocalPosition = Vector3.Lerp(from, localTarget, p));
    }

    /// <summary>Runs the X axis of the local scale from its current value to <paramref name="to"/>; the other axes stay.</summary>
    public static Tween ScaleX(Transform transform, float to, float seconds) => ScaleAxis(transform, 0, to, seconds);

    /// <summary>Runs the Y axis of the local scale from its current value to <paramref name="to"/>; the other axes stay.</summary>
    public static Tween ScaleY(Transform transform, float to, float seconds) => ScaleAxis(transform, 1, to, seconds);

    /// <summary>Runs the Z axis of the local scale from its current value to <paramref name="to"/>; the other axes stay.</summary>
    public static Tween ScaleZ(Transform transform, float to, float seconds) => ScaleAxis(transform, 2, to, seconds);

    /// <summary>Runs the whole local scale from its current value to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Vector3 from = transform.LocalScale;
        return new Tween(transform.SceneObject.Engine, seconds, transform.SceneObject,
            p => transform.LocalScale = Vector3.Lerp(from, to, p));
    }

    /// <summary>
    /// Fades the colour alpha of a material or UI image from its current value to <paramref name="to"/> (0 clear,
    /// 1 opaque). A target that is a component dies with it; link other targets with <see cref="SetLink"/>.
    /// </summary>
    public static Tween Fade(IHasAlpha target, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        float from = target.Alpha;
        var owner = target as EngineObject;
        return new Tween(EngineOf(owner), seconds, owner, p => target.Alpha = from + (to - from) * p);
    }

    /// <summary>
    /// Runs any float from <paramref name="getter"/>'s current value to <paramref name="to"/> through
    /// <paramref name="setter"/>. With an <paramref name="owner"/> the tween dies with it.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float seconds, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        float from = getter();
        return new Tween(EngineOf(owner), seconds, owner, p => setter(from + (to - from) * p));
    }

    /// <summary>Runs any vector from <paramref name="getter"/>'s current value to <paramref name="to"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Vector3 from = getter();
        return new Tween(EngineOf(owner), seconds, owner, p => setter(Vector3.Lerp(from, to, p)));
    }

    /// <summary>
    /// Kills every running tween whose target or link is <paramref name="target"/> (an object, a component, or a transform,
    /// which stands for its object), without callbacks. Returns how many.
    /// </summary>
    public static int KillAll(object target) => Engine.RequireCurrent().GetSystem<TweenSystem>()?.Kill(target) ?? 0;

    private static Tween ScaleAxis(Transform transform, int axis, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        float from = Axis(transform.LocalScale, axis);
        return new Tween(transform.SceneObject.Engine, seconds, transform.SceneObject, p =>
        {
            Vector3 s = transform.LocalScale;
            float v = from + (to - from) * p;
            transform.LocalScale = axis switch
            {
                0 => s with { X = v },
                1 => s with { Y = v },
                _ => s with { Z = v },
            };
        });
    }

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Engine EngineOf(EngineObject? owner) => owner switch
    {
        SceneObject so => so.Engine,
        Component c => c.SceneObject.Engine,
        _ => Engine.RequireCurrent(),
    };
}
