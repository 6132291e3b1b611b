using Raylib_cs;
using Ropefall.Engine.Audio;
using Ropefall.Engine.Input;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;
using static Raylib_cs.Raylib;
using Font = Ropefall.Engine.UI.Font;
using Image = Raylib_cs.Image;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// Runs an engine in a resizable window: each frame it sets the screen to the letterboxed portrait picture, runs the
/// engine's frame up to drawing, draws (sky, 3D, UI, and the stats overlay while it is on: F3 switches it), then ends
/// the frame. Pointer, keys, sound and typed text come from the window. While frames have no time to spare, the window
/// runs a frame behind the game, so that the rasteriser and the game work at the same time (see
/// <see cref="FrameOverlap"/>).
/// </summary>
public static class RaylibHost
{
    /// <summary>
    /// Runs until the window closes, the game quits (<see cref="Engine.RequestQuit"/>, from any thread) or the frame
    /// limit is reached, then delivers the quit report and writes the preference store; returns 0, or 1 when a
    /// screenshot could not be written.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no display (see <see cref="DisplayProblem"/>), the
    /// screenshot cannot be written where asked (see <see cref="ScreenshotProblem"/>), or the window or its OpenGL 3.3
    /// context could not be opened.</exception>
    public static int Run(Engine engine, RaylibHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.ScreenshotPath is { } shot && ScreenshotProblem(shot) is { } badShot) throw new InvalidOperationException(badShot);
        if (DisplayProblem() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        engine.MakeCurrent();
        float? fixedDt = options.FixedDeltaTime ?? (options.ScreenshotPath is not null ? 1f / 60f : null);

        SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the edge filter smooths the 3D picture for a fraction of what it costs a software rasteriser.
        SetConfigFlags(ConfigFlags.ResizableWindow);
        WindowPlacement? remembered = options.RememberPlacement ? WindowPlacement.Remembered() : null;
        InitWindow(remembered?.Width ?? options.WindowWidth, remembered?.Height ?? options.WindowHeight, options.Title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened: no display, or no OpenGL 3.3.");
        SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetExitKey(KeyboardKey.Null);
        if (remembered is { } was) Place(was.PlaceOn(Monitors()));
        SetIcon(options.IconPath ?? FindContentFile(options.ContentRoot, IconName));
        WindowPlacement? placement = options.RememberPlacement ? Current() : null;

        RaylibAudioBackend? audio = options.Audio ? OpenAudio() : null;
        if (audio is not null) AudioSystem.Get(engine).Backend = audio;
        var pointer = new RaylibPointerSource();
        engine.RequireSystem<PointerSystem>().Source = pointer;
        var keys = new RaylibKeySource();
        if (engine.GetSystem<KeyboardSystem>() is { } keyboard) keyboard.Source = keys;
        string? fontFile = FindDefaultFont(options.ContentRoot);
        var renderer = new RaylibRenderer(fontFile);
        var stats = new RunStats(engine);
        var overlay = new StatsOverlay(fontFile) { Visible = options.ShowStats };
        Action<StatsFigures> refreshOverlay = overlay.Refresh;
        Task<string?>? startUp = options.StartUpWork;

        var overlap = new FrameOverlapPolicy(options.FrameOverlap);
        int result = 0, frames = 0;
        bool minimised = false, pictureShown = false;
        double lastUpdateAt = GetTime(), budget = 0;

        // One step of the game: the screen and input as the window has them, the update, and the 3D pass made ready.
        Frame Advance()
        {
            // Zero leaves the frames unpaced; the engine asks for its rate, 60 a second when it names none.
            budget = options.Uncapped ? 0 : 1.0 / (engine.TargetFrameRate > 0 ? engine.TargetFrameRate : 60);
            if (IsWindowMinimized() != minimised)
            {
                minimised = !minimised;
                engine.ReportPause(minimised);
            }

            Letterbox box = Letterbox.Fit(GetScreenWidth(), GetScreenHeight(), 9, 16);
            engine.ScreenState.Set(box.Width, box.Height, box.Width, box.Height);
            pointer.Box = box;
            keys.Typing = engine.GetSystem<UiSystem>()?.FocusedField is not null;
            Typing(engine);

            double now = GetTime();
            float dt = fixedDt ?? Math.Clamp((float)(now - lastUpdateAt), 1e-4f, 0.1f);
            lastUpdateAt = now;
            engine.Update(dt);
            frames++;
            if (engine.GetSystem<KeyboardSystem>()?.WasPressed(Key.F3) == true) overlay.Visible = !overlay.Visible;
            bool last = options.MaxFrames is { } max && frames >= max;
            bool held = engine.HoldsPicture && frames <= MaxHeldFrames && !last;
            if (!held) renderer.Prepare(engine, box);
            return new Frame(frames, box, held, last);
        }

        // A frame's picture into the edge filter's texture, handed to the rasteriser; then the frame's end.
        void DrawPicture(Frame frame)
        {
            if (!frame.Held) renderer.DrawPicture(engine, frame.Box);
            engine.EndFrame();
        }

        try
        {
            // While frames overlap, each step runs ahead of the window: a frame whose picture is drawn (and handed to
            // the rasteriser) but not yet shown, and the one after it, already advanced. Both null when each frame
            // advances, is drawn and is shown in turn.
            Frame? drawn = null, advanced = null;
            while (!WindowShouldClose() && !engine.QuitRequested)
            {
                double frameStart = GetTime();
                BeginDrawing();
                if (drawn is null)
                {
                    Frame now = advanced ?? Advance();
                    advanced = null;
                    DrawPicture(now);
                    drawn = now;
                }
                Frame frame = drawn.Value;
                drawn = null;

                // The letterbox bars; a picture that fills the window covers every pixel of it anyway, and a clear of
                // its own would cost the rasteriser one more pass over the window.
                if (!FillsWindow(frame.Box)) ClearBackground(new Raylib_cs.Color(18, 22, 34, 255));
                if (frame.Held) DrawHeld(engine, frame.Box);
                else renderer.Present(frame.Box);
                overlay.Draw(frame.Box);
                if (frame.Last && options.ScreenshotPath is not null && !Screenshot(options.ScreenshotPath, frame.Box)) result = 1;
                Rlgl.DrawRenderBatchActive();

                // Overlapping: the next frame's picture is drawn while the rasteriser filters this one, and the frame
                // after it advances while that picture is rasterised. The swap below waits for both.
                double overlapped = 0;
                if (overlap.Overlapping && !frame.Last && !engine.QuitRequested)
                {
                    if (advanced is null) PollInputEvents();
                    Frame next = advanced ?? Advance();
                    DrawPicture(next);
                    drawn = next;
                    advanced = null;
                    if (!next.Last)
                    {
                        // Input read now shows with the frame after next.
                        PollInputEvents();
                        double before = GetTime();
                        advanced = Advance();
                        overlapped = GetTime() - before;
                    }
                }
                SwapScreenBuffer();
                if (!frame.Held && !pictureShown)
                {
                    pictureShown = true;
                    Log.Debug($"window: first picture at frame {frame.Number}, {SinceProcessStart():0} ms after the process started");
                }
                if (startUp is { IsCompleted: true }) startUp = EndStartUpWork(startUp);
                stats.Sample(engine, refreshOverlay);
                FollowFullScreen(engine);
                // The window as the player left it: not while it fills the screen or is folded away.
                if (options.RememberPlacement && !minimised && !IsWindowState(ConfigFlags.BorderlessWindowMode) && !engine.FullScreen)
                    placement = Current();
                if (frame.Last) break;

                double busy = GetTime() - frameStart;
                if (busy < budget) WaitTime(budget - busy);
                // The input of a frame that did not overlap is read as late as can be: right before its update.
                if (drawn is null && advanced is null) PollInputEvents();
                overlap.FrameEnded(busy, overlapped, budget);
            }
            engine.ReportQuit();
            placement?.Remember();
            Preferences.Save();
        }
        finally
        {
            // A run that ends before the start-up work does waits for it, so that it can clear up after itself.
            if (startUp is not null) EndStartUpWork(startUp);
            overlay.Dispose();
            renderer.Dispose();
            if (audio is not null)
            {
                AudioSystem.Get(engine).Backend = new SilentAudioBackend();
                audio.Dispose();
                CloseAudioDevice();
            }
            CloseWindow();
        }
        return result;
    }

    /// <summary>
    /// Fills the display with the window (borderless, at the display's size) or gives the window back, as the game
    /// asks through <see cref="Engine.FullScreen"/>.
    /// </summary>
    private static void FollowFullScreen(Engine engine)
    {
        if (engine.FullScreen != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
    }

    /// <summary>Logs what ended the start-up work, if anything did (it never faults); null, the work being over.</summary>
    private static Task<string?>? EndStartUpWork(Task<string?> work)
    {
        if (work.GetAwaiter().GetResult() is { } problem) Log.Warning(problem);
        return null;
    }

    /// <summary>Wall-clock milliseconds since the operating system started this process (to about 10 ms on Linux).</summary>
    private static double SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>True when <paramref name="box"/> is the whole window, with no bars beside or above it.</summary>
    private static bool FillsWindow(Letterbox box) =>
        box is { X: 0, Y: 0 } && box.Width == GetScreenWidth() && box.Height == GetScreenHeight() && box.Width > 0 && box.Height > 0;

    /// <summary>A frame whose game has advanced: its number, where its picture goes, and whether it is held or the run's last.</summary>
    private readonly record struct Frame(int Number, Letterbox Box, bool Held, bool Last);

    /// <summary>Frames a held picture (<see cref="Engine.HoldsPicture"/>) may stay held: three seconds.</summary>
    private const int MaxHeldFrames = 180;

    /// <summary>While the picture is held, only the main camera's background colour fills it.</summary>
    private static void DrawHeld(Engine engine, Letterbox box)
    {
        Rendering.Color c = Camera.FindMain(engine)?.BackgroundColor ?? new Rendering.Color(0.07f, 0.09f, 0.13f);
        DrawRectangle(box.X, box.Y, box.Width, box.Height, RaylibConvert.ToRaylib(c));
    }

    /// <summary>
    /// False on Linux when no window can be opened, where trying would only crash: DISPLAY names an X display that does
    /// not answer, or neither DISPLAY nor WAYLAND_DISPLAY is set. True elsewhere.
    /// </summary>
    public static bool HasDisplay => DisplayProblem() is null;

    /// <summary>
    /// Why no window can be opened here, in words for an error line; null when one can (see <see cref="HasDisplay"/>).
    /// On Linux the X display that DISPLAY names is opened and closed again to find out.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x))
            return XDisplay.CanOpen(x) ? null : $"cannot open the display \"{x}\" that DISPLAY names: no X server answers there";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display to open a window on (DISPLAY is not set); xvfb-run gives one";
    }

    /// <summary>
    /// Why a screenshot cannot be written to <paramref name="path"/>, in words for an error line; null when it can. The
    /// folder must already exist: none is created.
    /// </summary>
    public static string? ScreenshotProblem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"cannot write the screenshot {full}: it is a folder";
        string? folder = Path.GetDirectoryName(full);
        if (folder is null) return $"cannot write the screenshot {full}: it names no file";
        // The first folder on the way that is not there (or is a file) is the one to name.
        string missing = folder;
        for (string? up = Path.GetDirectoryName(missing); up is not null && !Directory.Exists(up); up = Path.GetDirectoryName(up)) missing = up;
        if (Directory.Exists(missing)) return null;
        return File.Exists(missing)
            ? $"cannot write the screenshot {full}: {missing} is a file, not a folder"
            : $"cannot write the screenshot {full}: there is no folder {missing}";
    }

