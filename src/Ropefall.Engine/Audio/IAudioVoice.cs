namespace Ropefall.Engine.Audio;

/// <summary>One playing clip.</summary>
public interface IAudioVoice
{
    /// <summary>True until the clip has ended (never, when looping) or the voice was stopped.</summary>
    bool IsPlaying { get; }

    /// <summary>Volume 0..1, applied at once.</summary>
    float Volume { get; set; }

    /// <summary>Start again at the end.</summary>
    bool Loop { get; set; }

    /// <summary>Ends the sound now; <see cref="IsPlaying"/> turns false.</summary>
    void Stop();
}
