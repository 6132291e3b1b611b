namespace Ropefall.Engine.Audio;

/// <summary>A sound file (content "ResAudios/…", .wav or .ogg). The window host decodes it; here only its length is read.</summary>
public sealed class AudioClip
{
    /// <summary>
    /// A clip at content path <paramref name="path"/>, read from <paramref name="filePath"/> (null for one made in
    /// code), lasting <paramref name="length"/> seconds (negative when unknown).
    /// </summary>
    public AudioClip(string path, string? filePath, float length)
    {
        Path = path;
        Name = path[(path.LastIndexOf('/') + 1)..];
        FilePath = filePath;
        Length = length;
    }

    /// <summary>The asset's own name: the last part of its path, without folders ("click" for "ResAudios/click").</summary>
    public string Name { get; }

    /// <summary>Content path without extension ("ResAudios/click").</summary>
    public string Path { get; }

    /// <summary>The file on disk, or null for a clip made in code.</summary>
    public string? FilePath { get; }

    /// <summary>Duration in seconds; negative when unknown.</summary>
    public float Length { get; }

    /// <summary>A clip for a .wav or .ogg file; reads its length from the file's headers.</summary>
    public static AudioClip FromFile(string path, string filePath) => new(path, filePath, AudioFileInfo.ReadLength(filePath));

    /// <inheritdoc/>
    public override string ToString() => $"AudioClip \"{Name}\" ({Length:0.00} s)";
}
