using System.Numerics;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Audio;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
}

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

public interface ILabelled
{
    string Label { get; }
}

/// <summary>A plain record a component keeps by value.</summary>
[Serializable]
public sealed class Tuning
{
    public float Speed = 1f;
    public List<int> Steps = new();
}

/// <summary>A component with a field of every kind content can set.</summary>
public sealed class Holder : Component, ILabelled
{
    public int Count;
    public float Mass = 1f;
    public double Precise;
    public bool Flag;
    public string Label { get; set; } = "";
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Tint;
    public Quaternion Turn = Quaternion.Identity;
    public Mood Mood;
    public Sides Sides;
    public int? Optional;
    public List<float> Weights = new();
    public Vector3[] Points = Array.Empty<Vector3>();
    public SceneObject? Target;
    public Transform? Anchor;
    public Holder? Partner;
    public Marker? Mark;
    public ILabelled? Labelled;
    public List<Transform> Chain = new();
    public Template? Spawn;
    public Tuning Tuning = new();
    public TestAsset? Asset;
    public Color Paint;
    public Ropefall.Engine.Physics.LayerMask Sight;
    public List<Ropefall.Engine.Physics.LayerMask> Masks = new();
    public AnimationCurve? Curve;
    public int ReadOnlyCount => Count;
}

/// <summary>Fields of the engine's own asset kinds.</summary>
public sealed class Looks : Component
{
    public Material? Material;
    public Material?[] Slots = Array.Empty<Material?>();
    public Mesh? Mesh;
    public AudioClip? Clip;
}

/// <summary>A second component type, for "#Type" picks.</summary>
public sealed class Marker : Component
{
    public int Value;
}

/// <summary>Writes down, in its creation hook, what it could see of the hierarchy.</summary>
public sealed class HookWatcher : Component
{
    public Transform? Child;
    public Holder? Other;
    public string Seen = "";
    [NonSerialized] public int Creations; // counts this instance's own hooks: never copied

    protected internal override void OnCreate()
    {
        Creations++;
        string child = Child is null ? "no child" : $"child {Child.SceneObject.Name} under {Child.Parent?.SceneObject.Name}";
        string other = Other is null ? "no other" : $"other mass {Other.Mass}";
        Seen = $"{child}, {other}, {Transform.ChildCount} children, parent {Transform.Parent?.SceneObject.Name ?? "-"}";
    }
}

/// <summary>An asset kind the tests register a loader for.</summary>
public sealed class TestAsset
{
    public string Text = "";
}

/// <summary>Shares its short name with <see cref="Other.Twin"/>.</summary>
public sealed class Twin : Component
{
}

public static class Other
{
    /// <summary>Shares its short name with <see cref="Content.Twin"/>.</summary>
    public sealed class Twin : Component
    {
    }
}
