namespace Ropefall.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Most clip passes whose events one frame may fire (a huge step only fires its last passes).</summary>
    private const int MaxEventPasses = 64;

    private Playback? current;
    private Playback? next;

    // A playback let go at the end of a transition, for the next transition to take up: an animated body changes
    // state every second or so, and each new playback would be garbage.
    private Playback? spare;
    private AnimatorTransition? transition;
    private float transitionElapsed;

    private sealed class Playback
    {
        public Playback(AnimatorState state, double time) => Restart(state, time);

        public AnimatorState State { get; private set; } = null!;

        /// <summary>Clip seconds played since the state was entered (plus the entry offset); grows past the clip's end.</summary>
        public double Time { get; set; }

        public double PreviousTime { get; set; }

        /// <summary>True until the first advance: events at the entry time fire then.</summary>
        public bool Fresh { get; set; }

        /// <summary>Plays <paramref name="state"/> from clip time <paramref name="time"/>, as a new playback would.</summary>
        public void Restart(AnimatorState state, double time)
        {
            State = state;
            Time = time;
            PreviousTime = time;
            Fresh = true;
        }

        public double Normalized => Time / State.CycleLength;

        public double PreviousNormalized => PreviousTime / State.CycleLength;

        public bool Loops => State.Clip is { Loop: true, Length: > 0f };

        /// <summary>Where in the clip the pose is taken, in seconds.</summary>
        public float ClipTime
        {
            get
            {
                AnimationClip? c = State.Clip;
                if (c is null || c.Length <= 0f) return 0f;
                if (Loops)
                {
                    double t = Time % c.Length;
                    return (float)(t < 0 ? t + c.Length : t);
                }
                return (float)Math.Clamp(Time, 0.0, c.Length);
            }
        }
    }

    private void ResetRuntime()
    {
        ResetParameters();
        ClearBindings();
        next = null;
        transition = null;
        AnimatorState? entry = controller?.EntryState;
        current = entry is null ? null : new Playback(entry, 0.0);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds of game time, takes at most one transition, then poses.</summary>
    private void Step(float dt)
    {
        if (current is null) return;
        Advance(current, dt);
        if (!IsActiveAndEnabled) return; // an event handler switched us off
        if (next is not null)
        {
            Advance(next, dt);
            if (!IsActiveAndEnabled) return;
            // An event handler may have jumped to a state of its own (Play), which ends the cross-fade.
            if (next is not null && transition is not null)
            {
                transitionElapsed += dt * speed;
                if (transitionElapsed >= transition.Duration - 1e-6f)
                {
                    spare = current;
                    current = next;
                    next = null;
                    transition = null;
                }
            }
        }
        else
        {
            TryTransition();
            if (!IsActiveAndEnabled) return;
        }
        Pose();
        RaisePosed();
    }

    private void Advance(Playback pb, float dt)
    {
        pb.PreviousTime = pb.Time;
        pb.Time += (double)dt * SpeedOf(pb.State);
        bool inclusive = pb.Fresh;
        pb.Fresh = false;
        if (pb.State.Clip is { Events.Count: > 0 } clip) FireEvents(clip, pb.PreviousTime, pb.Time, inclusive, pb.Loops);
    }

    private void TryTransition()
    {
        Playback from = current!;
        foreach (AnimatorTransition t in controller!.AnyStateTransitions)
        {
            if (t.Destination == from.State.Name && !t.CanTransitionToSelf) continue;
            if (!Ready(t, from)) continue;
            Begin(t);
            return;
        }
        foreach (AnimatorTransition t in from.State.Transitions)
        {
            if (!Ready(t, from)) continue;
            Begin(t);
            return;
        }
    }

    private bool Ready(AnimatorTransition t, Playback from)
    {
        foreach (AnimatorCondition c in t.Conditions)
            if (!Holds(c)) return false;
        return t.ExitTime is not float exit || ExitReached(from, exit);
    }

    /// <summary>
    /// True once the state has played to the exit time; for a looping state and an exit time below 1, during the part
    /// of every pass after that point (or when this frame stepped over it).
    /// </summary>
    private static bool ExitReached(Playback pb, float exit)
    {
        double now = pb.Normalized;
        if (now < exit - 1e-6) return false;
        if (!pb.Loops || exit >= 1f) return true;
        double frac = now - Math.Floor(now);
        if (frac >= exit - 1e-6) return true;
        return Math.Floor(now - exit + 1e-6) > Math.Floor(pb.PreviousNormalized - exit + 1e-6);
    }

    private void Begin(AnimatorTransition t)
    {
        ConsumeTriggers(t);
        AnimatorState? to = controller!.FindState(t.Destination);
        if (to is null)
        {
            ReportOnce("to " + t.Destination, $"a transition leads to \"{t.Destination}\", which is not a state");
            return;
        }
        // Only here and at the end of a transition is a playback let go or taken up: no advance is under way then, so
        // none that an event handler is inside can be reused under its feet.
        Playback pb = spare ?? new Playback(to, 0.0);
        spare = null;
        pb.Restart(to, t.Offset * to.CycleLength);
        if (t.Duration <= 0f)
        {
            spare = current;
            current = pb;
        }
        else
        {
            spare = next;
            next = pb;
            transition = t;
            transitionElapsed = 0f;
        }
        Advance(pb, 0f); // events at the entry time fire in the frame the state is entered
    }

    private void FireEvents(AnimationClip clip, double from, double to, bool inclusive, bool loops)
    {
        if (to < from || (to == from && !inclusive)) return;
        float length = clip.Length;
        long firstPass = 0, lastPass = 0;
        if (loops)
        {
            firstPass = (long)Math.Floor(from / length);
            lastPass = (long)Math.Floor(to / length);
            firstPass = Math.Max(firstPass, lastPass - MaxEventPasses);
        }
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            double start = pass * (double)length;
            foreach (AnimationEventKey e in clip.Events)
            {
                double at = start + Math.Min(e.Time, length);
                if (at > to) continue;
                if (at < from || (at == from && !inclusive)) continue;
                Dispatch(e);
                if (!IsActiveAndEnabled) return;
            }
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> EventTakers = new();

    /// <summary>True when the component type overrides the animation event hook.</summary>
    private static bool TakesEvents(Type type) => EventTakers.GetOrAdd(type, static t =>
    {
        System.Reflection.MethodInfo? m = t.GetMethod(nameof(OnAnimationEvent),
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            new[] { typeof(string), typeof(int) });
        return m is not null && m.DeclaringType != typeof(Component);
    });

    private void Dispatch(AnimationEventKey e)
    {
        using PooledSnapshot<Component> receivers = SceneObject.SnapshotComponents();
        bool heard = false;
        foreach (Component c in receivers.Items)
        {
            if (c.IsDestroyed || !TakesEvents(c.GetType())) continue;
            heard = true;
            Engine.Call(c, e, static (x, ev) => x.OnAnimationEvent(ev.Operation, ev.Argument), "animation event");
        }
        if (!heard)
            ReportOnce("event " + e.Operation, $"no component here takes the animation event \"{e.Operation}\"");
    }
}
