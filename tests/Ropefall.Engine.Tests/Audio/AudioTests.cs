/*
 * Checks how clip lengths are read from sound file headers, and how an audio source starts, ends,
 * mutes and restarts. The header tests build small files in memory with Wave and Ogg. The playback
 * tests advance an engine in frames and use a silent backend, which plays nothing but lists the
 * clips it was told to start. That list tells a real restart apart from a clip that simply kept
 * playing.
 */
using System.Text;
using Ropefall.Engine.Audio;

namespace Ropefall.Engine.Tests.Audio;

public class AudioTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds a 16-bit PCM file of silence. The sample count is per channel: Wave(22050, 2, 27562)
    /// holds 27562 · 2 · 2 = 110248 data bytes, which at 88200 bytes a second last 1.25 s.
    /// </summary>
    private static byte[] Wave(int sampleRate, int channels, int samples)
    {
        int byteRate = sampleRate * channels * 2;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + samples * channels * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(byteRate);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("LIST"u8);     // a chunk the reader must skip
        w.Write(3);
        w.Write(new byte[4]);  // 3 bytes and the pad byte
        w.Write("data"u8);
        w.Write(samples * channels * 2);
        w.Write(new byte[samples * channels * 2]);
        return ms.ToArray();
    }

    /// <summary>
    /// Builds only as much of an Ogg Vorbis file as a length needs: a first page with the sample
    /// rate and a last page with the final sample position. Checksums and the other fields are left
    /// at zero, so this is no playable file.
    /// </summary>
    private static byte[] Ogg(uint rate, long granule)
    {
        var b = new List<byte>();
        b.AddRange("OggS"u8.ToArray());
        b.AddRange(new byte[24]);
        b.AddRange(Encoding.ASCII.GetBytes("\u0001vorbis"));
        b.AddRange(BitConverter.GetBytes(0));      // version
        b.Add(2);                                  // channels
        b.AddRange(BitConverter.GetBytes(rate));
        b.AddRange(new byte[40]);
        b.AddRange("OggS"u8.ToArray());
        b.Add(0);
        b.Add(4);
        // The granule position counts samples, so the length is this number over the rate: 44100 /
        // 22050 = 2 s.
        b.AddRange(BitConverter.GetBytes(granule));
        b.AddRange(new byte[20]);
        return b.ToArray();
    }

    [Fact]
    public void ClipLength_IsReadFromWaveAndOggHeaders()
    {
        Assert.Equal(0.5f, AudioFileInfo.WaveLength(Wave(44100, 1, 22050), "test.wav"), 4);
        Assert.Equal(1.25f, AudioFileInfo.WaveLength(Wave(22050, 2, 27562), "test.wav"), 3);
        Assert.Equal(2f, AudioFileInfo.OggLength(Ogg(22050, 44100), "test.ogg"), 4);
        // Thirty bytes end inside the format chunk, whose 16 bytes of content start at offset 20.
        // A truncated header must throw rather than give a wrong length.
        Assert.Throws<InvalidDataException>(() => AudioFileInfo.WaveLength(Wave(44100, 1, 10).AsSpan(0, 30), "cut.wav"));
    }

    [Fact]
    public void ClipName_IsTheBareAssetName()
    {
        var clip = new AudioClip("ResAudios/click", null, 0.1f);
        Assert.Equal("click", clip.Name);
        Assert.Equal("ResAudios/click", clip.Path);
    }

    /// <summary>
    /// Owns the engine and disposes it. The field initialisers run before the constructor body, so
    /// engine and backend exist when they are joined there, and the source is created after that.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly SilentAudioBackend Backend = new();
        public readonly AudioSource Source;

        public Fixture()
        {
            AudioSystem.Get(Engine).Backend = Backend;
            Source = new SceneObject("Music").AddComponent<AudioSource>();
        }

        public void Run(float seconds)
        {
            // The small margin absorbs rounding in the summed time. Run(0.2f) should take 12
            // frames; without it, a sum that lands just under 0.2 would add a 13th.
            for (float t = 0f; t < seconds - 1e-4f; t += Dt) Engine.Frame(Dt);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void APlayedClip_StopsAtItsEnd_UnlessLooping()
    {
        using var f = new Fixture();
        f.Source.Clip = new AudioClip("ResAudios/pop", null, 0.25f);
        f.Source.Play();
        f.Run(0.2f);
        Assert.True(f.Source.IsPlaying);
        // Brings the total to 0.3 s, past the clip's 0.25 s.
        f.Run(0.1f);
        Assert.False(f.Source.IsPlaying);

        f.Source.Loop = true;
        f.Source.Play();
        // Four times the clip's length, so the source is still playing only if it really loops.
        f.Run(1f);
        Assert.True(f.Source.IsPlaying);
        f.Source.Stop();
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Muting_KeepsTheClipPlaying_AndPlayRestartsItFromTheBeginning()
    {
        using var f = new Fixture();
        f.Source.Clip = new AudioClip("ResAudios/win", null, 0.5f);
        f.Source.Play();
        f.Source.Mute = true;
        f.Run(0.4f);
        Assert.True(f.Source.IsPlaying);

        f.Source.Play();
        f.Run(0.4f);
        Assert.True(f.Source.IsPlaying);   // restarted 0.4 s ago, so 0.1 s of the 0.5 s remain
        // Two entries for two Play calls: muting neither stops nor starts anything in the backend.
        Assert.Equal(new[] { "win", "win" }, f.Backend.Started);
    }

    [Fact]
    public void WithoutAClip_PlayDoesNothing()
    {
        using var f = new Fixture();
        f.Source.Play();

        Assert.False(f.Source.IsPlaying);
        Assert.Empty(f.Backend.Started);
    }

    /// <summary>
    /// The clip and PlayOnCreate are set while the objects are dormant, because waking is what
    /// reads them. The first source leaves PlayOnCreate alone and still plays, so it is on by
    /// default.
    /// </summary>
    [Fact]
    public void PlayOnCreate_StartsTheClip_WhenTheObjectBecomesActive_AndDeactivationStopsIt()
    {
        using var engine = TestEngine.Create();
        var backend = new SilentAudioBackend();
        AudioSystem.Get(engine).Backend = backend;
        SceneObject obj = engine.CreateDormant("Jingle");
        AudioSource src = obj.AddComponent<AudioSource>();
        src.Clip = new AudioClip("ResAudios/coin", null, 5f);
        SceneObject quiet = engine.CreateDormant("Quiet");
        AudioSource off = quiet.AddComponent<AudioSource>();
        off.Clip = src.Clip;
        off.PlayOnCreate = false;

        engine.Wake(obj);
        engine.Wake(quiet);
        Assert.True(src.IsPlaying);
        Assert.False(off.IsPlaying);

        obj.SetActive(false);
        Assert.False(src.IsPlaying);
        obj.SetActive(true);
        Assert.True(src.IsPlaying);
        // Reactivation starts the clip a second time, hence two entries for one 5 s clip. The
        // source with PlayOnCreate off adds none.
        Assert.Equal(new[] { "coin", "coin" }, backend.Started);
    }
}
