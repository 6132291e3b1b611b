namespace Ropefall.Engine.Audio;

/// <summary>Holds the engine's audio backend (silent until a host sets a device) and advances it each frame.</summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>The backend that plays clips. Default a <see cref="SilentAudioBackend"/>.</summary>
    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>
    /// Advances the backend by the unscaled frame time: sounds keep playing while the game is paused.
    /// </summary>
    public override void LateFrame(float dt) => Backend.Update(Engine.UnscaledDeltaTime);

    /// <summary>The audio system of <paramref name="engine"/>.</summary>
    /// <exception cref="InvalidOperationException">The engine was built without one.</exception>
    public static AudioSystem Get(Engine engine) => engine.RequireSystem<AudioSystem>();
}
