/*
 * Play starts a Raylib voice for a clip whose file decodes and hands other clips to a silent
 * backend. Update has to be called regularly, since it restarts ended loops and frees finished
 * voices. A voice's alias shares the sample data of its decoded sound, so aliases must be unloaded
 * before the sounds they came from.
 */
using Raylib_cs;
using Ropefall.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// Plays clips on the sound device: each clip is decoded once, and every voice plays an alias of it, so sources play
/// independently. Loops restart when they end. A clip that cannot be decoded plays silently for its length.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<string, Sound> sounds = new();
    private readonly List<Voice> voices = new();
    private readonly SilentAudioBackend silent = new();
    private readonly HashSet<string> reported = new();

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.FilePath is null || !TryGetSound(clip.FilePath, out Sound sound)) return silent.Play(clip, volume, loop);
        var v = new Voice(LoadSoundAlias(sound)) { Loop = loop };
        // Set before the sound starts, so that its first samples already have the right volume.
        v.Volume = volume;
        PlaySound(v.Alias);
        voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaTime)
    {
        silent.Update(unscaledDeltaTime);
        // A loop is replayed by the first Update after it ends, so the gap can be as long as the
        // time between updates.
        foreach (Voice v in voices)
            if (!v.Stopped && v.Loop && !IsSoundPlaying(v.Alias)) PlaySound(v.Alias);
        foreach (Voice v in voices.Where(v => !v.IsPlaying).ToList())
        {
            // Marks the voice stopped before its alias is unloaded: a caller may still hold it,
            // and IsPlaying, Volume and Stop check that flag before touching the alias.
            v.Stop();
            UnloadSoundAlias(v.Alias);
            voices.Remove(v);
        }
    }

    private bool TryGetSound(string file, out Sound sound)
    {
        // A failed load is cached too, so the file is not decoded again at each Play.
        if (sounds.TryGetValue(file, out sound)) return IsSoundValid(sound);
        sound = LoadSound(file);
        sounds[file] = sound;
        if (!IsSoundValid(sound) && reported.Add(file)) Log.Error($"{file}: the sound could not be decoded; it plays silently.");
        return IsSoundValid(sound);
    }

    public void Dispose()
    {
        // Aliases go first, while the sample data they share is still loaded.
        foreach (Voice v in voices)
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
        }
        voices.Clear();
        foreach (Sound s in sounds.Values)
            if (IsSoundValid(s)) UnloadSound(s);
        sounds.Clear();
    }

    private sealed class Voice : IAudioVoice
    {
        private float volume;

        public Voice(Sound alias) => Alias = alias;

        public Sound Alias { get; }
        public bool Stopped { get; private set; }
        public bool Loop { get; set; }
        /// <summary>
        /// A loop counts as playing even between its end and its restart, so Update does not remove
        /// it. Once Loop is cleared, the voice lasts until its current pass ends.
        /// </summary>
        public bool IsPlaying => !Stopped && (Loop || IsSoundPlaying(Alias));

        public float Volume
        {
            get => volume;
            set
            {
                volume = value;
                if (!Stopped) SetSoundVolume(Alias, value);
            }
        }

        public void Stop()
        {
            if (Stopped) return;
            Stopped = true;
            StopSound(Alias);
        }
    }
}
