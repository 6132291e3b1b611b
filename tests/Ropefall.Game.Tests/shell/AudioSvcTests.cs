/*
 * Tests the sound service on a bare engine with a small content folder and a silent backend, which
 * records the names of the clips it was asked to start. The constructor builds a shell object
 * holding the resource service, the audio service and its two sources, then runs one frame. The
 * tests call the service and read the backend's list, the sources and the service's countdown
 * table, running frames where time has to pass.
 */
using Ropefall.Engine;
using Ropefall.Engine.Audio;
using Ropefall.Engine.Haptics;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Shell;

/// <summary>
/// xUnit makes a new instance for each test, so no countdown, cached clip or list of started sounds
/// carries over to the next.
/// </summary>
public sealed class AudioSvcTests : IDisposable
{
    /// <summary>
    /// The files are empty; the folder's loader makes a one-second clip for any wav that exists.
    /// </summary>
    private readonly ContentFolder content = new ContentFolder()
        .With("ResAudios/click.wav").With("ResAudios/cut.wav").With("ResAudios/win.wav").With("ResAudios/boom.wav");
    private readonly GameEngine engine = TestEngine.Create();
    private readonly AudioSvc audio;
    private readonly AudioSource bg;
    private readonly AudioSource ui;

    public AudioSvcTests()
    {
        // Set before the services are added, so that their clips come from the test folder.
        engine.Resources = content.Store;
        var shell = new SceneObject("Shell");
        shell.AddComponent<ResSvc>();
        bg = Source(shell, "BgAudio");
        ui = Source(shell, "UiAudio");
        audio = shell.AddComponent<AudioSvc>();
        audio.BgAudio = bg;
        audio.UiAudio = ui;
        engine.Run(1);
    }

    public void Dispose()
    {
        // The engine goes first, because its resource store reads from the folder deleted next.
        engine.Dispose();
        content.Dispose();
    }

    private static AudioSource Source(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        AudioSource s = o.AddComponent<AudioSource>();
        // Keeps the source silent until the service plays it, so Started lists requested sounds
        // alone.
        s.PlayOnCreate = false;
        return s;
    }

    private IReadOnlyList<string> Started => ((SilentAudioBackend)AudioSystem.Get(engine).Backend).Started;

    [Fact]
    public void OneCategory_PlaysOncePerInterval_WhateverTheClipAndObject()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");

        // The category is the key of the countdown: the second call is dropped although its clip
        // and object differ, while the third passes under another category.
        audio.PlayAudioByAuSource(a.Transform, "cut", "hit", 0.5f);
        audio.PlayAudioByAuSource(b.Transform, "boom", "hit", 0.5f);
        audio.PlayAudioByAuSource(b.Transform, "boom", "other", 0.5f);
        Assert.Equal(new[] { "cut", "boom" }, Started);
        Assert.Equal("cut", a.GetComponent<AudioSource>()!.Clip!.Name);

        // After 0.4 s about 0.1 s of the interval is left, so the next call is dropped; 0.15 s
        // later it has run out.
        engine.RunSeconds(0.4f);
        audio.PlayAudioByAuSource(b.Transform, "boom", "hit", 0.5f);
        Assert.Equal(2, Started.Count);

