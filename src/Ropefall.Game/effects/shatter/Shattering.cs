using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Effects.Shatter;

/// <summary>
/// Breaks the visible meshes of its object, or of the objects in <see cref="Models"/>, into their triangles (shards,
/// <see cref="tri2faces"/>), drawn together by one dynamic mesh on a support object of its own ("Support_" + the
/// object's name, at the scene root). Small physics pieces (template "PhysMesh") carry the shards once the object
/// explodes: each piece sits on one randomly chosen root shard, and every other shard rides between its two nearest
/// pieces. <see cref="Explode()"/> throws the shards on the pieces and shrinks them away over
/// <see cref="FadeOutDuration"/>; with <see cref="UseToCreate"/> the object builds itself up from scattered, turning
/// shards at start. While no shards are shown the support is inactive and the objects draw as usual.
/// <para>
/// Set-up is here and in Shattering.Setup.cs, the per-frame shard updates in Shattering.Pose.cs, the explosion, the
/// routines and the hiding of the objects in Shattering.Phases.cs.
/// </para>
/// </summary>
public sealed partial class Shattering : Component
{
    /// <summary>Content path of the physics piece template.</summary>
    public const string PhysMeshPath = "PhysMesh";

    /// <summary>Content path of the material that draws nothing, put on the objects while they are hidden.</summary>
    public const string InvisiblePath = "Invisible";

    // ---- Configuration (set on the component in the scene; the values are the defaults) ----

    /// <summary>The objects whose meshes are shattered; empty (the default) means this component's own object.</summary>
    public SceneObject?[] Models = [];

    /// <summary>Shards are drawn from both sides. Default true.</summary>
    public bool DoubleFace = true;

    /// <summary>Physics pieces per source mesh, halved: at most 2 × meshes × this many pieces. Default 10.</summary>
    public int DensityPhys = 10;

    /// <summary>Seconds the shards take to disappear after an explosion. Default 2.</summary>
    public float FadeOutDuration = 2f;

    /// <summary>Shard scale against the progress (0..1) of the disappearance. Default a straight line from 1 to 0.</summary>
    public AnimationCurve ScaleVariation = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    /// <summary>
    /// Shards between two pieces follow both (true, the default); false puts every shard on its nearest piece.
    /// </summary>
    public bool ApproximateTrianglesMoves = true;

    /// <summary>Play the build-up from shards at start. Default false.</summary>
    public bool UseToCreate;

    /// <summary>Seconds the build-up takes. Default 3.</summary>
    public float CreationDuration = 3f;

