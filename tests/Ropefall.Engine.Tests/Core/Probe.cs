namespace Ropefall.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "";

    private void Note(string hook) => Journal.Add(Label.Length > 0 ? $"{Label}.{hook}" : hook);

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnTick() => Note("tick");
    protected internal override void OnPhysicsTick() => Note("physics");
    protected internal override void OnDisabled() => Note("disable");
    protected internal override void OnDestroyed() => Note("destroy");
}

/// <summary>A component whose chosen hook throws "boom" every time it runs, counting the calls.</summary>
internal sealed class Thrower : Component
{
    public string Hook = "tick";
    public int Calls;

    private void Boom(string hook)
    {
        if (hook != Hook) return;
        Calls++;
        throw new InvalidOperationException("boom");
    }

    protected internal override void OnTick() => Boom("tick");
    protected internal override void OnPhysicsTick() => Boom("physics");
    protected internal override void OnEnabled() => Boom("enable");
}

/// <summary>A system whose physics step throws "stuck" every step.</summary>
internal sealed class StuckSystem : EngineSystem
{
    public int Steps;

    public override void PhysicsStep(float dt)
    {
        Steps++;
        throw new InvalidOperationException("stuck");
    }
}
