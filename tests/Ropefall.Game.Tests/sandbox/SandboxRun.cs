using System.Numerics;
using Ropefall.Engine.Input;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Sandbox;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>
/// A sandbox scene booted headless as `--sandbox NAME --headless` boots it, on a fresh data folder, with its first
/// frame (the scene build) already run. Frames are 1/60 s.
/// </summary>
internal sealed class SandboxRun : IDisposable
{
    public SandboxRun(string scene, int width = 540, int height = 960)
    {
        Engine = SandboxBoot.Create(scene, TestEngine.Options(width, height));
        Engine.Run(1);
    }

    public GameEngine Engine { get; }

    public Camera Camera => Camera.FindMain(Engine) ?? throw new InvalidOperationException("the sandbox scene has no camera");

    public float Now => Engine.GameTime;

    public IReadOnlyList<string> Errors => Engine.Errors();

    /// <summary>Every rigid body of the scene.</summary>
    public List<RigidBody> Bodies => Engine.FindComponents<RigidBody>();

    public void Run(int frames) => Engine.Run(frames);

    public void RunSeconds(float seconds) => Engine.RunSeconds(seconds);

    /// <summary>Runs <paramref name="seconds"/> of frames, calling <paramref name="sample"/> after each one.</summary>
    public void RunSeconds(float seconds, Action sample)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(TestEngine.Frame);
            sample();
        }
    }

    /// <summary>The screen position (pixels, origin bottom-left) of a world point.</summary>
    public Vector2 Screen(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Plays <paramref name="script"/> (times relative to now) through the pointer.</summary>
    public void Pointer(Func<ScriptedPointer, float, ScriptedPointer> script)
    {
        Engine.MakeCurrent();
        Ropefall.Engine.Input.Pointer.SetSource(script(new ScriptedPointer(), Now));
    }

    public void Dispose()
    {
        Engine.Dispose();
    }
}
