namespace Ropefall.Engine;

/// <summary>Application-wide settings and requests of the current engine.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 lets the host decide.</summary>
    public static int TargetFrameRate
    {
        get => Engine.RequireCurrent().TargetFrameRate;
        set => Engine.RequireCurrent().TargetFrameRate = value;
    }

    /// <summary>The persistent data folder: the per-user data folder of the OS, or the one given on the command line.</summary>
    public static string PersistentDataPath => Engine.RequireCurrent().DataDirectory;

    /// <summary>
    /// True while the picture is held back until what it shows first is built (see <see cref="Engine.HoldsPicture"/>).
    /// </summary>
    public static bool HoldsPicture
    {
        get => Engine.RequireCurrent().HoldsPicture;
        set => Engine.RequireCurrent().HoldsPicture = value;
    }

    /// <summary>
    /// True while frames advance by exactly 1/60 s whatever time they take (see <see cref="Engine.SteadyFrames"/>).
    /// </summary>
    public static bool SteadyFrames
    {
        get => Engine.RequireCurrent().SteadyFrames;
        set => Engine.RequireCurrent().SteadyFrames = value;
    }

    /// <summary>Asks the host to stop; the quit report is delivered before it exits.</summary>
    public static void Quit() => Engine.RequireCurrent().RequestQuit();
}
