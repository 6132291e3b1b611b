using System.Numerics;

namespace Ropefall.Engine.Animation;

/// <summary>
/// The keys of one transform in a clip: local rotation (as Euler angles or quaternions), local position and local
/// scale, each optional. <see cref="Path"/> names the transform below the animator's object.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>A track without keys for the bone at <paramref name="path"/>.</summary>
    public AnimationTrack(string path) => Path = path;

    /// <summary>"/"-separated child names from the animator's object ("rig:Hips/rig:Spine"); "" is the object itself.</summary>
    public string Path { get; }

    /// <summary>Local rotation keys as Euler degrees (Z, then X, then Y), interpolated angle by angle, so a key step of more than 180° turns the long way.</summary>
    public List<VectorKey> EulerKeys { get; } = new();

    /// <summary>Local rotation keys as quaternions, interpolated along the shortest arc. Used when there are no Euler keys.</summary>
    public List<QuaternionKey> RotationKeys { get; } = new();

    /// <summary>Local position keys in the parent's units.</summary>
    public List<VectorKey> PositionKeys { get; } = new();

    /// <summary>Local scale keys.</summary>
    public List<VectorKey> ScaleKeys { get; } = new();

    /// <summary>How the track moves between keys. Default <see cref="KeyInterpolation.Linear"/>.</summary>
    public KeyInterpolation Interpolation { get; set; }

    /// <summary>
    /// Optional shape of every in-between: maps the fraction of the way from one key to the next (0 to 1) to the
    /// fraction of the value change. Replaces <see cref="Interpolation"/> when set.
    /// </summary>
    public AnimationCurve? Curve { get; set; }

    /// <summary>True when the track turns its bone: it has Euler or quaternion keys.</summary>
    public bool HasRotation => EulerKeys.Count > 0 || RotationKeys.Count > 0;

    /// <summary>True when the track moves its bone: it has position keys.</summary>
    public bool HasPosition => PositionKeys.Count > 0;

    /// <summary>True when the track scales its bone: it has scale keys.</summary>
    public bool HasScale => ScaleKeys.Count > 0;

    /// <summary>Time of the last key of any channel, in seconds.</summary>
    public float LastKeyTime
    {
        get
        {
            float t = 0f;
            foreach (VectorKey k in EulerKeys) t = MathF.Max(t, k.Time);
            foreach (QuaternionKey k in RotationKeys) t = MathF.Max(t, k.Time);
            foreach (VectorKey k in PositionKeys) t = MathF.Max(t, k.Time);
            foreach (VectorKey k in ScaleKeys) t = MathF.Max(t, k.Time);
            return t;
        }
    }

    /// <summary>Sorts every channel's keys by time; call after filling the lists by hand out of order.</summary>
    public void SortKeys()
    {
        EulerKeys.Sort((a, b) => a.Time.CompareTo(b.Time));
        RotationKeys.Sort((a, b) => a.Time.CompareTo(b.Time));
        PositionKeys.Sort((a, b) => a.Time.CompareTo(b.Time));
        ScaleKeys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The local rotation at clip time <paramref name="time"/> (seconds).</summary>
    public Quaternion SampleRotation(float time)
    {
        if (EulerKeys.Count > 0) return Rotations.Euler(SampleVector(EulerKeys, time));
        int i = Segment(RotationKeys, k => k.Time, time, out float s);
        if (i < 0) return RotationKeys[0].Value;
        if (i >= RotationKeys.Count - 1) return RotationKeys[^1].Value;
        return Quaternion.Slerp(RotationKeys[i].Value, RotationKeys[i + 1].Value, Shape(s));
    }

    /// <summary>The local position at clip time <paramref name="time"/> (seconds).</summary>
    public Vector3 SamplePosition(float time) => SampleVector(PositionKeys, time);

    /// <summary>The local scale at clip time <paramref name="time"/> (seconds).</summary>
    public Vector3 SampleScale(float time) => SampleVector(ScaleKeys, time);

    private Vector3 SampleVector(List<VectorKey> keys, float time)
    {
        int i = Segment(keys, k => k.Time, time, out float s);
        if (i < 0) return keys[0].Value;
        if (i >= keys.Count - 1) return keys[^1].Value;
        return Vector3.Lerp(keys[i].Value, keys[i + 1].Value, Shape(s));
    }

    private float Shape(float s)
    {
        if (Curve is not null) return Curve.Evaluate(s);
        return Interpolation switch
        {
            KeyInterpolation.Smooth => s * s * (3f - 2f * s),
            KeyInterpolation.Step => 0f,
            _ => s,
        };
    }

    /// <summary>
    /// Index of the key that starts the segment holding <paramref name="time"/> and the fraction <paramref name="s"/>
    /// through it; -1 before the first key, the last index at or after the last key.
    /// </summary>
    private static int Segment<TKey>(List<TKey> keys, Func<TKey, float> timeOf, float time, out float s)
    {
        s = 0f;
        int n = keys.Count;
        if (time < timeOf(keys[0])) return -1;
        if (time >= timeOf(keys[n - 1])) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (timeOf(keys[mid]) <= time) lo = mid;
            else hi = mid;
        }
        float t0 = timeOf(keys[lo]), t1 = timeOf(keys[lo + 1]);
        s = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        return lo;
    }
}
