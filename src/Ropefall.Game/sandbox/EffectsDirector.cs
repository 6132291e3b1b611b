using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Sandbox only: at <see cref="FirstAt"/> seconds after the scene began, and every <see cref="Period"/> seconds after
/// that, shows the <see cref="Shown"/> objects for <see cref="ShowFor"/> seconds (activating and deactivating them)
/// and makes each of the <see cref="Bursts"/> afresh.
/// </summary>
public sealed class EffectsDirector : Component
{
    /// <summary>An effect template made at a world position, its local +X turned along a direction.</summary>
    public sealed record BurstAt(string Path, Vector3 Position, Vector3 Along);

    /// <summary>Seconds from the scene's start to the first showing. Default 0.3.</summary>
    public float FirstAt = 0.3f;

    /// <summary>Seconds between showings. Default 2.</summary>
    public float Period = 2f;

    /// <summary>Seconds each showing lasts. Default 1, as long as a cannon shows its firing effect.</summary>
    public float ShowFor = 1f;

    /// <summary>Objects shown at each showing and hidden after it; hidden until the first.</summary>
    public List<SceneObject> Shown = new();

    /// <summary>Effects made afresh at each showing.</summary>
    public List<BurstAt> Bursts = new();

    private float started = -1f;
    private int showings;
    private bool showing;

    protected override void OnTick()
    {
        if (started < 0f)
        {
            started = Time.GameTime;
            SetShown(false);
        }
        float t = Time.GameTime - started - FirstAt;
        if (t < 0f) return;
        if (t >= showings * Period)
        {
            showings++;
            SetShown(true);
            foreach (BurstAt b in Bursts) Make(b);
        }
        if (showing && t >= (showings - 1) * Period + ShowFor) SetShown(false);
    }

    private void SetShown(bool value)
    {
        showing = value;
        foreach (SceneObject o in Shown)
            if (!o.IsDestroyed) o.SetActive(value);
    }

    private void Make(BurstAt b)
    {
        Template? template = Engine.Resources.Load<Template>(b.Path);
        if (template is null)
        {
            Log.Error($"sandbox: no effect template \"{b.Path}\"");
            return;
        }
        template.Instantiate(b.Position, Rotations.FromToRotation(Directions.Right, b.Along));
    }
}
