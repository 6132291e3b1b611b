using System.Globalization;
using Ropefall.Engine;
using Ropefall.Game.Sandbox;
using Ropefall.Game.Shell;

namespace Ropefall.App;

/// <summary>The App's options, read from its command line.</summary>
public sealed class CommandLine
{
    /// <summary>Frames a headless run lasts when --frames is not given: 10 s of game time.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Frames a screenshot run draws when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>What --help prints, and a bad command line after its error.</summary>
    public static readonly string Usage =
        $"""
        usage: Ropefall [options]

          --size WxH         window size in pixels (default: as the window was last left, at first {EngineOptions.DefaultScreenWidth}x{EngineOptions.DefaultScreenHeight});
                             what is remembered stays as it was; also the screen size of a headless run
          --level N          start at level N (1..{Constant.MaxLevelNum}): sets the saved level before start-up
          --frames N         stop after N frames (headless default {DefaultHeadlessFrames}; in a window, run until it is closed)
          --screenshot FILE  draw the frames in the window, save the last one as a PNG image and quit
                             (default {DefaultScreenshotFrames} frames); FILE ends in .png, in a folder that exists
          --headless         run without a window at exactly 1/60 s per frame, then quit
          --data-dir DIR     keep the save file and preferences in DIR instead of the user data folder
          --sandbox NAME     open the sandbox scene NAME instead of the game; --sandbox list shows the names
          --plan FILE        replay a swipe plan (such as content/plans/Stage1.json): Play is pressed one second
                             after the level shows and the pointer follows the plan; what happens is printed.
                             A headless run ends with the outcome: exit code 0 for a win, 1 otherwise
          --uncapped         in a window, draw frames as fast as they come instead of 60 a second (for measuring)
          --debug-draw       draw diagnostics over the scene: every collider outlined (trigger zones in pink),
                             a cannon's line of fire in red
          --stats            show frame time, fps, draws, triangles, bodies and bytes allocated per frame in a
                             corner of the window (F3 switches it in the window)
          --verbose          also write the game's debug lines to the log (errors and warnings always show)
          --help             show this text

        """;

    /// <summary>Window (or headless screen) width in pixels; null for the default.</summary>
    public int? Width { get; private set; }

    /// <summary>Window (or headless screen) height in pixels; null for the default.</summary>
    public int? Height { get; private set; }

    /// <summary>Level to start at, 1..<see cref="Constant.MaxLevelNum"/>; null keeps the saved one.</summary>
    public int? Level { get; private set; }

    /// <summary>Frames to run; null for the default of the mode.</summary>
    public int? Frames { get; private set; }

