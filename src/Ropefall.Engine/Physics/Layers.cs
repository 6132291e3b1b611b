namespace Ropefall.Engine.Physics;

/// <summary>The current engine's layer and tag table (<see cref="LayerSettings"/>), as static calls.</summary>
public static class Layers
{
    private static LayerSettings Settings => LayerSettings.Get(Engine.RequireCurrent());

    /// <inheritdoc cref="LayerSettings.Configure(IReadOnlyList{string?}, IEnumerable{string}, IEnumerable{ValueTuple{string, string}})"/>
    public static void Configure(IReadOnlyList<string?> layerNames, IEnumerable<string> tags,
        IEnumerable<(string A, string B)>? ignoredPairs = null) => Settings.Configure(layerNames, tags, ignoredPairs);

    /// <summary>Replaces the table; the pairs that do not collide are given by layer number.</summary>
    public static void Configure(IReadOnlyList<string?> layerNames, IEnumerable<string> tags, IEnumerable<(int A, int B)> ignoredLayerPairs) =>
        Settings.Configure(layerNames, tags, ignoredLayerPairs);

    /// <inheritdoc cref="LayerSettings.NameToLayer"/>
    public static int NameToLayer(string name) => Settings.NameToLayer(name);

    /// <inheritdoc cref="LayerSettings.LayerToName"/>
    public static string LayerToName(int layer) => Settings.LayerToName(layer);

    /// <inheritdoc cref="LayerSettings.GetCollision"/>
    public static bool GetCollision(int layerA, int layerB) => Settings.GetCollision(layerA, layerB);

    /// <inheritdoc cref="LayerSettings.SetCollision"/>
    public static void SetCollision(int layerA, int layerB, bool collide) => Settings.SetCollision(layerA, layerB, collide);

    /// <inheritdoc cref="LayerSettings.Tags"/>
    public static IReadOnlyList<string> Tags => Settings.Tags;
}
