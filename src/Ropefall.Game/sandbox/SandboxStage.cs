using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The stage of a sandbox scene: the level's camera, sunlight, grass and hills (content "sandbox/Stage"), with a
/// ground collider whose top is at <see cref="GroundTop"/>; and helpers that put simple lit bodies and blocks on it.
/// </summary>
public sealed class SandboxStage
{
    /// <summary>Content path of the stage template.</summary>
    public const string StagePath = "sandbox/Stage";

    /// <summary>Height of the ground's top in metres (world), as in every level.</summary>
    public const float GroundTop = 0.5f;

    private readonly Dictionary<Color, Material> paints = new();

    private SandboxStage(GameEngine engine, SceneObject? root, Camera? camera)
    {
        Engine = engine;
        Root = root;
        Camera = camera;
    }

    public GameEngine Engine { get; }

    /// <summary>The stage object (camera, sun, scenery); null when its template is missing.</summary>
    public SceneObject? Root { get; }

    /// <summary>The stage's main camera; null when the stage template is missing.</summary>
    public Camera? Camera { get; }

    /// <summary>
    /// Builds the stage into the engine's active scene. A missing stage template is logged; the scene is built
    /// without it.
    /// </summary>
    public static SandboxStage Create(GameEngine engine)
    {
        engine.MakeCurrent();
        Template? template = engine.Resources.Load<Template>(StagePath);
        if (template is null)
        {
            Log.Error($"sandbox: no stage template \"{StagePath}\"; the scene has no camera, light or ground");
            return new SandboxStage(engine, null, null);
        }
        SceneObject root = template.Instantiate();
        Camera? camera = root.GetComponentInChildren<Camera>();
        // Screens taller than 9:16 see more height, as the level's camera does.
        if (camera is not null) camera.FieldOfView *= Tools.WidthHeightDPI;
        return new SandboxStage(engine, root, camera);
    }

    /// <summary>A dynamic box of <paramref name="size"/> (metres) and <paramref name="mass"/> (kg) at a world pose.</summary>
    public RigidBody Box(string name, Vector3 position, Vector3 size, float mass, Color color, Quaternion? rotation = null)
    {
        SceneObject o = Block(name, position, size, color, rotation);
        return AddBody(o, mass);
    }

    /// <summary>A dynamic ball of <paramref name="radius"/> (metres) and <paramref name="mass"/> (kg) at a world position.</summary>
    public RigidBody Ball(string name, Vector3 position, float radius, float mass, Color color, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        Paint(o, Mesh.CreateSphere(radius), color);
        o.AddComponent<SphereCollider>().Radius = radius;
        return AddBody(o, mass);
    }

    /// <summary>
    /// A static box of <paramref name="size"/> (metres) at a world pose: a ledge, a slope, a wall; on the named
    /// <paramref name="layer"/> (default "Default") from the moment it is made, so queries see it so at once.
    /// </summary>
    public SceneObject Block(string name, Vector3 position, Vector3 size, Color color, Quaternion? rotation = null, string? layer = null)
    {
        var o = new SceneObject(name);
        if (layer is not null) o.Layer = Layers.NameToLayer(layer);
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        float radius = MathF.Min(0.06f, 0.2f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        Paint(o, Mesh.CreateRoundedCube(size, radius), color);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Gives <paramref name="o"/> a renderer drawing <paramref name="mesh"/> in a plain lit colour.</summary>
    public void Paint(SceneObject o, Mesh mesh, Color color)
    {
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        if (!paints.TryGetValue(color, out Material? m))
        {
            m = new Material("Sandbox/" + color.ToHex(), color) { Gloss = 0.2f, Rim = 0.2f };
            paints[color] = m;
        }
        r.Material = m;
    }

    private static RigidBody AddBody(SceneObject o, float mass)
    {
        RigidBody body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }
}
