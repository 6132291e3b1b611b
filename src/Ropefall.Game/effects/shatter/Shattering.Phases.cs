using System.Collections;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Effects.Shatter;

public sealed partial class Shattering
{
    private bool reportedUnready;

    /// <summary>
    /// Each frame: during the build-up the support follows this object and the shards gather; during an explosion
    /// (support shown) the shards follow the pieces, or without physics the objects' pose (the support following this
    /// object); the shard mesh is rewritten.
    /// </summary>
    protected override void OnTick()
    {
        if (bCreationEnCours && hSupport is not null)
        {
            PlaceSupport();
            UpdateT2fApparition();
            UpdateMesh_fromT2f();
        }
        if (bExplosionEnCours && hSupport is { ActiveSelf: true })
        {
            // Shards on the pose are written in this object's frame: the support goes with it, so they show on the
            // objects even when this object moves. Shards on the pieces stay in the frame the explosion started in.
            if (!bPhys_Active) PlaceSupport();
            UpdatePhysElts();
            UpdateMesh_fromT2f();
        }
    }

    /// <summary>Explodes with physics (<see cref="Explode(int)"/> with 0) and hides the objects.</summary>
    public void Explode()
    {
        Explode(0);
        ShowOriginal(false);
    }

    /// <summary>
    /// Shows the shards on the objects' current pose and starts their disappearance over
    /// <see cref="FadeOutDuration"/>. <paramref name="nType"/> 0 hands them to the physics pieces, which are
    /// activated and fly from the next frame; any other value keeps them on the objects' pose. The objects are not
    /// hidden here. Before set-up, or after a set-up that failed, it is an error line (once) and does nothing.
    /// </summary>
    public void Explode(int nType)
    {
        if (hSupport is null)
        {
            if (!reportedUnready) Log.Error($"{SceneObject.Path}: Shattering: cannot explode before it is set up");
            reportedUnready = true;
            return;
        }
        bExplosionEnCours = true;
        PlaceSupport();
        UpdatePhysElts();
        UpdateMesh_fromT2f();
        hSupport.SetActive(true);
        StartRoutine(Disparition(FadeOutDuration));
        if (nType != 0) return;
        bPhys_Active = true;
        foreach (SceneObject piece in tPhys_elts) piece.SetActive(true);
    }

    /// <summary>
    /// Ends an explosion: the pieces stop (at rest) and go inactive, every shard is back at full size on the objects'
    /// current pose and each piece on its root shard, and the support is hidden. The objects stay hidden until
    /// <see cref="ShowOriginal"/> shows them.
    /// </summary>
    public void ResetExplosion()
    {
        if (hSupport is null) return;
        bExplosionEnCours = false;
        PlaceSupport();
        bPhys_Active = false;
        foreach (SceneObject piece in tPhys_elts)
        {
            // A piece leaves the world keeping its velocity; it must not fly off with it at the next explosion.
            if (piece.GetComponent<RigidBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            piece.SetActive(false);
        }
        foreach (List<tri2faces> shards in trisSubMeshes)
            foreach (tri2faces shard in shards) shard.SetScale(Vector3.One);
        hSupport.SetActive(false);
        UpdatePhysElts();
        UpdateMesh_fromT2f();
    }

    /// <summary>
    /// Shows (<paramref name="visible"/> true) or hides the objects by their materials: hiding saves every slot's
    /// material, over all objects in order (mesh renderer, else skinned renderer), and puts "Invisible" there; hiding
    /// hidden objects changes nothing. Showing puts the saved materials back; with nothing ever saved it changes nothing.
    /// </summary>
    public void ShowOriginal(bool visible)
    {
        if (Models.Length == 0) return;
        int slots = 0;
        foreach (SceneObject? model in Models)
            if (model is not null && SourceRenderer(model) is { } r) slots += r.MaterialCount;

        if (visible)
        {
            if (tMatsOriginels is null) return;
            bRenduInvisible = false;
            int at = 0;
            foreach (SceneObject? model in Models)
            {
                if (model is null || SourceRenderer(model) is not { } r) continue;
                Material?[] mats = r.Materials;
                for (int i = 0; i < mats.Length; i++, at++)
                    if (at < tMatsOriginels.Length) mats[i] = tMatsOriginels[at];
                r.Materials = mats;
            }
            return;
        }

        if (bRenduInvisible || hInvisibleMat is null) return;
        tMatsOriginels = new Material?[slots];
        bRenduInvisible = true;
        int slot = 0;
        foreach (SceneObject? model in Models)
        {
            if (model is null || SourceRenderer(model) is not { } r) continue;
            Material?[] mats = r.Materials;
            for (int i = 0; i < mats.Length; i++, slot++)
            {
                tMatsOriginels[slot] = mats[i];
                mats[i] = hInvisibleMat;
            }
            r.Materials = mats;
        }
    }

    /// <summary>
    /// Timed routine: drives <see cref="nProgressionDisparition"/> from 0 to 1 over <paramref name="nDelai"/> seconds
    /// of game time, then resets the explosion.
    /// </summary>
    public IEnumerator Disparition(float nDelai)
    {
        float t0 = Time.GameTime;
        while (Time.GameTime - t0 < nDelai)
        {
            nProgressionDisparition = MathUtil.Clamp01((Time.GameTime - t0) / nDelai);
            yield return null;
        }
        nProgressionDisparition = 1f;
        ResetExplosion();
    }

    /// <summary>
    /// Timed routine: drives <see cref="nProgressionApparition"/> from 0 to 1 over <paramref name="nDelai"/> seconds
    /// of game time, then ends the build-up: the shards go and the objects are shown in their place.
    /// </summary>
    public IEnumerator Apparition(float nDelai)
    {
        float t0 = Time.GameTime;
        while (Time.GameTime - t0 < nDelai)
        {
            nProgressionApparition = MathUtil.Clamp01((Time.GameTime - t0) / nDelai);
            yield return null;
        }
        nProgressionApparition = 1f;
        bCreationEnCours = false;
        hSupport?.SetActive(false);
        ShowOriginal(true);
    }

    private void PlaceSupport() => hSupport!.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);

    private static Renderer? SourceRenderer(SceneObject model) =>
        (Renderer?)model.GetComponent<MeshRenderer>() ?? model.GetComponent<SkinnedMeshRenderer>();
}
