/*
 * Checks how AudioSource times its clip and one-shots, and what it passes on to an audio output.
 * Most tests use a source without an output and move it with Advance, so playback is pure
 * arithmetic on seconds, length and pitch. The output test connects the source to an AudioSystem
 * over a RecordingOutput, whose voices remember the volume, pitch and stop they were given.
 */
using Platform.Audio;
using Platform.Scenes;

namespace Tests.Platform;

public class AudioSourceTests
{
    /// <summary>
    /// Two notes of half the length each, so ms should be even for the clip to last exactly that
    /// long.
    /// </summary>
    private static AudioClip Clip(int ms) => AudioClip.FromTone("tone", new TonePattern([440, 660], ms / 2));

    private static AudioSource Source() => new SceneObject("Source").AddComponent(new AudioSource());

    /// <summary>
    /// Wall time is length divided by pitch: 400 ms takes 200 ms at pitch 2 and 800 ms at 0.5. Each
    /// pair of cases sits 10 ms either side of the end.
    /// </summary>
    [Theory]
    // clip length, pitch, seconds advanced, still playing
    [InlineData(400, 1f, 0.39f, true)]
    [InlineData(400, 1f, 0.41f, false)]
    [InlineData(400, 2f, 0.19f, true)]
    [InlineData(400, 2f, 0.21f, false)]
    [InlineData(400, 0.5f, 0.79f, true)]
    [InlineData(400, 0.5f, 0.81f, false)]
    public void A_clip_plays_for_its_length_over_its_pitch(int ms, float pitch, float seconds, bool playing)
    {
        var source = Source();
        source.Clip = Clip(ms);
        source.Pitch = pitch;
        source.Play();

        source.Advance(seconds);

        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_play_starts_it_over()
    {
        var source = Source();
        source.Clip = Clip(400);
        source.Loop = true;
        source.Play();

        source.Advance(0.3f);
        source.Advance(0.3f);
        Assert.True(source.IsPlaying);
        // 0.6 s into a 0.4 s loop leaves 0.2 s; the comparison to four decimals absorbs float
        // error.
        Assert.Equal(0.2f, source.Time, 4);
        source.Play();
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_stop_ends_them_all()
    {
        var source = Source();
        // No Clip is set, so IsPlaying here depends on the one-shots alone. At 0.3 s the 200 ms
        // one is over and the 600 ms one is not; at 0.61 s both are.
        source.PlayOneShot(Clip(200));
        source.PlayOneShot(Clip(600), 0.5f);
        source.Advance(0.3f);
        Assert.True(source.IsPlaying);
        source.Advance(0.31f);
        Assert.False(source.IsPlaying);

        source.Clip = Clip(1000);
        source.Play();
        source.PlayOneShot(Clip(200));
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Out-of-range values are clamped when set, not refused.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Volume_stays_between_silent_and_full(float set, float kept)
    {
        var source = Source();
        source.Volume = set;
        Assert.Equal(kept, source.Volume);
    }

    [Fact]
    public void Voices_go_to_the_audio_systems_output_with_the_sources_volume_and_pitch_and_stop_at_their_end()
    {
        var output = new RecordingOutput();
        // An empty catalogue is enough, because the source plays its own clips and no bank is
        // loaded.
        using var audio = new AudioSystem(SoundCatalog.Parse("{}", Path.GetTempPath()), TimeProvider.System, output);
        var source = Source();
        // Set before Play, so that the voices are started on the output.
        source.Output = audio;
        source.Volume = 0.5f;
        source.Pitch = 1.5f;
        source.Clip = Clip(400);

        source.Play();
        source.PlayOneShot(Clip(100), 0.5f);

        // Played keeps the order of the calls. The one-shot's own volume multiplies the source's:
        // 0.5 x 0.5 = 0.25.
        Assert.Equal([("tone", false, 0.5f), ("tone", false, 0.25f)], output.Played.Select(p => (p.Asset.Name, p.Loop, p.Volume)));
        Assert.All(output.Played, p => Assert.Equal(1.5f, p.Voice.Pitch));
        // At pitch 1.5 the 100 ms one-shot ends after about 67 ms and the 400 ms clip after about
        // 267 ms, so 0.1 s stops only the first and 0.3 s in all stops both.
        source.Advance(0.1f);
        Assert.True(output.Played[1].Voice.Stopped);
        Assert.False(output.Played[0].Voice.Stopped);
        // A change of volume has to reach a voice that is already playing.
        source.Volume = 1;
        Assert.Equal(1, output.Played[0].Voice.Volume);
        source.Advance(0.2f);
        Assert.True(output.Played[0].Voice.Stopped);
    }

    [Fact]
    public void Disabling_the_source_silences_it()
    {
        var source = Source();
        source.Clip = Clip(1000);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Stands in for a real output: Play hands out a voice and keeps it with its arguments, so a
    /// test can later see what was done to it. The members with empty bodies are there only to
    /// satisfy the interface.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<(SoundAsset Asset, bool Loop, float Volume, RecordingVoice Voice)> Played { get; } = [];

        public bool IsAudible => true;

        public void LoadSamples(SoundBankDescription bank)
        {
        }

        public void UnloadSamples(SoundBankDescription bank)
        {
        }

        public IVoice Play(SoundAsset asset, bool loop, float volume, int startMs)
        {
            var voice = new RecordingVoice { Volume = volume };
            Played.Add((asset, loop, volume, voice));
            return voice;
        }

        public void Update()
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class RecordingVoice : IVoice
    {
        public float Volume { get; set; }

        /// <summary>
        /// Starts at 1, so a recorded 1.5 shows that SetPitch was called.
        /// </summary>
        public float Pitch { get; private set; } = 1;

        public bool Stopped { get; private set; }

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void Seek(int positionMs)
        {
        }

        public void SetVolume(float volume) => Volume = volume;

        public void SetPitch(float pitch) => Pitch = pitch;

        /// <summary>
        /// Nothing sets this back, so a voice once stopped reads as stopped for the rest of the
        /// test.
        /// </summary>
        public void Stop() => Stopped = true;
    }
}
