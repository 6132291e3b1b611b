namespace Ropefall.Testing;

/// <summary>
/// A fact about files without read or write permission: root reads and writes every file whatever its permissions, so
/// run as root the test could not fail and is reported as skipped instead.
/// </summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public const string SkipReason = "root may read and write every file, so a permission cannot make one unreadable";

    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = "file permissions are POSIX modes";
        else if (Environment.IsPrivilegedProcess) Skip = SkipReason;
    }
}