    /// <summary>How much of the groups' turn is taken away as the build-up progresses. Default ease-in-out from 0 to 1.</summary>
    public AnimationCurve Creation_SpeedRotationVariation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Shard scale during the build-up. Default a straight line from 0 to 1.</summary>
    public AnimationCurve Creation_ScaleVariation = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Extra distance factor from the centre during the build-up. Default ease-in-out from 1 to 0.</summary>
    public AnimationCurve Creation_DistanceVariation = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);

    /// <summary>Multiplier of <see cref="Creation_DistanceVariation"/>. Default 2: shards start three times as far out.</summary>
    public float Creation_DistanceStart = 2f;

    /// <summary>The point the build-up turns and gathers the shards around; none (default) means this object.</summary>
    public SceneObject? MeshCenter;

    /// <summary>Number of rotation groups of the build-up (at least 1 when <see cref="UseToCreate"/> is set). Default 4.</summary>
    public int nCreationComplexitéRotation = 4;

    // ---- Run-time state ----

    /// <summary>The piece budget, 2 × source meshes × <see cref="DensityPhys"/>; computed by <see cref="Init"/>.</summary>
    public int MaxPhysElements;

    /// <summary>Not used by the effect.</summary>
    public tri2faces[]? tris;

    /// <summary>The shards, one list per source mesh in source order; list index = sub-mesh index of the shard mesh.</summary>
    public List<tri2faces>[] trisSubMeshes = [];

    /// <summary>Total vertex count of the source meshes (for information).</summary>
    public int nbSommets;

    /// <summary>The physics pieces, in creation order; a piece's index is its place here.</summary>
    public List<SceneObject> tPhys_elts = [];

    /// <summary>The support object: it carries the shard mesh and, as children, the pieces.</summary>
    public SceneObject? hSupport;

    /// <summary>The shards follow the physics pieces.</summary>
    public bool bPhys_Active;

    /// <summary>The template of one physics piece ("PhysMesh").</summary>
    public Template? hModelPhys;

    /// <summary>The material that draws nothing ("Invisible").</summary>
    public Material? hInvisibleMat;

    /// <summary>The objects' materials, slot by slot over all objects, saved while they are hidden.</summary>
    public Material?[]? tMatsOriginels;

    /// <summary>The objects are hidden (their slots hold <see cref="hInvisibleMat"/>).</summary>
    public bool bRenduInvisible;

    /// <summary>Progress of the disappearance, 0..1.</summary>
    public float nProgressionDisparition;

    /// <summary>Progress of the build-up, 0..1.</summary>
    public float nProgressionApparition;

    /// <summary>Per non-null source object, in order: its mesh is baked from a skinned renderer.</summary>
    public bool[] tbSkinnedMesh = [];

    /// <summary>The build-up is running.</summary>
    public bool bCreationEnCours;

    /// <summary>An explosion (and its disappearance) is running.</summary>
    public bool bExplosionEnCours;

    /// <summary>Euler angles in degrees of each rotation group of the build-up.</summary>
    public Vector3[] tCreation_MatricesRot = [];

    /// <summary>Read and write access to <see cref="ScaleVariation"/>.</summary>
    public AnimationCurve scaleVariation
    {
        get => ScaleVariation;
        set => ScaleVariation = value;
    }

    /// <summary>Calls <see cref="Init"/>.</summary>
    protected override void OnStart() => Init();

    /// <summary>
    /// Set-up: loads the piece template and the invisible material, collects the source meshes (a mesh filter's own
    /// mesh, or a skinned renderer's current pose baked), makes the shards, the pieces and the shard mesh, and starts
    /// the build-up when <see cref="UseToCreate"/> is set. A missing piece template or material is an error line, and
    /// the set-up stops there.
    /// </summary>
    public void Init()
    {
        hModelPhys = Engine.Resources.LoadShared<Template>(PhysMeshPath);
        hInvisibleMat = Engine.Resources.LoadShared<Material>(InvisiblePath);
        tPhys_elts = [];
        if (hModelPhys is null || hInvisibleMat is null)
        {
            Log.Error($"{SceneObject.Path}: Shattering: no {(hModelPhys is null ? $"object template \"{PhysMeshPath}\"" : $"material \"{InvisiblePath}\"")}; nothing is shattered");
            return;
        }
        if (Models.Length == 0) Models = [SceneObject];
        tbSkinnedMesh = new bool[Models.Length];

        var meshes = new List<Mesh>();
        var transforms = new List<Transform>();
        var placements = new List<Matrix4x4>();
        int j = 0;
        foreach (SceneObject? model in Models)
        {
            if (model is null) continue;
            Transform t = model.Transform;
            Mesh? mesh = null;
            if (model.GetComponent<MeshFilter>() is { } filter) mesh = filter.GetOwnMesh();
            else if (model.GetComponent<SkinnedMeshRenderer>() is { } skinned)
            {
                mesh = BakeInto(j, skinned);
                tbSkinnedMesh[j] = true;
            }
            mesh ??= new Mesh();

            Matrix4x4 placement = tbSkinnedMesh[j]
                ? MathUtil.TRS(t.LocalPosition, t.LocalRotation, Vector3.One)
                : MathUtil.TRS(t.Parent is { } parent ? MathUtil.Scale(t.LocalPosition, parent.LocalScale) : t.LocalPosition,
                    t.LocalRotation, t.LossyScale);
            meshes.Add(mesh);
            transforms.Add(t);
            placements.Add(placement);
            j++;
        }

        MaxPhysElements = 2 * meshes.Count * DensityPhys;
        if (meshes.Count > 0) CreateEclats([.. meshes], [.. transforms], [.. placements]);

        if (!UseToCreate) return;
        MeshCenter ??= SceneObject;
        bRenduInvisible = false;
        ShowOriginal(false);
        bCreationEnCours = true;
        tCreation_MatricesRot = new Vector3[Math.Max(0, nCreationComplexitéRotation)];
        StartRoutine(Apparition(CreationDuration));
        for (int g = 0; g < tCreation_MatricesRot.Length; g++)
            tCreation_MatricesRot[g] = new Vector3(GameRandom.Range(-1600, 1600), GameRandom.Range(-1600, 1600), GameRandom.Range(-1600, 1600));
    }

    /// <summary>Does nothing: a hook for whoever wants to hear that the build-up ended.</summary>
    public void CreationAnimationEnded()
    {
    }

    /// <summary>Does nothing: a hook for whoever wants to hear that the disappearance ended.</summary>
    public void DestructionAnimationEnded()
    {
    }
}
