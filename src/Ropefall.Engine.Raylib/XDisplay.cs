using System.Runtime.InteropServices;
using System.Text;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// Asks the X client library whether a display can be opened. The window library opens the display named by DISPLAY
/// without checking the answer, and crashes when no server answers; asking first lets the host say so instead.
/// </summary>
internal static class XDisplay
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, IntPtr> Opened = new();

    /// <summary>
    /// True when the X display <paramref name="name"/> (":0", "host:1.0") accepts a connection. The first connection
    /// that works stays open while the process lives: an X server started without -noreset (as xvfb-run starts one)
    /// resets when its last client leaves, and a window opened during the reset fails.
    /// </summary>
    public static bool CanOpen(string name)
    {
        lock (Gate)
        {
            if (Opened.ContainsKey(name)) return true;
            try
            {
                IntPtr display = Native.XOpenDisplay(Encoding.UTF8.GetBytes(name + "\0"));
                if (display == IntPtr.Zero) return false;
                Opened[name] = display;
                return true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the X client library the window library cannot open a window on X either.
                return false;
            }
        }
    }

    private static class Native
    {
        [DllImport("libX11.so.6")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern IntPtr XOpenDisplay(byte[] name);

    }
}
