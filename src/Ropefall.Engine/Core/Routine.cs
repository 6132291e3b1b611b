using System.Collections;

namespace Ropefall.Engine;

/// <summary>
/// A timed routine: an enumerator stepped by the engine in the routine phase of each frame. It belongs to its host
/// component and ends without running further when the host is destroyed or its object deactivated.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private double resumeAtTime;
    private long resumeAtFrame;
    private Routine? waitingFor;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        stack.Push(body);
    }

    /// <summary>The component that hosts the routine.</summary>
    public Component Host { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop() => IsDone = true;

    internal bool IsDue(Engine engine)
    {
        if (IsDone) return false;
        if (waitingFor is not null && !waitingFor.IsDone) return false;
        return WaitSeconds.IsOver(engine, resumeAtFrame, resumeAtTime);
    }

    /// <summary>Runs the routine up to its next wait. Exceptions end the routine and are logged by the caller.</summary>
    internal void Step(Engine engine)
    {
        waitingFor = null;
        while (stack.Count > 0)
        {
            if (IsDone) return; // its own code stopped it (host deactivated or destroyed): the outer parts run no further
            IEnumerator top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch
            {
                IsDone = true;
                throw;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    resumeAtFrame = engine.FrameCount + 1;
                    resumeAtTime = 0f;
                    return;
                case WaitSeconds w:
                    // A wait always lasts into a later frame, even for zero seconds.
                    resumeAtFrame = engine.FrameCount + 1;
                    resumeAtTime = engine.PreciseGameTime + w.Seconds;
                    return;
                case Routine other:
                    waitingFor = other;
                    resumeAtFrame = engine.FrameCount + (other.IsDone ? 1 : 0);
                    resumeAtTime = 0f;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    resumeAtFrame = engine.FrameCount + 1;
                    resumeAtTime = 0f;
                    return;
            }
        }
        IsDone = true;
    }
}
