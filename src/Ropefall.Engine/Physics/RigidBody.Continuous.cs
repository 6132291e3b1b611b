namespace Ropefall.Engine.Physics;

public sealed partial class RigidBody
{
    private bool continuousCollision;

    /// <summary>
    /// Sweeps the body's shapes between steps so that a fast small body (a limb falling from height) is stopped at the
    /// surface it meets instead of sinking into it and being thrown back out. Costs extra collision work. Default false.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Body is not null) Body.EnableCcd = value;
        }
    }
}
