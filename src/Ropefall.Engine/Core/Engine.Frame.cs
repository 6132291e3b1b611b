namespace Ropefall.Engine;

public sealed partial class Engine
{
    /// <summary>Seconds per physics step.</summary>
    public const float FixedStep = 0.02f;

    private double gameTime;
    private double fixedTime;
    private double accumulator;

    /// <summary>Game time in seconds: the sum of scaled frame times.</summary>
    public float GameTime => (float)gameTime;

    internal double PreciseGameTime => gameTime;

    /// <summary>Game time of the current or last fixed step, in seconds.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses the game clock. Default 1.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Number of the current frame, starting at 1 with the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics ticks and the physics step run.</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>Runs one whole frame: <see cref="Update"/> then <see cref="EndFrame"/>.</summary>
    public void Frame(float dt)
    {
        Update(dt);
        EndFrame();
    }

    /// <summary>
    /// Runs a frame up to drawing: scene switch, start hooks, physics steps, input, frame ticks, routines, tweens and
    /// animators. <paramref name="dt"/> is the unscaled frame time in seconds. The engine must be the current one of
    /// the thread (<see cref="MakeCurrent"/>; the hosts do it), since the hooks it runs read the current engine.
    /// </summary>
    /// <exception cref="InvalidOperationException">Another engine, or none, is current.</exception>
    public void Update(float dt)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (current != this)
            throw new InvalidOperationException("An engine runs a frame only while it is the current one: call MakeCurrent first (the hosts do).");
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        gameTime += DeltaTime;

        if (pendingScene is not null) SwitchScene();
        // A scene built in this switch may ask for steady frames: this frame's physics already counts.
        if (SteadyFrames && dt != SteadyFrameTime)
        {
            gameTime -= DeltaTime;
            UnscaledDeltaTime = SteadyFrameTime;
            DeltaTime = SteadyFrameTime * TimeScale;
            gameTime += DeltaTime;
        }
        RunStarts();
        RunPhysics();

        RunSystems(static (x, _) => x.ReadInput(), 0f, "input");

        using (PooledSnapshot<Component> tick = SnapshotTickers())
            foreach (Component c in tick.Items)
                if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.OnTick(), "frame tick");

        RunRoutines();
        RunSystems(static (x, scaled) => x.LateFrame(scaled), DeltaTime, "late frame");
    }

    /// <summary>Ends the frame: destroys what was destroyed during it.</summary>
    public void EndFrame()
    {
        RunDelayedDestroys();
        FlushDestroys();
    }

    private void RunPhysics()
    {
        accumulator += DeltaTime;
        int steps = 0;
        while (accumulator >= FixedStep - 1e-7)
        {
            if (steps == Options.MaxPhysicsStepsPerFrame)
            {
                accumulator = 0;
                break;
            }
            accumulator -= FixedStep;
            fixedTime += FixedStep;
            steps++;
            InPhysicsStep = true;
            try
            {
                using (PooledSnapshot<Component> tick = SnapshotPhysicsTickers())
                    foreach (Component c in tick.Items)
                        if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.OnPhysicsTick(), "physics tick");
                RunSystems(static (x, dt) => x.PhysicsStep(dt), FixedStep, "physics step");
                RunSystems(static (x, _) => x.AfterPhysicsStep(), 0f, "physics reports");
            }
            finally
            {
                InPhysicsStep = false;
            }
        }
    }

    private void RunRoutines()
    {
        // Routines started during this pass wait for a later frame; their first step already ran.
        Routine[] due = System.Buffers.ArrayPool<Routine>.Shared.Rent(Math.Max(allRoutines.Count, 1));
        int count = 0;
        try
        {
            foreach (Routine r in allRoutines)
                if (r.IsDue(this)) due[count++] = r;
            for (int i = 0; i < count; i++)
            {
                Routine r = due[i];
                if (r.IsDone || !r.IsDue(this)) continue;
                StepRoutine(r);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Routine>.Shared.Return(due, clearArray: true);
        }
        allRoutines.RemoveAll(r => r.IsDone);
    }

    internal void StartRoutineNow(Routine r)
    {
        allRoutines.Add(r);
        StepRoutine(r);
    }

    private void StepRoutine(Routine r)
    {
        try
        {
            r.Step(this);
        }
        catch (Exception ex)
        {
            LogHookError(r.Host, "routine", ex);
        }
        if (r.IsDone) r.Host.Routines.Remove(r);
    }

    private readonly List<Routine> allRoutines = new();

    internal void Call(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            LogHookError(c, what, ex);
        }
    }

    internal void Call<TArg>(Component c, TArg arg, Action<Component, TArg> hook, string what)
    {
        try
        {
            hook(c, arg);
        }
        catch (Exception ex)
        {
            LogHookError(c, what, ex);
        }
    }

    /// <summary>Runs one phase of every system, over a copy of the list (a phase may plug in another system).</summary>
    private void RunSystems(Action<EngineSystem, float> phase, float arg, string what)
    {
        using var snapshot = new PooledSnapshot<EngineSystem>(systems);
        foreach (EngineSystem s in snapshot.Items) CallSystem(s, phase, arg, what);
    }

    private void CallSystem(EngineSystem s, Action<EngineSystem> phase, string what) =>
        CallSystem(s, static (x, p) => p(x), phase, what);

    private void CallSystem<TArg>(EngineSystem s, Action<EngineSystem, TArg> phase, TArg arg, string what)
    {
        try
        {
            phase(s, arg);
        }
        catch (Exception ex)
        {
            // A system runs every frame or step: the same failure is reported the first time only.
            string line = $"error: {s.GetType().Name} ({what}): {ex.GetType().Name}: {ex.Message}";
            if (reportedSystemErrors.Add(line)) WriteLog(line);
        }
    }

    private readonly HashSet<string> reportedSystemErrors = new(StringComparer.Ordinal);

    /// <summary>Hooks the engine calls every frame or every fixed step while the component is enabled.</summary>
    private static bool RunsEveryFrame(string what) => what is "frame tick" or "physics tick" or "trigger stay";

    /// <summary>
    /// Reports a hook's exception: once per component for the same failure of the same hook. A hook that runs every
    /// frame or step would fail again at the next one, so its component is switched off as well.
    /// </summary>
    private void LogHookError(Component c, string what, Exception ex)
    {
        string path = c.IsDestroyed ? "(destroyed)" : SafePath(c);
        string line = $"error: {path}: {c.GetType().Name} ({what}): {ex.GetType().Name}: {ex.Message}";
        if (RunsEveryFrame(what) && !c.IsDestroyed && c.Enabled)
        {
            line += "; switched off";
            c.Enabled = false;
        }
        if (!c.NoteReportedError(line)) return;
        WriteLog(line);
        string? frame = ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
        if (frame is not null) WriteLog($"  {frame}");
    }

    private static string SafePath(Component c)
    {
        try
        {
            return c.SceneObject.Path;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}
