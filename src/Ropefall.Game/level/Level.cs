using Ropefall.Engine;
using Ropefall.Game.Objects;
using Ropefall.Game.Rope;

namespace Ropefall.Game.Level;

/// <summary>
/// The root of every level template: wires the freshly built level up (finds the tutorial hand, starts building every
/// rope and counts the ropes that report ready) and shows the hand when play begins.
/// </summary>
public class Level : Component
{
    /// <summary>The level's cuttable ropes, in the order <see cref="InitLevel"/> found them.</summary>
    public readonly List<CanCutRope> canCutRopes = new();

    /// <summary>How many ropes have reported ready.</summary>
    public int initDoneNum;

    /// <summary>How many rope components <see cref="InitLevel"/> found.</summary>
    public int allRopeNum;

    /// <summary>The level's tutorial hand, or null.</summary>
    public Tutorial? tutorial;

    /// <summary>Prepares the freshly built level: finds the tutorial hand and starts building every active rope.</summary>
    public void InitLevel()
    {
        tutorial = GetComponentInChildren<Tutorial>();
        List<RopeBase> ropes = GetComponentsInChildren<RopeBase>();
        allRopeNum = ropes.Count;
        foreach (RopeBase r in ropes)
        {
            r.Init(OneRopeInitDone);
            if (r is CanCutRope cuttable) canCutRopes.Add(cuttable);
        }
    }

    /// <summary>One rope is ready.</summary>
    public void OneRopeInitDone() => initDoneNum++;

    /// <summary>Play begins: the tutorial hand shows.</summary>
    public void BeginPlay()
    {
        if (tutorial.IsAlive()) tutorial.Show();
    }
}
