using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Effects.Shatter;

/// <summary>
/// The shattering demonstration's timed bomb (no relation to the level's bomb zone): from its start it blinks red
/// through its model's emission colour and pulses in size, faster and faster, for <see cref="nTimer"/> seconds; then it
/// explodes. The blast reaches as far as the largest of the bomb's sphere colliders: it sets off every bomb tagged
/// "Explosif" there, shatters every object tagged "Player" that carries a <see cref="Shattering"/> (hiding it and its
/// first three children), and in the same frame pushes every rigid body within three times that radius outward.
/// The bomb's first child is its visible model; the bomb's scene object carries one or more sphere colliders.
/// </summary>
public sealed class Bombe : Component
{
    /// <summary>Tag of the bombs that a blast sets off.</summary>
    public const string ExplosiveTag = "Explosif";

    /// <summary>Tag of the objects that a blast shatters.</summary>
    public const string ShatteredTag = "Player";

    /// <summary>Fuse time in seconds. Default 3.</summary>
    public float nTimer = 3f;

    /// <summary>Another bomb's blast asks this one to explode at once. Default false.</summary>
    public bool bExploseAnticipe;

    /// <summary>Blink speed setting; nothing reads it. Default 10.</summary>
    public float nVitesseClignotte = 10f;

    /// <summary>Game time in seconds at which the fuse started.</summary>
    public float nMomentActivation;

    /// <summary>The blast force is still to be applied.</summary>
    public bool bExplose;

    /// <summary>The fuse is running. Default true.</summary>
    public bool bActiveTime = true;

    /// <summary>The model's own material instance, which blinks.</summary>
    public Material? hBombeMat;

    /// <summary>Property number of "_EmissionColor".</summary>
    public int EmissionShader;

    /// <summary>Blink phase accumulator. Default 0.</summary>
    public float nTimeCustom;

    /// <summary>The bomb's visible model: its first child.</summary>
    public Transform? hBombeModel;

    /// <summary>The fuse starts: remembers the time, finds the model (first child) and its own material.</summary>
    protected override void OnStart()
    {
        nMomentActivation = Time.GameTime;
        hBombeModel = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        Renderer? renderer = hBombeModel?.SceneObject.GetComponent<Renderer>();
        hBombeMat = renderer?.GetOwnMaterial(0);
        EmissionShader = Material.PropertyToID(Material.EmissionColorProperty);
        if (hBombeModel is null) Log.Error($"{SceneObject.Path}: Bombe: no child to show as the bomb's model");
        else if (renderer is null) Log.Error($"{SceneObject.Path}: Bombe: the model \"{hBombeModel.SceneObject.Name}\" has no renderer to blink");
        if (GetComponent<SphereCollider>() is null) Log.Error($"{SceneObject.Path}: Bombe: no sphere collider, so the blast reaches nothing");
    }

    /// <summary>Runs the fuse and the blink; explodes when the fuse is out or another blast asks; then applies the blast force.</summary>
    protected override void OnTick()
    {
        if (bActiveTime)
        {
            float p = (Time.GameTime - nMomentActivation) / nTimer;
            if (bExploseAnticipe || p >= 1f)
            {
                bActiveTime = false;
                Explosion();
            }
            else
            {
                nTimeCustom += (6.2f * p + 0.8f) * Time.DeltaTime;
                float b = MathUtil.PingPong(nTimeCustom, 0.6f);
                hBombeMat?.SetColor(EmissionShader, new Color(b, 0f, 0f, 1f));
                if (hBombeModel is not null) hBombeModel.LocalScale = (1f + MathUtil.PingPong(0.3f * nTimeCustom, 0.1f)) * Vector3.One;
            }
        }
        if (!bExplose) return;
        bExplose = false;
        float r = BlastRadius();
        float k = Transform.LossyScale.Length();
        Vector3 at = Transform.Position;
        foreach (Collider c in Physics.OverlapSphere(at, 3f * r))
            c.SceneObject.GetComponent<RigidBody>()?.AddExplosionForce(80f * k, at, 3f * r * k, 0.1f * k);
    }

    /// <summary>The explosion: hides the model, switches off the solid sphere colliders and blasts what lies within reach.</summary>
    public void Explosion()
    {
        hBombeModel?.SceneObject.SetActive(false);
        foreach (SphereCollider c in GetComponents<SphereCollider>())
            if (!c.IsTrigger) c.Enabled = false;
        InteractionColliders(Physics.OverlapSphere(Transform.Position, BlastRadius()));
    }

    /// <summary>
    /// The blast on the colliders found, in order: a bomb tagged "Explosif" is set off; an object tagged "Player" with a
    /// <see cref="Shattering"/> explodes with physics, is hidden and loses its first three children (deactivated).
    /// Then the blast force is due, in this same frame tick.
    /// </summary>
    public void InteractionColliders(Collider[] others)
    {
        foreach (Collider c in others)
        {
            SceneObject o = c.SceneObject;
            if (o.Tag == ExplosiveTag && o.GetComponent<Bombe>() is { } other) other.bExploseAnticipe = true;
            if (o.Tag == ShatteredTag && o.GetComponent<Shattering>() is { } shattering)
            {
                shattering.Explode(0);
                shattering.ShowOriginal(false);
                for (int i = 0; i < 3 && i < o.Transform.ChildCount; i++) o.Transform.GetChild(i).SceneObject.SetActive(false);
            }
        }
        bExplose = true;
    }

    /// <summary>Logs "Suppression de la bombe" and destroys the bomb's object.</summary>
    public void Suppression()
    {
        Log.Debug("Suppression de la bombe");
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The largest radius (local, unscaled) among the bomb's sphere colliders, triggers included; 0 without one.</summary>
    private float BlastRadius()
    {
        float r = 0f;
        foreach (SphereCollider c in GetComponents<SphereCollider>()) r = MathF.Max(r, c.Radius);
        return r;
    }
}
