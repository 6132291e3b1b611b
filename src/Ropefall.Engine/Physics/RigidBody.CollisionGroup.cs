namespace Ropefall.Engine.Physics;

public sealed partial class RigidBody
{
    private int collisionGroup;

    /// <summary>
    /// Bodies that share a non-zero group never collide with each other (the bones of one ragdoll); they still collide
    /// with everything else the layer matrix allows. 0 means no group. Default 0.
    /// </summary>
    public int CollisionGroup
    {
        get => collisionGroup;
        set
        {
            if (collisionGroup == value) return;
            collisionGroup = value;
            // Contacts made under the old group would keep pushing.
            if (Body is not null) PhysicsWorld.ClearContactsAndWake(Body);
        }
    }
}
