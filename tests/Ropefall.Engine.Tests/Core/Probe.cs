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

internal sealed class Thrower : Component
{
    public int Ticks;

    protected internal override void OnTick()
    {
        Ticks++;
        throw new InvalidOperationException("boom");
    }
}
