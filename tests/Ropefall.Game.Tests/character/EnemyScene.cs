using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Character;

/// <summary>
/// The shipped enemy template standing on a long flat floor (top at y = 0, 240 m along X), with helpers that add the
/// shipped actor, walls and the shipped patrol zone. Frames are 1/60 s.
/// </summary>
internal sealed class EnemyScene : IDisposable
{
    public EnemyScene(Vector3 feet, float yaw = 180f)
    {
        Engine = GameStage.ContentEngine();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(240f, 1f, 10f);
        Enemy = Place<Enemy>("character/Enemy", feet, yaw);
    }

    public GameEngine Engine { get; }

    public Enemy Enemy { get; }

    public Transform Mount(bool left) => left ? Enemy.leftTf! : Enemy.rightTf!;

    /// <summary>The shipped actor standing with its feet at <paramref name="feet"/>, facing the camera.</summary>
    public Actor AddActor(Vector3 feet) => Place<Actor>("character/Actor", feet, 180f);

    /// <summary>A static wall, 3 m high and 0.2 m thick, standing on the floor at <paramref name="x"/>.</summary>
    public static SceneObject Wall(float x, string layer)
    {
        var wall = new SceneObject("Wall") { Layer = Layers.NameToLayer(layer) };
        wall.Transform.Position = new Vector3(x, 1.5f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 3f, 2f);
        return wall;
    }

    /// <summary>The shipped patrol zone with its root on the floor at <paramref name="at"/>, <paramref name="width"/> wide.</summary>
    public EnemyMoveZone PatrolZone(Vector3 at, float width)
    {
        SceneObject zone = Engine.Resources.Load<Template>("objects/PatrolZone")!.Instantiate(at, Quaternion.Identity);
        zone.Transform.LocalScale = new Vector3(width / 3f, 1f, 1f);
        return zone.GetComponent<EnemyMoveZone>()!;
    }

    /// <summary>The bullets flying now.</summary>
    public Bullet[] Bullets => Engine.FindComponents<Bullet>().ToArray();

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it still does not after <paramref name="seconds"/>.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            if (done()) return true;
            Engine.Run(1);
        }
        return done();
    }

    public void Run(int frames) => Engine.Run(frames);

    public void RunSeconds(float seconds) => Engine.RunSeconds(seconds);

    public void Dispose() => Engine.Dispose();

    private T Place<T>(string path, Vector3 feet, float yaw) where T : Component
    {
        Template template = Engine.Resources.Load<Template>(path)!;
        SceneObject o = template.Instantiate(feet + new Vector3(0f, 0.6f, 0f), Rotations.Euler(0f, yaw, 0f));
        return o.GetComponent<T>()!;
    }
}
