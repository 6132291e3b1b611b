using System.Runtime.InteropServices;
using System.Text;

namespace Ropefall.Engine;

/// <summary>What stands at a path in the file system.</summary>
internal enum FileKind
{
    /// <summary>Nothing (or a link that leads nowhere, when links are followed).</summary>
    Missing,

    /// <summary>A regular file.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A symbolic link (only when links are not followed).</summary>
    Link,

    /// <summary>A named pipe: opening it to read waits for a writer.</summary>
    Pipe,

    /// <summary>A character or block device, such as /dev/zero, which can be read without end.</summary>
    Device,

    /// <summary>A socket.</summary>
    Socket,

    /// <summary>Something that is not a folder; whether it is a regular file the platform does not say.</summary>
    File,
}

/// <summary>
/// Tells what stands at a path before it is opened. The runtime tells a folder from a file but not a pipe or a device
/// from a regular file, and opening a pipe waits for a writer while a device can be read without end, so on Linux the
/// kind comes from the system's statx call; elsewhere, or where that call is missing, a non-folder is
/// <see cref="FileKind.File"/>.
/// </summary>
internal static class FileKinds
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;
    private const int ENoEnt = 2;
    private const int ENotDir = 20;

    private static bool statxMissing;

    /// <summary>What stands at <paramref name="path"/>; links are followed unless <paramref name="followLinks"/> is false.</summary>
    /// <exception cref="IOException">The path cannot be looked at (for example, a folder on the way may not be searched).</exception>
    public static FileKind Of(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux() && !statxMissing)
        {
            try
            {
                return OfLinux(path, followLinks);
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
            {
                statxMissing = true;
            }
        }
        return OfManaged(path, followLinks);
    }

    /// <summary>True when anything at all stands at <paramref name="path"/>, a link that leads nowhere included.</summary>
    public static bool Exists(string path)
    {
        try
        {
            return Of(path, followLinks: false) != FileKind.Missing;
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static FileKind OfLinux(string path, bool followLinks)
    {
        byte[] buffer = new byte[StatxSize];
        // The path goes to the system as UTF-8 ending in a zero byte.
        byte[] name = Encoding.UTF8.GetBytes(path + "\0");
        if (Native.Statx(AtFdCwd, name, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENoEnt or ENotDir) return FileKind.Missing;
            throw new IOException($"cannot look at {path} (system error {errno})");
        }
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return type switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.File,
        };
    }

    private static FileKind OfManaged(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!info.Exists) return FileKind.Missing;
        if (followLinks && info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false })
            return FileKind.Missing;
        return FileKind.File;
    }

    private static class Native
    {
        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Statx(int dirFd, byte[] path, int flags, uint mask, byte[] buffer);
    }
}
