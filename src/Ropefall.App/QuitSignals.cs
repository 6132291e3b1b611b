using System.Runtime.InteropServices;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.App;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the game the way closing its window does: the host finishes the frame, delivers
/// the quit report (the save file and the preferences are written) and the App exits with 128 plus the signal's
/// number, as a process ended by it would. A second signal, while the game is still quitting, ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile int received;

    public QuitSignals(GameEngine engine)
    {
        Listen(PosixSignal.SIGINT, 2, engine);
        Listen(PosixSignal.SIGTERM, 15, engine);
    }

    /// <summary>The exit code for the signal that ended the run; null when none came.</summary>
    public int? ExitCode => received == 0 ? null : 128 + received;

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in registrations) r.Dispose();
        registrations.Clear();
    }

    private void Listen(PosixSignal signal, int number, GameEngine engine)
    {
        try
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // The first signal asks the game to quit; the default action of a second one ends the process.
                if (received != 0) return;
                received = number;
                context.Cancel = true;
                engine.RequestQuit();
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // This platform cannot deliver the signal: nothing to listen to.
        }
    }
}
