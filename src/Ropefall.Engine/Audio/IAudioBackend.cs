namespace Ropefall.Engine.Audio;

/// <summary>Plays clips: the window host's sound device, or a silent stand-in that keeps time.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> from its beginning; volume 0..1.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Called once per frame with the unscaled frame time in seconds (restarts loops, ends finished voices).</summary>
    void Update(float unscaledDeltaTime);
}
