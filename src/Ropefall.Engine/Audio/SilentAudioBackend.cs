namespace Ropefall.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time like a sound device: a voice plays for its clip's length (for ever when looping
/// or when the length is unknown), measured in unscaled game time. Keeps a list of what was started, for tests.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> voices = new();
    private readonly List<string> started = new();

    /// <summary>Names of the clips started, in order.</summary>
    public IReadOnlyList<string> Started => started;

    /// <summary>
    /// Records the clip's name in <see cref="Started"/> and returns a voice that plays for the clip's length.
    /// </summary>
    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        started.Add(clip.Name);
        var v = new Voice(clip.Length) { Volume = volume, Loop = loop };
        voices.Add(v);
        return v;
    }

    /// <summary>
    /// Advances every voice by <paramref name="unscaledDeltaTime"/> seconds and forgets those that ended.
    /// </summary>
    public void Update(float unscaledDeltaTime)
    {
        foreach (Voice v in voices) v.Advance(unscaledDeltaTime);
        voices.RemoveAll(v => !v.IsPlaying);
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly float length;
        private float elapsed;
        private bool stopped;

        public Voice(float length) => this.length = length;

        public bool IsPlaying => !stopped && (Loop || length < 0f || elapsed < length);
        public float Volume { get; set; }
        public bool Loop { get; set; }
        public void Stop() => stopped = true;
        public void Advance(float dt) => elapsed += dt;
    }
}
