using System.Diagnostics;

namespace Ropefall.Testing;

/// <summary>
/// Things that can stand where one of the player's files belongs and cannot be read as that file, made for real in a
/// test's folder: a named pipe (opening it waits for a writer), a folder with something in it, a link to an endless
/// device, and a file far larger than any record the game writes. Root reads every file whatever its permissions, so a
/// file without read permission has tests of its own (<see cref="NotRootFactAttribute"/>).
/// </summary>
public static class UnreadableEntry
{
    public const string Pipe = "pipe";
    public const string Folder = "folder";
    public const string Device = "device";
    public const string Huge = "huge";

    /// <summary>Every kind, for a theory.</summary>
    public static TheoryData<string> Kinds => new() { Pipe, Folder, Device, Huge };

    /// <summary>Makes an entry of <paramref name="kind"/> at <paramref name="path"/>; the check says it is still there as made.</summary>
    public static Func<bool> Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Pipe:
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                // Opening a pipe to read waits for a writer. One waits here, so that code which opens the pipe reads
                // a small record and goes on instead of hanging the test run; code that refuses the pipe never meets it.
                new Thread(() => FeedPipe(path)) { IsBackground = true }.Start();
                // A pipe has no length and lists as a file; a regular file put in its place would have content.
                return () => File.Exists(path) && new FileInfo(path).Length == 0 && IsPipe(path);
            case Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "keep.txt"), "mine");
                return () => Directory.Exists(path) && File.ReadAllText(Path.Combine(path, "keep.txt")) == "mine";
            case Device:
                File.CreateSymbolicLink(path, "/dev/zero");
                return () => new FileInfo(path).LinkTarget == "/dev/zero";
            case Huge:
                using (var fs = new FileStream(path, FileMode.CreateNew))
                {
                    fs.Write("{\"CurrentLevelNum\":9,\"Coin\":"u8);
                    fs.SetLength(1 << 20);
                }
                return () => new FileInfo(path).Length == 1 << 20 && File.ReadAllBytes(path).AsSpan(0, 20).SequenceEqual("{\"CurrentLevelNum\":9"u8);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "An unreadable entry is a pipe, a folder, a device or a huge file.");
        }
    }

    private static void FeedPipe(string path)
    {
        try
        {
            using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
            writer.Write("{}"u8);
        }
        catch (IOException)
        {
            // The pipe went with the test's folder.
        }
    }

    /// <summary>Sets the POSIX permissions of <paramref name="path"/> (nothing on Windows).</summary>
    public static void SetPermissions(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    private static bool IsPipe(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        string type = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return type == "fifo";
    }
}
