using System.Collections;
using System.Globalization;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;

namespace Ropefall.Game.Shell;

/// <summary>
/// Helpers the whole game leans on: delayed callbacks, random numbers, screen-scale factors against the 1080 × 1920
/// reference screen, list helpers, a money-style number text, bulk setters and a horizontal distance.
/// </summary>
public static partial class Tools
{
    /// <summary>Width of the reference (design) screen, in pixels.</summary>
    public static readonly float StandWidth = 1080f;

    /// <summary>Height of the reference (design) screen, in pixels.</summary>
    public static readonly float StandHeight = 1920f;

    // ---- screen scale ------------------------------------------------------------------------------------------

    /// <summary>Screen width over the reference width.</summary>
    public static float WidthDPI => Screen.Width / StandWidth;

    /// <summary>Screen height over the reference height.</summary>
    public static float HeightDPI => Screen.Height / StandHeight;

    /// <summary>
    /// The screen's height-to-width ratio over the reference screen's: 1 on a 9:16 portrait screen, larger on a
    /// relatively taller one.
    /// </summary>
    public static float WidthHeightDPI => ((float)Screen.Height / Screen.Width) / (StandHeight / StandWidth);

    // ---- delayed callbacks -------------------------------------------------------------------------------------

    /// <summary>
    /// Calls <paramref name="cb"/> once after <paramref name="sec"/> seconds of game time, from a routine hosted by
    /// <paramref name="mono"/>. Returns at once: the callback never runs inside this call, with 0 seconds it runs on a
    /// later frame. It does not run at all if the host is deactivated or destroyed first.
    /// </summary>
    public static void WaitSecondsDoFunc(Component mono, float sec, Action cb) => mono.StartRoutine(WaitCoro(sec, cb));

    /// <summary>The routine of <see cref="WaitSecondsDoFunc"/>: waits <paramref name="sec"/> seconds of game time, then calls <paramref name="cb"/>.</summary>
    public static IEnumerator WaitCoro(float sec, Action cb)
    {
        yield return new WaitSeconds(sec);
        cb();
    }

    // ---- random numbers ----------------------------------------------------------------------------------------

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both included, from the shared generator.</summary>
    public static int RandInt(int min, int max) => GameRandom.Range(min, max + 1);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included, from the shared generator.</summary>
    public static float RandFloat(float min, float max) => GameRandom.Range(min, max);

    // ---- lists -------------------------------------------------------------------------------------------------

    /// <summary>A new list with the array's elements in order.</summary>
    public static List<T> ArrayToList<T>(T[] array)
    {
        var list = new List<T>(array.Length);
        list.AddRange(array);
        return list;
    }

    /// <summary>How many elements are something: neither null nor a destroyed scene object or component.</summary>
    public static int ArrayNoNullNum<T>(T[] array)
    {
        int n = 0;
        foreach (T e in array)
        {
            if (e is null) continue;
            if (e is EngineObject o && !o.IsAlive()) continue;
            n++;
        }
        return n;
    }

    /// <summary>Seed of the generator that <see cref="RandomSort"/> makes for each call.</summary>
    private const int SortSeed = 0;

    /// <summary>
    /// A new list with the same elements in a shuffled order; the input is left as it is. Each element in turn is
    /// inserted at a random index among those already placed, never behind them, so the first element always ends last.
    /// The shuffle uses its own generator with a fixed seed, not the shared one.
    /// </summary>
    public static List<T> RandomSort<T>(List<T> list)
    {
        var rng = new System.Random(SortSeed);
        var result = new List<T>(list.Count);
        foreach (T e in list) result.Insert(rng.Next(0, result.Count), e);
        return result;
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/> to the object of each element, in order.</summary>
    public static void AddCompoments<T>(T[] comps) where T : Component
    {
        foreach (T c in comps) c.SceneObject.AddComponent(typeof(T));
    }

    // ---- numbers -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Money-style text in the current culture: below 1000 (negatives included) the plain number, otherwise thousands
    /// with one decimal and a "k" (1500 gives "1.5k").
    /// </summary>
    public static string NumToMoney(int num) =>
        num < 1000
            ? num.ToString(CultureInfo.CurrentCulture)
            : string.Format(CultureInfo.CurrentCulture, "{0:f1}k", num / 1000f);

    // ---- geometry ----------------------------------------------------------------------------------------------

    /// <summary>Distance between two points over the ground plane, in metres: Y is ignored.</summary>
    public static float DistanceXZ(Vector3 v1, Vector3 v2)
    {
        float dx = v1.X - v2.X, dz = v1.Z - v2.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- bulk setters ------------------------------------------------------------------------------------------

    /// <summary>Enables or disables every collider.</summary>
    public static void SetCollidersState(Collider[] colliders, bool active)
    {
        foreach (Collider c in colliders) c.Enabled = active;
    }

    /// <summary>Makes every collider a trigger (true) or a solid collider (false).</summary>
    public static void SetCollidersTrigger(Collider[] colliders, bool active)
    {
        foreach (Collider c in colliders) c.IsTrigger = active;
    }

    /// <summary>Moves the object of every component to the layer named <paramref name="layerName"/> (a layer of the project settings).</summary>
    public static void SetComponentsLayer<T>(T[] components, string layerName) where T : Component
    {
        foreach (T c in components)
        {
            int layer = Layers.NameToLayer(layerName);
            if (layer < 0) throw new ArgumentException($"There is no layer named \"{layerName}\".", nameof(layerName));
            c.SceneObject.Layer = layer;
        }
    }

    /// <summary>Makes every rigid body kinematic (true) or dynamic (false).</summary>
    public static void SetRigidbodysIsKinematic(RigidBody[] rigs, bool active)
    {
        foreach (RigidBody r in rigs) r.IsKinematic = active;
    }

    /// <summary>Gives every rigid body the same freeze flags.</summary>
    public static void SetRigidbodysConstraints(RigidBody[] rigs, BodyConstraints rigidbodyConstraints)
    {
        foreach (RigidBody r in rigs) r.Constraints = rigidbodyConstraints;
    }

    /// <summary>Turns gravity on or off for every rigid body.</summary>
    public static void SetRigidbodysUseGravity(RigidBody[] rigs, bool active)
    {
        foreach (RigidBody r in rigs) r.UseGravity = active;
    }
}
