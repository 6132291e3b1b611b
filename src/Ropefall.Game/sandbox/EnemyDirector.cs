using Ropefall.Engine;
using Ropefall.Engine.Input;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Level;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Sandbox only: cuts the enemy scene's actor loose at <see cref="CutAt"/> seconds after the scene began, and lets a
/// click hurt the enemy under it. The sandbox has no level to fail, so the fail that a hurt actor reports is called
/// off at once.
/// </summary>
public sealed class EnemyDirector : Component
{
    /// <summary>Play the timeline. Default true.</summary>
    public bool Autoplay = true;

    /// <summary>Default of <see cref="CutAt"/>, in seconds.</summary>
    public const float DefaultCutAt = 6f;

    /// <summary>Seconds after the scene began at which the actor's rope is cut. Default <see cref="DefaultCutAt"/>.</summary>
    public float CutAt = DefaultCutAt;

    /// <summary>How far from an enemy's body a click may land and still hurt it, in canvas units. Default 70.</summary>
    public float Reach = 70f;

    private float started = -1f;
    private bool cut;

    protected override void OnTick()
    {
        if (started < 0f) started = Time.GameTime;
        if (Autoplay && !cut && Time.GameTime - started >= CutAt)
        {
            cut = true;
            Actor? actor = Engine.FindComponent<Actor>();
            if (actor is not null && !actor.IsRealease) GetComponent<RagdollDirector>()?.SwipeAcrossRopeOf(actor);
        }
        if (Pointer.WasPressed) HurtEnemyUnder();
        if (LevelSys.Instance.IsEnd) LevelSys.Instance.IsEnd = false; // nothing to fail here
    }

    private void HurtEnemyUnder()
    {
        Camera? camera = Camera.Main;
        if (camera is null) return;
        float scale = MathF.Min(Screen.Width / 1080f, Screen.Height / 1920f);
        foreach (Enemy enemy in Engine.FindComponents<Enemy>())
        {
            System.Numerics.Vector3 s = camera.WorldToScreenPoint(enemy.Transform.Position);
            if (System.Numerics.Vector2.Distance(new(s.X, s.Y), Pointer.Position) >= Reach * scale) continue;
            enemy.Hurt(enemy.Transform.Position, enemy.Transform.Position - camera.Transform.Position);
            return;
        }
    }
}
