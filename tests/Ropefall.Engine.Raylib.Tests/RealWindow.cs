namespace Ropefall.Engine.Raylib.Tests;

/// <summary>Raylib has one window per process: the tests that open one run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class RealWindow
{
    public const string Name = "real window";
}