    private static void Typing(Engine engine)
    {
        UiSystem? ui = engine.GetSystem<UiSystem>();
        if (ui?.FocusedField is null) return;
        for (int c = GetCharPressed(); c > 0; c = GetCharPressed()) ui.TypeText(char.ConvertFromUtf32(c));
        if (IsKeyPressed(KeyboardKey.Backspace) || IsKeyPressedRepeat(KeyboardKey.Backspace)) ui.Backspace();
    }

    /// <summary>Writes the picture (without the letterbox bars) as a PNG.</summary>
    private static bool Screenshot(string path, Letterbox box)
    {
        Rlgl.DrawRenderBatchActive();
        Image img = LoadImageFromScreen();
        float sx = img.Width / (float)GetScreenWidth(), sy = img.Height / (float)GetScreenHeight();
        ImageCrop(ref img, new Rectangle(box.X * sx, box.Y * sy, box.Width * sx, box.Height * sy));
        string full = Path.GetFullPath(path);
        bool ok = ScreenshotProblem(full) is null && ExportImage(img, full);
        UnloadImage(img);
        if (ok) Log.Info($"screenshot: {full}");
        else Log.Error($"{full}: the screenshot could not be written.");
        return ok;
    }

    private static RaylibAudioBackend? OpenAudio()
    {
        if (!SoundDeviceLikely())
        {
            Log.Info("audio: no sound device found; the game runs silently.");
            return null;
        }
        SetTraceLogLevel(TraceLogLevel.None);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Info("audio: the sound device could not be opened; the game runs silently.");
        return null;
    }

