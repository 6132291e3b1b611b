using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;

namespace Ropefall.Game.Tests.Objects;

/// <summary>Records every hit a hazard hands it, in order.</summary>
internal sealed class HitRecorder : Component, IHurt, ITriggerBomb
{
    public readonly List<(string Kind, Vector3 Point, Vector3 Normal)> Hits = new();

    public void Hurt(Vector3 point, Vector3 normal) => Hits.Add(("hurt", point, normal));

    public void TriggerBomb(Vector3 point, Vector3 normal) => Hits.Add(("bomb", point, normal));
}

/// <summary>Small hazards and things to throw at them, built the way their templates are.</summary>
internal static class HazardFixture
{
    /// <summary>
    /// A weightless ball of <paramref name="radius"/> on <paramref name="layer"/>, with a rigid body unless
    /// <paramref name="withBody"/> is false, that records its hits when <paramref name="hurtable"/>.
    /// </summary>
    public static SceneObject Ball(string name, Vector3 at, string layer = "Default", float radius = 0.1f,
        bool withBody = true, bool hurtable = true)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        o.Transform.Position = at;
        if (withBody) o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<SphereCollider>().Radius = radius;
        if (hurtable) o.AddComponent<HitRecorder>();
        return o;
    }

    public static List<(string Kind, Vector3 Point, Vector3 Normal)> Hits(SceneObject o) => o.GetComponent<HitRecorder>()!.Hits;

    /// <summary>
    /// A bomb at <paramref name="at"/>, laid out as its template: a weightless body with a small solid ball, its
    /// trigger and relay on the child "Trigger", and "Bomb/Body", "Bomb/Effect/Smoke", "Bomb/Effect/Flash",
    /// "Bomb/Effect/Spark" below it.
    /// </summary>
    public static Bomb MakeBomb(Vector3 at, float triggerRadius = 0.2f, string? without = null)
    {
        var root = new SceneObject("Bomb");
        root.Transform.Position = at;
        root.AddComponent<RigidBody>().UseGravity = false;
        root.AddComponent<SphereCollider>().Radius = 0.1f;
        SceneObject trigger = Child(root, "Trigger");
        var sphere = trigger.AddComponent<SphereCollider>();
        sphere.Radius = triggerRadius;
        sphere.IsTrigger = true;
        trigger.AddComponent<TriggerEvent>();
        SceneObject model = Child(root, "Bomb");
        foreach (string path in new[] { "Body", "Effect/Smoke", "Effect/Flash", "Effect/Spark" })
        {
            if (path == without) continue;
            SceneObject parent = model;
            foreach (string name in path.Split('/'))
                parent = parent.Transform.Find(name)?.SceneObject ?? Child(parent, name);
        }
        return root.AddComponent<Bomb>();
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
