using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// Hands the GL what has been drawn so far (glFlush, which Raylib does not wrap). A software rasteriser collects a
/// picture's triangles and only starts on them when something needs the result; flushed, its threads draw while the
/// game goes on. Where the GL library cannot be found, flushing does nothing: the picture is still drawn, only later.
/// </summary>
internal static unsafe class GlCommands
{
    private static readonly delegate* unmanaged<void> GlFlush = FindFlush();

    /// <summary>Sends Raylib's pending batch and asks the GL to start on everything drawn so far; returns at once.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush != null) GlFlush();
    }

    private static delegate* unmanaged<void> FindFlush()
    {
        foreach (string name in LibraryNames())
            if (NativeLibrary.TryLoad(name, out nint library) && NativeLibrary.TryGetExport(library, "glFlush", out nint flush))
                return (delegate* unmanaged<void>)flush;
        return null;
    }

    /// <summary>Where each system keeps the GL that Raylib's context comes from.</summary>
    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
}
