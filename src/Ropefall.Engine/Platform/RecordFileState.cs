namespace Ropefall.Engine;

/// <summary>How a read of a <see cref="RecordFile"/> went.</summary>
public enum RecordFileState
{
    /// <summary>There is no file: a first launch.</summary>
    Missing,

    /// <summary>The file's bytes were read.</summary>
    Read,

    /// <summary>Something stands there that could not be read as the file; it is left as it is.</summary>
    Unreadable,
}
