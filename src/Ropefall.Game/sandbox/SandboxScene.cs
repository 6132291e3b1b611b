namespace Ropefall.Game.Sandbox;

/// <summary>
/// One scene of the sandbox: a name to open it by (<c>--sandbox rope</c>), a line saying what to look at, and the
/// code that puts its objects on the sandbox stage.
/// </summary>
public sealed class SandboxScene
{
    private readonly Action<SandboxStage> build;

    public SandboxScene(string name, string summary, Action<SandboxStage> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sandbox scene needs a name.", nameof(name));
        Name = name;
        Summary = summary;
        this.build = build;
    }

    /// <summary>The name the App opens it by, and the name of the loaded scene.</summary>
    public string Name { get; }

    /// <summary>One line: what the scene shows and what to judge in it.</summary>
    public string Summary { get; }

    /// <summary>Puts the scene's objects on <paramref name="stage"/>.</summary>
    public void Build(SandboxStage stage) => build(stage);

    public override string ToString() => Name;
}
