using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Tweening;
using Ropefall.Game.Character;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Objects;

/// <summary>
/// A spring pad. A character that lands on it stops walking, the pad's top (child 0) squashes to half height in
/// 0.1 s and springs back in 0.2 s, and then the character is launched with the velocity change <see cref="Force"/>
/// and plays its jump. Each collider is launched at most once; several launches can run at the same time.
/// </summary>
public class Jumper : ZoneBase
{
    /// <summary>Velocity change given to the launched body, in metres per second (world). Default zero.</summary>
    public Vector3 Force;

    /// <summary>Seconds of the squash.</summary>
    internal const float SquashSeconds = 0.1f;

    /// <summary>Seconds of the spring back.</summary>
    internal const float SpringSeconds = 0.2f;

    /// <summary>One launch in progress: the pad, the body it launches and that body's character.</summary>
    private sealed record Capture(Jumper Pad, RigidBody Body, CharacterBase Character);

    protected internal override void TriggerEnter(Collider other)
    {
        if (!RecordFirstEntry(other)) return;
        RigidBody? body = other.SceneObject.GetComponent<RigidBody>();
        if (body is null) return;
        CharacterBase? character = other.SceneObject.GetComponent<CharacterBase>();
        if (character is null) return;

        character.SetMoveActive(false);
        if (Transform.ChildCount == 0)
        {
            Log.Error($"{SceneObject.Path}: Jumper: no pad top (child 0) to squash");
            return;
        }
        var capture = new Capture(this, body, character);
        Transform top = Transform.GetChild(0);
        Tween.ScaleY(top, 0.5f, SquashSeconds)
            .OnComplete(() => Tween.ScaleY(top, 1f, SpringSeconds).OnComplete(() => Launch(capture)));
    }

    private static void Launch(Capture c)
    {
        if (c.Body.IsAlive()) c.Body.AddForce(c.Pad.Force, ForceMode.VelocityChange);
        if (c.Pad.IsAlive()) AudioSvc.Instance.PlayEvent(c.Pad.Transform, PathDefine.JumpSound);
        if (c.Character.IsAlive())
        {
            c.Character.SetMoveActive(true);
            c.Character.Jump();
        }
        Log.Debug("给你个力快飞起来");
    }
}
