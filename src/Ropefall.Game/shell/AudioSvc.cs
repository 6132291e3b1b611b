using Ropefall.Engine;
using Ropefall.Engine.Audio;
using Ropefall.Engine.Haptics;

namespace Ropefall.Game.Shell;

/// <summary>
/// Sound and vibration: background music on <see cref="BgAudio"/>, UI sounds on <see cref="UiAudio"/>, sounds on
/// any object's audio source with a minimum interval per category, and two strengths of haptic impulse. Three
/// switches (sound, music, vibration), all on at launch and not saved, gate everything. Clips are loaded by name
/// from "ResAudios/" through the resource service, once each.
/// </summary>
public sealed class AudioSvc : MonoSingleton<AudioSvc>
{
    /// <summary>Folder of the sound clips in the content.</summary>
    public const string ClipFolder = "ResAudios/";

    internal bool isOpenAudio = true;
    internal bool isOpenMusic = true;
    internal bool isOpenShake = true;

    /// <summary>Plays the background music; set in the shell scene.</summary>
    public AudioSource? BgAudio;

    /// <summary>Plays UI sounds; set in the shell scene.</summary>
    public AudioSource? UiAudio;

    /// <summary>Per sound category: seconds of game time that must still pass before it may play again.</summary>
    internal readonly Dictionary<string, float> intervalDict = new(StringComparer.Ordinal);

    private readonly List<string> counting = new();

    public bool IsOpenAudio => isOpenAudio;

    public bool IsOpenMusic => isOpenMusic;

    public bool IsOpenShake => isOpenShake;

    /// <summary>Start-up step of the service; the switches are set at construction, so there is nothing left to do.</summary>
    public void InitSvc()
    {
    }

    /// <summary>Turns sounds on or off; the UI source is muted while they are off.</summary>
    public void SetAudio(bool open)
    {
        isOpenAudio = open;
        if (UiAudio.IsAlive()) UiAudio.Mute = !open;
    }

    /// <summary>Turns the music on (unmuted and restarted from the beginning of its clip) or off (muted).</summary>
    public void SetMusic(bool open)
    {
        isOpenMusic = open;
        if (!BgAudio.IsAlive()) return;
        BgAudio.Mute = !open;
        if (open) BgAudio.Play();
    }

    /// <summary>Turns vibration on or off.</summary>
    public void SetShake(bool open) => isOpenShake = open;

    /// <summary>One very light haptic impulse, while vibration is on.</summary>
    public void ShakeLow()
    {
        if (isOpenShake) Haptics.ImpactLight();
    }

    /// <summary>One medium haptic impulse, while vibration is on.</summary>
    public void ShakeMedium()
    {
        if (isOpenShake) Haptics.ImpactMedium();
    }

    /// <summary>
    /// Plays the clip "ResAudios/<paramref name="name"/>" on the audio source of <paramref name="transform"/>'s object
    /// (adding one that does not play on creation when it has none), unless a sound of the same
    /// <paramref name="type"/> was accepted less than that category's interval ago. The category's countdown starts
    /// at <paramref name="interval"/> seconds of game time when a sound is accepted. Does nothing while sounds are off.
    /// </summary>
    public void PlayAudioByAuSource(Transform transform, string name, string type, float interval)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!isOpenAudio) return;
        if (intervalDict.TryGetValue(type, out float remaining) && remaining > 0f) return;
        intervalDict[type] = interval;

        SceneObject obj = transform.SceneObject;
        AudioSource? source = obj.GetComponent<AudioSource>();
        if (source is null)
        {
            source = obj.AddComponent<AudioSource>();
            source.PlayOnCreate = false;
        }
        source.Clip = LoadClip(name);
        source.Play();
    }

    /// <summary>Seconds within which a second sound of the same event is dropped (two cuts in one swipe, say).</summary>
    public const float EventSoundInterval = 0.08f;

    /// <summary>
    /// The sound of a game event (a cut, a landing, a spring, the goal, a win or a fail): the clip
    /// "ResAudios/<paramref name="name"/>" on <paramref name="at"/>'s object, at most once per
    /// <see cref="EventSoundInterval"/> for the same clip.
    /// </summary>
    public void PlayEvent(Transform at, string name) => PlayAudioByAuSource(at, name, name, EventSoundInterval);

    /// <summary>
    /// Switches the music to the clip "ResAudios/<paramref name="name"/>" and starts it, unless that clip (by its own
    /// name, so <paramref name="name"/> should be a bare clip name) is already set. Does nothing while music is off.
    /// </summary>
    public void PlayBgAudio(string name)
    {
        if (!isOpenMusic) return;
        if (!Require(BgAudio, nameof(BgAudio))) return;
        if (BgAudio.Clip is not null && BgAudio.Clip.Name == name) return;
        BgAudio.Clip = LoadClip(name);
        BgAudio.Play();
    }

    /// <summary>Plays the clip "ResAudios/<paramref name="name"/>" on the UI source from its start, cutting off the last UI sound.</summary>
    public void PlayUiAudio(string name)
    {
        if (!isOpenAudio) return;
        PlayOnUi(LoadClip(name));
    }

    /// <summary>Plays <paramref name="clip"/> on the UI source from its start, cutting off the last UI sound.</summary>
    public void PlayUiAudio(AudioClip? clip)
    {
        if (!isOpenAudio) return;
        PlayOnUi(clip);
    }

    protected override void OnTick()
    {
        if (intervalDict.Count == 0) return;
        counting.Clear();
        foreach (KeyValuePair<string, float> entry in intervalDict)
            if (entry.Value > 0f) counting.Add(entry.Key);
        float dt = Time.DeltaTime;
        foreach (string type in counting)
        {
            float left = intervalDict[type] - dt;
            intervalDict[type] = left < 0f ? 0f : left;
        }
    }

    private void PlayOnUi(AudioClip? clip)
    {
        if (!Require(UiAudio, nameof(UiAudio))) return;
        UiAudio.Clip = clip;
        UiAudio.Play();
    }

    private static AudioClip? LoadClip(string name) => ResSvc.Instance.LoadAudioClip(ClipFolder + name, true);

    private bool Require([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] AudioSource? source, string field)
    {
        if (source.IsAlive()) return true;
        Log.Error($"{SceneObject.Path}: AudioSvc: {field} is not set to an audio source; the sound is skipped");
        return false;
    }
}
