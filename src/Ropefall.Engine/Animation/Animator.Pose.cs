/*
 * Poses the bones from the clip of the current state, blended with that of the next state during a
 * cross-fade. Pose binds lazily: the first call after ClearBindings runs Bind, which gives each
 * animated path one index shared by bindings and the six pose arrays. Sample then fills the A
 * arrays from the current playback and, in a cross-fade, the B arrays from the next. Pose mixes
 * the two and writes only channels that some clip of the controller keys.
 */
using System.Numerics;

namespace Ropefall.Engine.Animation;

public sealed partial class Animator
{
    private Binding[]? bindings;
    /// <summary>
    /// Per clip, track number to index in bindings, or -1 where the track's transform was not
    /// found.
    /// </summary>
    private Dictionary<AnimationClip, int[]>? trackBindings;
    private Quaternion[] rotA = Array.Empty<Quaternion>(), rotB = Array.Empty<Quaternion>();
    private Vector3[] posA = Array.Empty<Vector3>(), posB = Array.Empty<Vector3>();
    private Vector3[] scaleA = Array.Empty<Vector3>(), scaleB = Array.Empty<Vector3>();

    /// <summary>
    /// One transform that some clip of the controller animates, with its rest pose (its local placement when the
    /// animator first posed it). A channel that the playing clip does not key rests in that pose.
    /// </summary>
    private sealed class Binding
    {
        public Transform? Target;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        /// <summary>
        /// Gathered over all the controller's clips, so a bone keyed in one state is still written
        /// in the others, where it returns to rest instead of keeping its last pose.
        /// </summary>
        public bool Rotation, Position, Scale;
    }

    private void ClearBindings()
    {
        bindings = null;
        trackBindings = null;
    }

    private void Bind()
    {
        var byPath = new Dictionary<string, int>(StringComparer.Ordinal);
        var list = new List<Binding>();
        trackBindings = new Dictionary<AnimationClip, int[]>(ReferenceEqualityComparer.Instance);
        foreach (AnimatorState state in controller!.States)
        {
            AnimationClip? clip = state.Clip;
            // States may share a clip; it is mapped once, by reference.
            if (clip is null || trackBindings.ContainsKey(clip)) continue;
            int[] map = new int[clip.Tracks.Count];
            for (int i = 0; i < clip.Tracks.Count; i++)
            {
                AnimationTrack track = clip.Tracks[i];
                string path = track.Path.Trim('/');
                if (!byPath.TryGetValue(path, out int b))
                {
                    Transform? t = path.Length == 0 ? Transform : Transform.Find(path);
                    if (t is null)
                    {
                        ReportOnce("path " + path,
                            $"clip \"{clip.Name}\" animates \"{path}\", which is not found below {SceneObject.Name}");
                    }
                    // A path that was not found also gets an entry, so later tracks with the same
                    // path reuse the result without another search.
                    b = list.Count;
                    byPath[path] = b;
                    list.Add(new Binding
                    {
                        Target = t,
                        RestPosition = t?.LocalPosition ?? Vector3.Zero,
                        RestRotation = t?.LocalRotation ?? Quaternion.Identity,
                        RestScale = t?.LocalScale ?? Vector3.One,
                    });
                }
                Binding bound = list[b];
                bound.Rotation |= track.HasRotation;
                bound.Position |= track.HasPosition;
                bound.Scale |= track.HasScale;
                map[i] = bound.Target is null ? -1 : b;
            }
            trackBindings[clip] = map;
        }
        bindings = list.ToArray();
        int n = bindings.Length;
        rotA = new Quaternion[n];
        rotB = new Quaternion[n];
        posA = new Vector3[n];
        posB = new Vector3[n];
        scaleA = new Vector3[n];
        scaleB = new Vector3[n];
    }

    /// <summary>Writes the pose of the current state (blended with the next one during a cross-fade) to the bones.</summary>
    private void Pose()
    {
        if (current is null) return;
        if (bindings is null) Bind();
        Binding[] bs = bindings!;
        if (bs.Length == 0) return;

        Sample(current, rotA, posA, scaleA);
        // The weight is the elapsed share of the transition: 0.1 s into 0.4 s gives 0.25. At 0 the
        // B arrays are not read, so stale values there do no harm.
        float w = 0f;
        if (next is not null && transition is { Duration: > 0f } t)
        {
            Sample(next, rotB, posB, scaleB);
            w = Math.Clamp(transitionElapsed / t.Duration, 0f, 1f);
        }

        for (int i = 0; i < bs.Length; i++)
        {
            Binding b = bs[i];
            Transform? target = b.Target;
            if (target is null || target.SceneObject.IsDestroyed) continue;
            Quaternion rot = w > 0f ? Quaternion.Slerp(rotA[i], rotB[i], w) : rotA[i];
            Vector3 pos = w > 0f ? Vector3.Lerp(posA[i], posB[i], w) : posA[i];
            if (b.Rotation && b.Position) target.SetLocalPositionAndRotation(pos, rot);
            else if (b.Rotation) target.LocalRotation = rot;
            else if (b.Position) target.LocalPosition = pos;
            if (b.Scale) target.LocalScale = w > 0f ? Vector3.Lerp(scaleA[i], scaleB[i], w) : scaleA[i];
        }
    }

    private void Sample(Playback pb, Quaternion[] rot, Vector3[] pos, Vector3[] scale)
    {
        Binding[] bs = bindings!;
        // The arrays are reused between frames, so every slot starts from rest; otherwise channels
        // this clip does not key would show an earlier pose.
        for (int i = 0; i < bs.Length; i++)
        {
            rot[i] = bs[i].RestRotation;
            pos[i] = bs[i].RestPosition;
            scale[i] = bs[i].RestScale;
        }
        AnimationClip? clip = pb.State.Clip;
        // A state without a clip, or with a clip unknown when Bind ran, holds the rest pose.
        if (clip is null || !trackBindings!.TryGetValue(clip, out int[]? map)) return;
        float time = pb.ClipTime;
        for (int k = 0; k < map.Length; k++)
        {
            int b = map[k];
            if (b < 0) continue;
            // The map goes by position, so clip.Tracks must keep its order after Bind.
            AnimationTrack track = clip.Tracks[k];
            // These checks also guard the samplers, which read the first key and would throw on an
            // empty list.
            if (track.HasRotation) rot[b] = track.SampleRotation(time);
            if (track.HasPosition) pos[b] = track.SamplePosition(time);
            if (track.HasScale) scale[b] = track.SampleScale(time);
        }
    }
}
