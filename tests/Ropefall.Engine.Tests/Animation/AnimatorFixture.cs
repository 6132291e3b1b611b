/*
 * Builds the small scene that the animation tests drive and logs the events it receives. The Rig
 * constructor links the objects, puts the log and the animator on the root, and then parses the
 * controller JSON. Tests advance time through Run or RunSeconds and read poses, state and events
 * back from the properties. The engine belongs to the caller: Rig keeps a reference and does not
 * dispose it.
 */
using Ropefall.Engine.Animation;

namespace Ropefall.Engine.Tests.Animation;

/// <summary>A character-like rig: "Actor" with "rig:Hips/rig:Spine" below it and an animator on the root.</summary>
internal sealed class Rig
{
    public const string File = "content/Test.json";

    public Rig(Engine engine, string controllerJson, Func<string, AnimationClip?>? loadClip = null)
    {
        Engine = engine;
        Root = new SceneObject("Actor");
        Hips = new SceneObject("rig:Hips");
        Hips.Transform.SetParent(Root.Transform);
        Spine = new SceneObject("rig:Spine");
        Spine.Transform.SetParent(Hips.Transform);
        Events = Root.AddComponent<EventLog>();
        Animator = Root.AddComponent<Animator>();
        // Track paths start below Root, so they read "rig:Hips/rig:Spine" without "Actor".
        Animator.Controller = AnimatorController.Parse(controllerJson, "Test", File, loadClip);
    }

    public Engine Engine { get; }
    public SceneObject Root { get; }
    public SceneObject Hips { get; }
    public SceneObject Spine { get; }
    public Animator Animator { get; }
    public EventLog Events { get; }

    public string? State => Animator.CurrentStateName;

    public void Run(int frames) => Engine.Run(frames);

    public void RunSeconds(float s) => Engine.RunSeconds(s);
}

/// <summary>Records every animation event its object receives, with the game time.</summary>
internal sealed class EventLog : Component
{
    public readonly List<(string Operation, int Argument, float Time)> Heard = new();

    /// <summary>
    /// Stamps the entry with the game time at delivery, which lets a test tell in which frame an
    /// event fired.
    /// </summary>
    protected internal override void OnAnimationEvent(string operation, int argument) =>
        Heard.Add((operation, argument, Time.GameTime));
}
