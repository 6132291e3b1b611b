using Ropefall.Engine;
using Ropefall.Engine.Physics;

namespace Ropefall.Game.Shell;

public static partial class Tools
{
    /// <summary>Enables or disables every collider.</summary>
    public static void SetCollidersState(Collider[] colliders, bool active)
    {
        foreach (Collider c in colliders) c.Enabled = active;
    }

    /// <summary>Makes every collider a trigger (true) or a solid collider (false).</summary>
    public static void SetCollidersTrigger(Collider[] colliders, bool active)
    {
        foreach (Collider c in colliders) c.IsTrigger = active;
    }

    /// <summary>Moves the object of every component to the layer named <paramref name="layerName"/> (a layer of the project settings).</summary>
    public static void SetComponentsLayer<T>(T[] components, string layerName) where T : Component
    {
        foreach (T c in components)
        {
            int layer = Layers.NameToLayer(layerName);
            if (layer < 0) throw new ArgumentException($"There is no layer named \"{layerName}\".", nameof(layerName));
            c.SceneObject.Layer = layer;
        }
    }

    /// <summary>Makes every rigid body kinematic (true) or dynamic (false).</summary>
    public static void SetRigidbodysIsKinematic(RigidBody[] rigs, bool active)
    {
        foreach (RigidBody r in rigs) r.IsKinematic = active;
    }

    /// <summary>Gives every rigid body the same freeze flags.</summary>
    public static void SetRigidbodysConstraints(RigidBody[] rigs, BodyConstraints rigidbodyConstraints)
    {
        foreach (RigidBody r in rigs) r.Constraints = rigidbodyConstraints;
    }

    /// <summary>Turns gravity on or off for every rigid body.</summary>
    public static void SetRigidbodysUseGravity(RigidBody[] rigs, bool active)
    {
        foreach (RigidBody r in rigs) r.UseGravity = active;
    }
}
