namespace Ropefall.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its object. <see cref="Play"/> always starts the clip from its beginning (cutting
/// off what was playing). Deactivating the object or disabling the source stops it; with
/// <see cref="PlayOnCreate"/> it starts again whenever it becomes active.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private IAudioVoice? voice;
    private float volume = 1f;
    private bool mute;
    private bool loop;

    /// <summary>The clip to play; changing it stops the current one. Default none.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (value == clip) return;
            Stop();
            clip = value;
        }
    }

    /// <summary>Loudness 0..1. Default 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the source; it keeps playing (and <see cref="IsPlaying"/> stays true). Default false.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Start the clip again when it ends. Default false.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice is not null) voice.Loop = value;
        }
    }

    /// <summary>Play the clip as soon as the source becomes active (at creation and on re-activation). Default true.</summary>
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>True while the clip plays (also while muted).</summary>
    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>Starts the clip from its beginning; does nothing without a clip.</summary>
    public void Play()
    {
        Stop();
        if (clip is null) return;
        voice = AudioSystem.Get(Engine).Backend.Play(clip, mute ? 0f : volume, loop);
    }

    /// <summary>Stops the clip.</summary>
    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    /// <summary>Starts the clip when <see cref="PlayOnCreate"/> is set and there is a clip.</summary>
    protected internal override void OnEnabled()
    {
        if (PlayOnCreate && clip is not null) Play();
    }

    /// <summary>Stops the sound.</summary>
    protected internal override void OnDisabled() => Stop();

    /// <summary>Stops the sound.</summary>
    protected internal override void OnDestroyed() => Stop();

    private void ApplyVolume()
    {
        if (voice is not null) voice.Volume = mute ? 0f : volume;
    }
}
