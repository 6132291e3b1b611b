namespace Ropefall.Engine;

/// <summary>
/// A small file of the player's that the game reads whole once and replaces whole when it changes (the save file, the
/// preferences), kept so that nothing the player had is lost through it:
/// <list type="bullet">
/// <item>Something that stands at the path but cannot be read as the file (no permission, a folder, a pipe, a device,
/// more than <see cref="MaxBytes"/> bytes, a failing disk) is <see cref="Held"/>: it is never replaced during the run,
/// and the game goes on with what it has in memory.</item>
/// <item>A file that was read but cannot be used as it stands is copied aside (<see cref="KeepAside"/>) before
/// anything replaces it; when no copy can be made, it is held too.</item>
/// <item>Writes go through <see cref="AtomicFile"/>. A failed write is one error line, however often it is tried again
/// before a write succeeds, and never throws.</item>
/// </list>
/// </summary>
public sealed class RecordFile
{
    /// <summary>Largest file read, in bytes: 64 KB, far more than any record the game writes.</summary>
    public const int MaxBytes = 64 * 1024;

    private bool failing;

    /// <summary>The file at <paramref name="path"/>, called <paramref name="what"/> in log lines ("save file").</summary>
    public RecordFile(string path, string what)
    {
        Path = System.IO.Path.GetFullPath(path);
        What = what;
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>What the file is called in log lines.</summary>
    public string What { get; }

    /// <summary>
    /// True while what stands at <see cref="Path"/> is to be left as it is: <see cref="Write"/> writes nothing. Set by
    /// a read that found something it could not read, or by a copy that could not be kept; it ends when nothing stands
    /// at the path any more.
    /// </summary>
    public bool Held { get; private set; }

    /// <summary>
    /// Reads the whole file into <paramref name="bytes"/>. Anything at the path that is not a regular file of at most
    /// <see cref="MaxBytes"/> bytes is refused before it is opened, so a pipe is never waited on and a device never read
    /// without end. When the answer is <see cref="RecordFileState.Unreadable"/>, <paramref name="problem"/> says why and
    /// the file is <see cref="Held"/>. Leftovers of writes that were cut off are cleared first. Never throws.
    /// </summary>
    public RecordFileState Read(out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        AtomicFile.ClearLeftovers(Path);
        try
        {
            switch (FileKinds.Of(Path))
            {
                case FileKind.Missing:
                    return RecordFileState.Missing;
                case FileKind.Folder:
                    return Refuse("it is a folder, not a file", out problem);
                case FileKind.Pipe:
                    return Refuse("it is a named pipe, not a file", out problem);
                case FileKind.Device:
                    return Refuse("it is a device, not a file", out problem);
                case FileKind.Socket:
                    return Refuse("it is a socket, not a file", out problem);
            }
            using var stream = new FileStream(Path, new FileStreamOptions
            {
                Mode = FileMode.Open,
                Access = FileAccess.Read,
                Share = FileShare.ReadWrite,
                BufferSize = 0,
            });
            if (stream.CanSeek && stream.Length > MaxBytes) return Refuse(TooLarge(stream.Length), out problem);
            // Read one byte more than allowed, so a file that grows or has no length of its own is caught too.
            byte[] buffer = new byte[MaxBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxBytes) return Refuse(TooLarge(null), out problem);
            bytes = buffer[..total];
            return RecordFileState.Read;
        }
        catch (UnauthorizedAccessException)
        {
            return Refuse("permission denied", out problem);
        }
        catch (IOException ex)
        {
            return Refuse(Plain(ex), out problem);
        }
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/>, what <see cref="Read"/> gave, in a new file beside this one
    /// (<see cref="AtomicFile.KeepAside"/>) before a record that differs from them replaces it. Returns the copy's
    /// file name; null when none could be made, with the reason in <paramref name="problem"/>, and the file is then
    /// <see cref="Held"/>.
    /// </summary>
    public string? KeepAside(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        try
        {
            return System.IO.Path.GetFileName(AtomicFile.KeepAside(Path, bytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = Plain(ex);
            Held = true;
            return null;
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="text"/> unless it is <see cref="Held"/>. Returns true when written. A
    /// failure is logged as one error line; further failures say nothing more until a write succeeds, which says so.
    /// </summary>
    public bool Write(string text)
    {
        if (Held)
        {
            if (FileKinds.Exists(Path)) return false;
            Held = false;
        }
        try
        {
            AtomicFile.WriteAllText(Path, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!failing) Log.Error($"{Path}: the {What} could not be written ({Plain(ex)}); the game goes on and tries again later");
            failing = true;
            return false;
        }
        if (failing) Log.Info($"{Path}: the {What} is written again");
        failing = false;
        return true;
    }

    /// <summary>An exception's message as it reads inside a log line: without its closing full stop.</summary>
    private static string Plain(Exception ex) => ex.Message.TrimEnd('.', ' ');

    private RecordFileState Refuse(string why, out string problem)
    {
        problem = why;
        Held = true;
        return RecordFileState.Unreadable;
    }

    private static string TooLarge(long? length) =>
        length is long n ? $"it is {n} bytes long, more than the {MaxBytes / 1024} KB the game reads" : $"it is longer than the {MaxBytes / 1024} KB the game reads";
}
