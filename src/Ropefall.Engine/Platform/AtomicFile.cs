using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ropefall.Engine;

/// <summary>
/// File writes that never leave a half-written file behind and never write through a link someone put in the way. The
/// text goes to a new file beside the target, under a name that no other writer uses ("GameData.json.4711-9f3a1c07.tmp":
/// the process id and a random part), created only where nothing stands yet; it is flushed to the disk, and only then
/// moved over the target in one step. Any failure on the way removes the new file and leaves the target as it was.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary files.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Suffix of a copy kept aside by <see cref="KeepAside"/>.</summary>
    public const string KeptSuffix = ".bad";

    /// <summary>Most copies <see cref="KeepAside"/> keeps of one file: "x.bad", then "x.bad.2" up to this number.</summary>
    public const int MaxKeptCopies = 100;

    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no BOM) to <paramref name="path"/>, creating its folder.</summary>
    /// <exception cref="IOException">The file could not be written; it is as it was before.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WriteAllText(string path, string text)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        byte[] bytes = Utf8.GetBytes(text);
        string temp = WriteNew(() => $"{full}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{RandomNumberGenerator.GetHexString(8, lowercase: true)}{TempSuffix}", 16, bytes);
        try
        {
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/> (what was read from <paramref name="path"/>) in a new file beside it, at the first
    /// of "x.bad", "x.bad.2", "x.bad.3"... (up to <see cref="MaxKeptCopies"/>) where nothing stands: an older copy is
    /// never overwritten and a link there is never followed. The copy is flushed to the disk; one that could not be
    /// written whole is removed again. Returns the path of the copy.
    /// </summary>
    /// <exception cref="IOException">No copy could be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static string KeepAside(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        int n = 0;
        return WriteNew(() => ++n == 1 ? full + KeptSuffix : $"{full}{KeptSuffix}.{n.ToString(CultureInfo.InvariantCulture)}", MaxKeptCopies, bytes.ToArray());
    }

    /// <summary>
    /// Removes what earlier writes to <paramref name="path"/> left behind when the game was stopped in the middle of
    /// one: regular files at the temporary names of processes that are no longer running, and at "x.tmp", the one
    /// name older versions used. Links and folders at those names are not the game's and are left alone. Never throws.
    /// </summary>
    public static void ClearLeftovers(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (dir is null || !Directory.Exists(dir)) return;
            string name = Path.GetFileName(full);
            foreach (string entry in Directory.EnumerateFileSystemEntries(dir, name + "*" + TempSuffix))
            {
                string leftover = Path.GetFileName(entry);
                bool ours = leftover == name + TempSuffix
                    || (leftover.Length > name.Length + 1 + TempSuffix.Length && leftover[name.Length] == '.'
                        && IsAbandoned(leftover[(name.Length + 1)..^TempSuffix.Length]));
                if (ours && FileKinds.Of(entry, followLinks: false) == FileKind.Regular) File.Delete(entry);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers are untidy, not harmful: they never stand in the way of a write.
        }
    }

    /// <summary>True for the middle of a temporary name ("4711-9f3a1c07") whose process is not running.</summary>
    private static bool IsAbandoned(string middle)
    {
        int dash = middle.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || !int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    /// <summary>
    /// Creates a new file at the first name <paramref name="nextName"/> gives where nothing stands (trying at most
    /// <paramref name="tries"/> names), writes <paramref name="bytes"/> and flushes them to the disk. Returns its path.
    /// </summary>
    private static string WriteNew(Func<string> nextName, int tries, byte[] bytes)
    {
        string name = "";
        for (int i = 0; i < tries; i++)
        {
            name = nextName();
            FileStream stream;
            try
            {
                // CreateNew fails on anything standing at the name, a link included, so nothing is ever written through one.
                stream = new FileStream(name, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew,
                    Access = FileAccess.Write,
                    Share = FileShare.None,
                    BufferSize = 0,
                });
            }
            catch (IOException) when (FileKinds.Exists(name))
            {
                continue;
            }
            try
            {
                using (stream)
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                return name;
            }
            catch (ArgumentOutOfRangeException ex)
            {
                // The runtime reports a file that may grow no further (EFBIG) as a length out of range.
                DeleteQuietly(name);
                throw new IOException("the file may not grow that large here (a file size limit, or a full file system)", ex);
            }
            catch
            {
                DeleteQuietly(name);
                throw;
            }
        }
        throw new IOException($"every name tried for a new file beside it is taken (the last was {Path.GetFileName(name)})");
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the caller reports the failure that brought us here.
        }
    }
}
