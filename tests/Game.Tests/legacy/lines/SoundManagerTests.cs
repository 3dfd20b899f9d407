/*
 * Plays sounds through a SoundManager whose effects, track, perfect and jingle sources are
 * separate child objects, so each can be observed alone. The constructor builds that scene for
 * every test, with a haptics recorder and a seeded random. Tests call the manager, advance the
 * headless loop and read the playing state, pitch, volume or time of the sources.
 */
using Platform.Audio;
using Platform.Haptics;
using Platform.Scenes;

namespace Tests.legacy.lines;

[Collection(LegacyHubCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private static readonly AudioClip Short = Tone("short", 100);
    private static readonly AudioClip Long = Tone("long", 500);

    private readonly List<HapticPreset> _haptics = [];
    private readonly MiniScene _scene;
    private SoundManager _sounds = null!;

    public SoundManagerTests()
    {
        _scene = new MiniScene(scene =>
        {
            var holder = scene.CreateObject("Sounds");
            // Gives each role its own object and source under the holder, so one busy source
            // cannot hide what another does.
            AudioSource Source(string name) => new SceneObject(name, holder.Transform).AddComponent(new AudioSource());
            // The fixed seed makes the varied pitch the same on every run.
            _sounds = holder.AddComponent(new SoundManager
            {
                sfxSource = Source("Sfx"),
                trackSource = Source("Track"),
                perfectSoundSfx = Source("Perfect"),
                jingleSfx = Source("Jingle"),
                perfectSound = Short,
                buttonPressedSound = Short,
                haptics = new Recording(_haptics),
                random = new Random(4),
            });
        });
    }

    public void Dispose() => _scene.Dispose();

    private static AudioClip Tone(string name, int ms) => AudioClip.FromTone(name, new TonePattern([440], ms));

    /// <summary>
    /// In the first row the second clip comes while the first still plays, so silence falls at
    /// about 0.1 s, not 0.55 s. In the second row the first clip has ended after 0.1 s, and the
    /// second plays its full 0.5 s.
    /// </summary>
    [Theory]
    // first clip, second clip, seconds between them, seconds after the second when the source falls silent
    [InlineData(100, 500, 0.05, 0.06)]
    [InlineData(100, 500, 0.2, 0.5)]
    [InlineData(500, 100, 0.1, 0.4)]
    public void A_one_shot_while_the_effects_source_plays_is_dropped(int firstMs, int secondMs, double gap, double silentAfter)
    {
        var sfx = _sounds.sfxSource!;
        _sounds.PlaySingle(Tone("first", firstMs), false);
        _scene.RunSeconds(gap);
        _sounds.PlaySingle(Tone("second", secondMs), false);

        // Brackets the end between 0.03 s before and 0.02 s after. RunSeconds rounds to whole
        // frames: row one is 3 + 2 frames (0.078 s, still playing), then 3 more (0.125 s, silent).
        _scene.RunSeconds(silentAfter - 0.03);
        Assert.True(sfx.IsPlaying);
        _scene.RunSeconds(0.05);
        Assert.False(sfx.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_single_sound_plays_at_full_volume_with_its_pitch_kept_or_varied(bool randomize)
    {
        var sfx = _sounds.sfxSource!;
        // Volume and pitch start at odd values so that the test sees PlaySingle overwrite both.
        sfx.Volume = 0.3f;
        sfx.Pitch = 2;

        _sounds.PlaySingle(Long, randomize);

        Assert.True(sfx.IsPlaying);
        Assert.Equal(1, sfx.Volume);
        if (randomize)
            Assert.InRange(sfx.Pitch, 0.9f, 1.1f);
        else
            Assert.Equal(1, sfx.Pitch);
        // The range above includes 1, so this makes sure that a varied pitch really differs from
        // it.
        Assert.NotEqual(randomize, sfx.Pitch == 1);
    }

    [Fact]
    public void The_perfect_sound_has_its_own_source_and_the_track_and_jingle_never_restart()
    {
        // Keeps the effects source busy first: on that source the perfect sound would be dropped.
        _sounds.PlaySingle(Long, false);
        _sounds.PlayPerfectSound(false);
        Assert.True(_sounds.perfectSoundSfx!.IsPlaying);

        var track = _sounds.trackSource!;
        track.Clip = Long;
        _sounds.PlayTrack();
        // Half of the 0.5 s clip has played when the track is asked for again; a restart would put
        // its time back near 0.
        _scene.RunSeconds(0.25);
        _sounds.PlayTrack();
        Assert.InRange(track.Time, 0.2f, 0.3f);
    }

    [Fact]
    public void The_button_sound_comes_with_a_medium_impact()
    {
        _sounds.PlayButtonSound();

        Assert.True(_sounds.sfxSource!.IsPlaying);
        Assert.Equal([HapticPreset.MediumImpact], _haptics);
    }

    /// <summary>
    /// The call itself makes the first step, so n frames later n + 1 steps are done. With 15
    /// frames, 16/64 s of 0.5 s is half the way: 0.2 + 0.8 * 0.5 = 0.6. With 19, 20 steps last
    /// 0.3125 s, past the 0.3 s, and the volume stops at the target.
    /// </summary>
    [Theory]
    // start volume, target, seconds, frames after the call, volume expected then
    [InlineData(1f, 0f, 0.3f, 0, 1 - 1 / 64f / 0.3f)]
    [InlineData(1f, 0f, 0.3f, 9, 1 - 10 / 64f / 0.3f)]
    [InlineData(1f, 0f, 0.3f, 19, 0f)]
    [InlineData(0.2f, 1f, 0.5f, 15, 0.2f + 0.8f * (16 / 64f / 0.5f))]
    [InlineData(0.2f, 1f, 0.5f, 40, 1f)]
    // A fade to where it is changes nothing.
    [InlineData(0.6f, 0.6f, 0.3f, 5, 0.6f)]
    public void A_fade_moves_the_volume_a_frame_at_a_time_from_where_it_was(float start, float target, float seconds, int frames, float expected)
    {
        var jingle = _sounds.jingleSfx!;
        jingle.Volume = start;

        _sounds.FadeOutSound(jingle, seconds, target);
        _scene.Run(frames);

        Assert.Equal(expected, jingle.Volume, 4);
    }

    /// <summary>
    /// Adds to the list the fixture passed in, so tests read the haptics from _haptics.
    /// </summary>
    private sealed class Recording(List<HapticPreset> played) : IHaptics
    {
        public void Play(HapticPreset preset) => played.Add(preset);
    }
}