        engine.RunSeconds(0.15f);
        audio.PlayAudioByAuSource(b.Transform, "boom", "hit", 0.5f);
        Assert.Equal(new[] { "cut", "boom", "boom" }, Started);
        // The sound that got through starts the full interval over.
        Assert.Equal(0.5f, audio.intervalDict["hit"]);
    }

    [Fact]
    public void TheCountdown_RunsOnScaledGameTime_AndStopsAtZero()
    {
        var a = new SceneObject("a");
        engine.TimeScale = 0.5f;
        audio.PlayAudioByAuSource(a.Transform, "cut", "hit", 0.5f);

        // At half speed 0.9 s of frames take 0.45 s off the countdown, leaving 0.05 s; the next
        // 0.2 s take off up to 0.1 s and end it.
        engine.RunSeconds(0.9f);
        Assert.True(audio.intervalDict["hit"] > 0f);
        engine.RunSeconds(0.2f);
        Assert.Equal(0f, audio.intervalDict["hit"]);
        engine.Run(5);
        // Further frames must not push the value below zero.
        Assert.Equal(0f, audio.intervalDict["hit"]);
    }

    [Fact]
    public void AZeroInterval_NeverBlocksTheNextSoundOfItsCategory()
    {
        var a = new SceneObject("a");

        audio.PlayAudioByAuSource(a.Transform, "cut", "snap", 0f);
        audio.PlayAudioByAuSource(a.Transform, "cut", "snap", 0f);
        audio.PlayAudioByAuSource(a.Transform, "cut", "snap", 0f);

        Assert.Equal(3, Started.Count);
    }

    [Fact]
    public void AnAddedSource_DoesNotPlayOnCreation_AndIsReused()
    {
        var a = new SceneObject("a");

        audio.PlayAudioByAuSource(a.Transform, "cut", "x", 0f);
        AudioSource added = Assert.Single(a.GetComponents<AudioSource>());
        Assert.False(added.PlayOnCreate);
        // Switching the object off and on would start a source that plays on creation.
        a.SetActive(false);
        a.SetActive(true);
        Assert.Single(Started);

        audio.PlayAudioByAuSource(a.Transform, "boom", "x", 0f);
        Assert.Same(added, Assert.Single(a.GetComponents<AudioSource>()));
        Assert.Equal("boom", added.Clip!.Name);
    }

    [Fact]
    public void WithSoundsOff_NothingPlays_AndNoCountdownStarts()
    {
        var a = new SceneObject("a");
        audio.SetAudio(false);
        Assert.True(ui.Mute);

        // A refused call must leave no trace: a five-second countdown started here would block the
        // same call once sound is back on.
        audio.PlayAudioByAuSource(a.Transform, "cut", "hit", 5f);
        audio.PlayUiAudio("click");
        Assert.Empty(Started);
        Assert.Empty(audio.intervalDict);
        Assert.Null(a.GetComponent<AudioSource>());

        audio.SetAudio(true);
        Assert.False(ui.Mute);
        audio.PlayAudioByAuSource(a.Transform, "cut", "hit", 5f);
        Assert.Equal(new[] { "cut" }, Started);
    }

    [Fact]
    public void Music_StartsOncePerName_SwitchesOnANewName_AndRestartsWhenSwitchedOn()
    {
        audio.PlayBgAudio("win");
        audio.PlayBgAudio("win");
        Assert.Equal(new[] { "win" }, Started);
        Assert.True(bg.IsPlaying);

        audio.PlayBgAudio("boom");
        Assert.Equal(new[] { "win", "boom" }, Started);
        Assert.Equal("boom", bg.Clip!.Name);

        audio.SetMusic(false);
        Assert.True(bg.Mute);
        // A request made while music is off is dropped, not remembered: the clip stays "boom", and
        // that is what starts again when music returns.
        audio.PlayBgAudio("win");
        Assert.Equal("boom", bg.Clip!.Name);

        audio.SetMusic(true);
        Assert.False(bg.Mute);
        Assert.Equal(new[] { "win", "boom", "boom" }, Started);
    }

    [Fact]
    public void Music_NamedWithAFolder_NeverMatchesTheRunningClip()
    {
        content.With("ResAudios/Music/win.wav");

        // The clip is named by its last path part, "win", which never equals the requested
        // "Music/win", so the second call starts the music again.
        audio.PlayBgAudio("Music/win");
        audio.PlayBgAudio("Music/win");

        Assert.Equal(new[] { "win", "win" }, Started);
    }

    [Fact]
    public void AUiSound_ReplacesTheOneStillPlaying()
    {
        audio.PlayUiAudio("click");
        audio.PlayUiAudio("cut");
        var clip = new AudioClip("made/beep", null, 0.2f);
        // A clip can also be handed over directly, without the store; it is listed by the last
        // part of its path, "beep".
        audio.PlayUiAudio(clip);

        Assert.Equal(new[] { "click", "cut", "beep" }, Started);
        Assert.Same(clip, ui.Clip);
        Assert.True(ui.IsPlaying);
    }

    [Fact]
    public void Clips_AreReadFromTheStoreOncePerName()
    {
        for (int i = 0; i < 3; i++) audio.PlayUiAudio("click");
        audio.PlayUiAudio("missing");

        // Three plays cost one file read, and the missing name adds none. It still gets a cache
        // entry, and asking for it clears the source and stops the sound that was playing.
        Assert.Equal(1, content.Store.FileReads);
        Assert.Equal(3, Started.Count);
        Assert.Null(ui.Clip);
        Assert.False(ui.IsPlaying);
        Assert.True(ResSvc.Instance.audioCache.ContainsKey("ResAudios/missing"));
    }

    [Fact]
    public void Vibration_FollowsItsSwitch()
    {
        HapticsLayer haptics = HapticsLayer.Get(engine);

        audio.ShakeLow();
        audio.ShakeMedium();
        audio.ShakeMedium();
        audio.SetShake(false);
        audio.ShakeLow();
        audio.ShakeMedium();

        // One light and two medium pulses from before the switch went off; the two later calls add
        // nothing.
        Assert.Equal((1, 2), (haptics.LightCount, haptics.MediumCount));
        Assert.False(audio.IsOpenShake);
    }

    [Fact]
    public void AMissingUiSource_SkipsTheSoundWithOneErrorLine()
    {
        audio.UiAudio = null;

        audio.PlayUiAudio("click");

        // Single also fails if the same error is logged twice.
        string line = Assert.Single(engine.LogLines);
        Assert.StartsWith("error: Shell: AudioSvc: UiAudio", line);
        Assert.Empty(Started);
    }
}
