using Platform.Audio;
using Platform.Scenes;

namespace Tests.Platform;

public class AudioSourceTests
{
    private static AudioClip Clip(int ms) => AudioClip.FromTone("tone", new TonePattern([440, 660], ms / 2));

    private static AudioSource Source() => new SceneObject("Source").AddComponent(new AudioSource());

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
        Assert.Equal(0.2f, source.Time, 4);
        source.Play();
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_stop_ends_them_all()
    {
        var source = Source();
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
    public void Disabling_the_source_silences_it()
    {
        var source = Source();
        source.Clip = Clip(1000);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }
}
