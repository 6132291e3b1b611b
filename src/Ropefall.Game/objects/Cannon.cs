using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Objects;

/// <summary>
/// A cannon that watches along its barrel: when a living character (the actor or an enemy) is the first thing in its
/// line of fire, it fires a shell from the muzzle along the muzzle's forward axis, shows its firing effect for a
/// second, and then stays silent for <see cref="interval"/> seconds. Until then it looks again on every frame. Its
/// parts are the children "Cannon/Barrel/Effect" (the firing effect) and "Cannon/Barrel/Muzzle".
/// </summary>
public class Cannon : Component
{
    /// <summary>How far the cannon sees and its diagnostic line reaches, in metres.</summary>
    public const float Range = 100f;

    /// <summary>Seconds the firing effect shows after a shot.</summary>
    public const float EffectTime = 1f;

    /// <summary>Colour of the diagnostic line along the line of fire (drawn only with debug drawing on).</summary>
    public static readonly Color SightColor = Color.Red;

    /// <summary>The firing effect, "Cannon/Barrel/Effect", found and hidden at start; shown for a second at each shot.</summary>
    public SceneObject? effect;

    /// <summary>The muzzle, "Cannon/Barrel/Muzzle", found at start: shells start at it and fly along its forward axis.</summary>
    public Transform? muzzleTF;

    /// <summary>Seconds of silence after a shot before the cannon aims again. Default 2.</summary>
    public float interval = 2f;

    /// <summary>Game time (seconds) before which the cannon does not aim; 0 at creation.</summary>
    public float nextTime;

    private int sightMask;
    private bool missingReported;

    protected override void OnStart()
    {
        sightMask = LayerMask.GetMask("Human", "Enemy", "Obstacle");
        // Both parts are required: without either the cannon stays unarmed (no muzzle, so it never aims).
        effect = Transform.Find("Cannon/Barrel/Effect")?.SceneObject;
        if (effect is null)
        {
            Log.Error($"{SceneObject.Path}: Cannon: no child \"Cannon/Barrel/Effect\"; the cannon never fires");
            return;
        }
        effect.SetActive(false);
        muzzleTF = Transform.Find("Cannon/Barrel/Muzzle");
        if (muzzleTF is null) Log.Error($"{SceneObject.Path}: Cannon: no child \"Cannon/Barrel/Muzzle\"; the cannon never fires");
    }

    protected override void OnTick()
    {
        if (muzzleTF is null) return;
        DebugDraw.Ray(muzzleTF.Position, muzzleTF.Forward * Range, SightColor);
        if (Time.GameTime >= nextTime) RaycastTarget();
    }

    /// <summary>
    /// Looks along the line of fire for the first collider on "Human", "Enemy" or "Obstacle" within
    /// <see cref="Range"/>; fires when it belongs to a living character.
    /// </summary>
    public void RaycastTarget()
    {
        if (muzzleTF is null) return;
        Vector3 origin = muzzleTF.Position;
        Vector3 forward = muzzleTF.Forward;
        if (!Physics.Raycast(origin, forward, Range, sightMask, out RaycastHit hit)) return;
        // The character on the collider's own object, else on the object of the body the collider belongs to.
        CharacterBase? target = hit.Collider.SceneObject.GetComponent<CharacterBase>()
            ?? hit.Transform.SceneObject.GetComponent<CharacterBase>();
        if (target is null || target.IsDead) return;

        nextTime = Time.GameTime + interval;
        Template? shell = ResSvc.Instance.LoadPrefab(PathDefine.Cannon, true);
        if (shell is null)
        {
            if (!missingReported) Log.Error($"{SceneObject.Path}: Cannon: no shell template \"{PathDefine.Cannon}\"");
            missingReported = true;
        }
        else
        {
            SceneObject fired = shell.Instantiate(origin, Rotations.Euler(0f, 90f, 0f));
            Bullet? bullet = fired.GetComponentInChildren<Bullet>();
            if (bullet is null)
            {
                if (!missingReported) Log.Error($"{SceneObject.Path}: Cannon: the shell \"{PathDefine.Cannon}\" has no Bullet; it stays where it was fired");
                missingReported = true;
            }
            else
            {
                bullet.moveDir = forward;
            }
        }

        if (effect is not null) ShowBurst(effect);
    }

    /// <summary>
    /// Shows the muzzle burst for <see cref="EffectTime"/>. Its own method: the timer's closure would otherwise be made
    /// at every look along the line of fire, that is every frame while nothing is in sight.
    /// </summary>
    private void ShowBurst(SceneObject shown)
    {
        // Shown afresh, so that a shot within a second of the last one bursts too; the first shot's timer still hides it.
        shown.SetActive(false);
        shown.SetActive(true);
        Tools.WaitSecondsDoFunc(this, EffectTime, () =>
        {
            if (shown.IsAlive()) shown.SetActive(false);
        });
    }
}
