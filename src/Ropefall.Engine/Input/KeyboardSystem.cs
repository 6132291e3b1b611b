namespace Ropefall.Engine.Input;

/// <summary>
/// Reads the key source once per frame, in the input phase, so that everything in a frame sees the same presses. A
/// key counts as pressed in the one frame its press was read.
/// </summary>
public sealed class KeyboardSystem : EngineSystem
{
    /// <summary>Runs with the pointer, before the UI and the game's components.</summary>
    public override int Order => -200;

    /// <summary>Where presses come from; null means no keyboard (nothing is ever pressed).</summary>
    public IKeySource? Source { get; set; }

    private readonly HashSet<Key> pressed = new();
    private readonly List<Key> read = new();

    /// <summary>True in the frame <paramref name="key"/> was pressed.</summary>
    public bool WasPressed(Key key) => pressed.Contains(key);

    /// <summary>Takes this frame's presses from <see cref="Source"/>.</summary>
    public override void ReadInput()
    {
        pressed.Clear();
        if (Source is null) return;
        read.Clear();
        Source.Read(read);
        pressed.UnionWith(read);
    }
}