    /// <summary>PNG file to write the last frame to; null when not asked.</summary>
    public string? Screenshot { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>Persistent data folder; null for the per-user data folder.</summary>
    public string? DataDir { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Also write the game's debug lines to the log.</summary>
    public bool Verbose { get; private set; }

    /// <summary>In a window, draw as many frames as the machine manages rather than the game's frame rate.</summary>
    public bool Uncapped { get; private set; }

    /// <summary>Draw the diagnostic lines and collider outlines (never in normal play).</summary>
    public bool DebugDraw { get; private set; }

    /// <summary>Show the stats overlay in the window from the start.</summary>
    public bool Stats { get; private set; }

    /// <summary>The word that asks --sandbox for the list of scenes.</summary>
    public const string SandboxList = "list";

    /// <summary>Sandbox scene to open instead of the game, or <see cref="SandboxList"/>; null for the game.</summary>
    public string? Sandbox { get; private set; }
    /// <summary>Swipe plan file to replay; null when not asked.</summary>
    public string? Plan { get; private set; }

    /// <summary>Frames the run lasts: the given number, or the mode's default (null: until the window closes).</summary>
    public int? FramesToRun => Frames ?? (Headless ? DefaultHeadlessFrames : Screenshot is not null ? DefaultScreenshotFrames : null);

    /// <summary>Reads the arguments; on a problem returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    c.Help = true;
                    break;
                case "--headless":
                    c.Headless = true;
                    break;
                case "--verbose":
                    c.Verbose = true;
                    break;
                case "--debug-draw":
                    c.DebugDraw = true;
                    break;
                case "--stats":
                    c.Stats = true;
                    break;
                case "--uncapped":
                    c.Uncapped = true;
                    break;
                case "--size":
                    string? size = Value();
                    if (!TryParseSize(size, out int w, out int h))
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels, such as 540x960 (got {Shown(size)})";
                        return null;
                    }
                    c.Width = w;
                    c.Height = h;
                    break;
                case "--level":
                    string? level = Value();
                    if (!TryParsePositive(level, out int n) || n > Constant.MaxLevelNum)
                    {
                        error = $"--level needs a level number from 1 to {Constant.MaxLevelNum} (got {Shown(level)})";
                        return null;
                    }
                    c.Level = n;
                    break;
                case "--frames":
                    string? frames = Value();
                    if (!TryParsePositive(frames, out int f))
                    {
                        error = $"--frames needs a number of frames, 1 or more (got {Shown(frames)})";
                        return null;
                    }
                    c.Frames = f;
                    break;
                case "--screenshot":
                    string? file = Value();
                    if (string.IsNullOrWhiteSpace(file) || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot needs the name of the PNG file to write, ending in .png (got {Shown(file)})";
                        return null;
                    }
                    c.Screenshot = file;
                    break;
                case "--data-dir":
                    string? dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    c.DataDir = dir;
                    break;
                case "--sandbox":
                    string? scene = Value();
                    if (scene != SandboxList && SandboxScenes.Find(scene) is null)
                    {
                        error = $"--sandbox needs a scene name ({string.Join(", ", SandboxScenes.Names)}) or {SandboxList} (got {Shown(scene)})";
                        return null;
                    }
                    c.Sandbox = scene;
                    break;
                case "--plan":
                    string? plan = Value();
                    if (string.IsNullOrWhiteSpace(plan))
                    {
                        error = "--plan needs the plan file to replay";
                        return null;
                    }
                    c.Plan = plan;
                    break;
                default:
                    error = $"unknown option {arg}";
                    return null;
            }
        }
        if (c.Sandbox is not null && c.Plan is not null)
        {
            error = "--plan replays a level of the game and cannot be combined with --sandbox";
            return null;
        }
        if (c.Sandbox is not null && c.Level is not null)
        {
            error = "--level picks a level of the game and cannot be combined with --sandbox";
            return null;
        }
        if (c.Headless && c.Screenshot is not null)
        {
            error = "--screenshot draws in a window and cannot be combined with --headless";
            return null;
        }
        if (c.Headless && c.Stats)
        {
            error = "--stats shows its figures in the window and cannot be combined with --headless (a headless run prints them at its end)";
            return null;
        }
        if (c.Headless && c.Uncapped)
        {
            error = "--uncapped is about the window's frame rate and cannot be combined with --headless";
            return null;
        }
        return c;
    }

    /// <summary>The engine's set-up for these options: data folder, screen size and debug drawing.</summary>
    public EngineOptions ToEngineOptions()
    {
        return new EngineOptions
        {
            DataDirectory = DataDir is null ? null : Path.GetFullPath(DataDir),
            ScreenWidth = Width ?? EngineOptions.DefaultScreenWidth,
            ScreenHeight = Height ?? EngineOptions.DefaultScreenHeight,
            DebugDraw = DebugDraw,
            Verbose = Verbose,
        };
    }

    private static string Shown(string? value) => value is null ? "nothing" : $"\"{value}\"";

    private static bool TryParsePositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is null) return false;
        string[] parts = text.Split('x', 'X');
        return parts.Length == 2 && TryParsePositive(parts[0], out width) && TryParsePositive(parts[1], out height);
    }
}