    /// <summary>On Linux, a sound card or a sound server socket; elsewhere assume a device and let the open decide.</summary>
    private static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime is not null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>The window icon's file in the content folder.</summary>
    public const string IconName = "Sprites/Icon.png";

    /// <summary>Every monitor's place on the desktop, the window's own first (where a window is centred).</summary>
    private static List<WindowPlacement> Monitors()
    {
        var list = new List<WindowPlacement>();
        int count = GetMonitorCount(), current = GetCurrentMonitor();
        for (int i = 0; i < count; i++)
        {
            System.Numerics.Vector2 at = GetMonitorPosition(i);
            var m = new WindowPlacement((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
            if (m.Width <= 0 || m.Height <= 0) continue;
            if (i == current) list.Insert(0, m);
            else list.Add(m);
        }
        return list;
    }

    private static WindowPlacement Current()
    {
        System.Numerics.Vector2 at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    private static void Place(WindowPlacement p)
    {
        if (p.Width != GetScreenWidth() || p.Height != GetScreenHeight()) SetWindowSize(p.Width, p.Height);
        SetWindowPosition(p.X, p.Y);
    }

    /// <summary>Gives the window the icon in <paramref name="path"/>; a file that cannot be used is one error line.</summary>
    private static void SetIcon(string? path)
    {
        if (path is null || !File.Exists(path)) return;
        Image icon = LoadImage(path);
        unsafe
        {
            if (icon.Data == null)
            {
                Log.Error($"{path}: the window icon could not be read; the window goes without one");
                return;
            }
        }
        ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(icon);
        UnloadImage(icon);
    }

    private static string? FindDefaultFont(string? contentRoot) => FindContentFile(contentRoot, Font.DefaultName + ".ttf");

    /// <summary>A file of the content folder: in <paramref name="contentRoot"/>, or the nearest "content" above the program or the working folder.</summary>
    private static string? FindContentFile(string? contentRoot, string rel)
    {
        if (contentRoot is not null) return Path.Combine(contentRoot, rel);
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "content", rel);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }
}
