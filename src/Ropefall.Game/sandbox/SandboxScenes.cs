namespace Ropefall.Game.Sandbox;

/// <summary>
/// The table of sandbox scenes, for checking physics by eye in the window (<c>--sandbox NAME</c>); each has a headless
/// test that runs it and checks its point.
/// </summary>
public static class SandboxScenes
{
    /// <summary>Every scene, in the order <c>--sandbox list</c> prints them.</summary>
    public static IReadOnlyList<SandboxScene> All { get; } =
    [
        new("rope", "three ropes (1.5, 3 and 4 m) holding weights, the middle one swinging; click or swipe across a rope to tear it",
            RopeSandbox.Build),
        new("ragdoll", "three actors: one cut loose at 1 s, one hurt standing at 2.5 s, one hurt hanging at 3.5 s; swipe to cut, click an actor to hurt it",
            RagdollSandbox.Build),
        new("drop", "an actor dropped limp from 8 m onto the corner of a ledge and the ground, to judge its joints and their limits",
            DropSandbox.Build),
        new("stack", "boxes holding on a gentle slope and sliding down a steep one, a rolling ball, a tower and a spinning rotor, to judge contacts and friction",
            StackSandbox.Build),
        new("effects", "a bomb's fuse sparking; an explosion's flash and smoke and a cannon's firing effect shown 1 s of every 2; blood, goal and confetti bursts",
            EffectsSandbox.Build),
        new("cannon", "a cannon on the ground fires every 2 s at an actor, stood up again after each hit; a cannon on a ledge never fires at an actor behind a crate",
            CannonSandbox.Build),
        new("saw", "a saw on a rope, cut loose at 1 s, runs its circuit down, along the ground through an enemy, up and round; swipe to cut",
            SawSandbox.Build),
        new("skin", "three skinned worms bending through their clips, the middle one blinking red through its emission colour, beside two rigid models",
            SkinSandbox.Build),
        new("fracture", "a stone wall flung apart by a blast at its foot and a crate that falls to pieces, both at 1 s, their cut faces in their inside colours",
            FractureSandbox.Build),
        new("enemy", "two enemies patrolling either side of a hanging actor; at 6 s the rope is cut and both fire sideways at it; swipe to cut sooner, click an enemy to hurt it",
            EnemySandbox.Build),
        new("hazards", "an actor walking into a guillotine, a bomb dropped beside a stone wall, and actors dropped into a pit and onto spikes",
            HazardsSandbox.Build),
        new("shatter", "a worm, a totem and a mushroom build themselves up from shards; bombs drop in at 7.5 s, blink from 9.5 s and blast them into flying shards that shrink away",
            ShatterSandbox.Build),
    ];

    /// <summary>The scene names, in table order.</summary>
    public static IEnumerable<string> Names => All.Select(s => s.Name);

    /// <summary>The scene called <paramref name="name"/> (exact, case-sensitive), or null.</summary>
    public static SandboxScene? Find(string? name) => All.FirstOrDefault(s => s.Name == name);

    /// <summary>One line per scene: its name and what it shows.</summary>
    public static string Describe()
    {
        int width = All.Max(s => s.Name.Length);
        return string.Concat(All.Select(s => $"{s.Name.PadRight(width)}  {s.Summary}\n"));
    }
}
