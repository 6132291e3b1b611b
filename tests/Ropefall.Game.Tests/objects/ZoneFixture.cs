using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Objects;

namespace Ropefall.Game.Tests.Objects;

/// <summary>Zones as levels build them: the zone component on a root, its trigger box and relay on a child.</summary>
internal static class ZoneFixture
{
    public static T Zone<T>(Vector3 position, Vector3 size, bool relayOnChild = true) where T : ZoneBase, new()
    {
        var root = new SceneObject(typeof(T).Name);
        root.Transform.Position = position;
        SceneObject holder = root;
        if (relayOnChild)
        {
            holder = new SceneObject("Trigger");
            holder.Transform.SetParent(root.Transform, false);
        }
        var box = holder.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        holder.AddComponent<TriggerEvent>();
        return root.AddComponent<T>();
    }

    /// <summary>A weightless ball that can be pushed in and out of zones by hand.</summary>
    public static RigidBody Ball(Vector3 position, string name = "Ball")
    {
        var ball = new SceneObject(name);
        ball.Transform.Position = position;
        var rb = ball.AddComponent<RigidBody>();
        rb.UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        return rb;
    }
}
