/*
 * Sets out the behaviour an AudioSystem must show whichever output it drives, as tests in an
 * abstract base class that each derived class runs against its own system. The constructor makes a
 * fixture, which supplies the catalogue, the clock and the logged lines, and asks CreateSystem for
 * the system on top of it. Time moves only through Fixture.Advance, and Audio.Update then lets the
 * system act on it: ending events, looping, loading banks and removing released instances. Most
 * tests therefore advance, update and then read an instance's state and timeline position. The
 * silent and the device system at the end fill in CreateSystem.
 */
using Platform.Audio;
using Platform.Logging;
using R3;
using static Tests.Platform.Audio.AudioTestFixture;

namespace Tests.Platform.Audio;

/// <summary>What every audio output must keep: timelines, bank loading, parameters and programmer sounds on the given clock.</summary>
public abstract class AudioSystemContract : IDisposable
{
    protected AudioSystemContract()
    {
        Fixture = new AudioTestFixture();
        // This calls an override before the derived class's constructor body has run, so
        // CreateSystem must work from the fixture it is given and not from fields set in that
        // body.
        Audio = CreateSystem(Fixture);
    }

    protected AudioTestFixture Fixture { get; }

    protected AudioSystem Audio { get; }

    protected abstract AudioSystem CreateSystem(AudioTestFixture fixture);

    public void Dispose()
    {
        // The system goes first because it was built on the fixture's catalogue and clock.
        Audio.Dispose();
        Fixture.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Loads the bank first, since an event cannot be created before that, and returns the instance
    /// at position 0 with the clock not yet moved.
    /// </summary>
    private EventInstance Started(string path)
    {
        LoadNow(Audio, "Sfx");
        var instance = Audio.CreateInstance(path);
        instance.Start();
        return instance;
    }

    [Fact]
    public void Timeline_runs_on_the_clock_and_stands_still_while_paused()
    {
        var instance = Started(FadePath);
        Assert.Equal(0, instance.TimelinePositionMs);

        Fixture.Advance(250);
        Assert.Equal(250, instance.TimelinePositionMs);

        // A pause holds the position but is not a state of its own: the instance still reports
        // Playing, and the 5000 ms are not caught up afterwards, as 250 + 100 = 350 shows.
        instance.SetPaused(true);
        Fixture.Advance(5000);
        Audio.Update();
        Assert.Equal(250, instance.TimelinePositionMs);
        Assert.Equal(PlaybackState.Playing, instance.State);

        instance.SetPaused(false);
        Fixture.Advance(100);
        Assert.Equal(350, instance.TimelinePositionMs);

        // A stop keeps the last position readable; only the next Start sets it back to 0.
        instance.Stop(StopMode.Immediate);
        Fixture.Advance(100);
        Assert.Equal(PlaybackState.Stopped, instance.State);
        Assert.Equal(350, instance.TimelinePositionMs);

        instance.Start();
        Assert.Equal(0, instance.TimelinePositionMs);
    }

    [Theory]
    [InlineData(0.9999, 0)]
    [InlineData(1.0, 1)]
    [InlineData(41.5, 41)]
    public void Timeline_position_is_whole_milliseconds_rounded_down(double elapsedMs, int expected)
    {
        var instance = Started(FadePath);
        Fixture.Advance(elapsedMs);
        Assert.Equal(expected, instance.TimelinePositionMs);
    }

    /// <summary>
    /// The event is 200 ms long. It is over at exactly 200, and a late update at 900 still reports
    /// 200, so the position never runs past the end.
    /// </summary>
    [Theory]
    [InlineData(199, PlaybackState.Playing, 199)]
    [InlineData(200, PlaybackState.Stopped, 200)]
    [InlineData(900, PlaybackState.Stopped, 200)]
    public void An_event_that_does_not_loop_stops_at_its_end(double elapsedMs, PlaybackState state, int position)
    {
        var instance = Started(ShortPath);
        Fixture.Advance(elapsedMs);
        Audio.Update();
        Assert.Equal(state, instance.State);
        Assert.Equal(position, instance.TimelinePositionMs);
    }

    /// <summary>
    /// At 599 the region's end is not yet reached. At 650 it has been passed, and a gate below 2
    /// takes off the region's 400 ms, giving 250 and keeping the 50 ms or less of overshoot. A gate
    /// of exactly 2 already lets the music through.
    /// </summary>
    [Theory]
    [InlineData(0f, 599, 599)]
    [InlineData(0f, 650, 250)]
    [InlineData(1.99f, 650, 250)]
    [InlineData(2f, 650, 650)]
    [InlineData(5f, 650, 650)]
    public void A_loop_region_seeks_back_while_its_parameter_is_below_the_threshold(float gate, double elapsedMs, int expected)
    {
        var instance = Started(RegionPath);
        Audio.SetGlobalParameter("Gate", gate);
        Fixture.Advance(elapsedMs);
        Audio.Update();
        Assert.Equal(expected, instance.TimelinePositionMs);
        Assert.Equal(PlaybackState.Playing, instance.State);
    }

    [Fact]
    public void A_loop_region_loops_until_its_threshold_then_stays_open_until_a_restart()
    {
        var instance = Started(RegionPath);
        Fixture.Advance(650);
        Audio.Update();
        Fixture.Advance(400);
        Audio.Update();
        // Two passes below the threshold: each end seeks back by the region's length.
        Assert.Equal(250, instance.TimelinePositionMs);

        Audio.SetGlobalParameter("Gate", 2);
        Fixture.Advance(400);
        Audio.Update();
        Assert.Equal(650, instance.TimelinePositionMs);

        // Played through: a parameter that drops afterwards no longer pulls the music back.
        Audio.SetGlobalParameter("Gate", 0);
        Fixture.Advance(100);
        Audio.Update();
        Assert.Equal(750, instance.TimelinePositionMs);
        // Takes the timeline to 1050 ms, past the event's end, so with the region left behind the
        // event finishes.
        Fixture.Advance(300);
        Audio.Update();
        Assert.Equal(PlaybackState.Stopped, instance.State);

        // Gate is still 0 here. Falling back to 250 again shows that Start forgets that the region
        // was passed in the earlier play.
        instance.Start();
        Fixture.Advance(650);
        Audio.Update();
        Assert.Equal(250, instance.TimelinePositionMs);

        // Reached and dropped again between two updates: the region has still been passed.
        Audio.SetGlobalParameter("Gate", 2);
        Audio.SetGlobalParameter("Gate", 0);
        Fixture.Advance(400);
        Audio.Update();
        Assert.Equal(650, instance.TimelinePositionMs);
    }

    [Fact]
    public void A_looping_event_wraps_its_timeline_and_plays_on()
    {
        var instance = Started(LoopPath);
        // The loop is 300 ms long, so 305 wraps to 5: the overshoot is carried into the next pass.
        Fixture.Advance(305);
        Audio.Update();
        Assert.Equal(PlaybackState.Playing, instance.State);
        Assert.Equal(5, instance.TimelinePositionMs);
    }

    /// <summary>
    /// The fade lasts 300 ms from the stop and ends at exactly 300. The timeline runs on during it,
    /// so a stop at 100 ends at position 400.
    /// </summary>
    [Theory]
    [InlineData(299, PlaybackState.Stopping)]
    [InlineData(300, PlaybackState.Stopped)]
    public void A_stop_with_fade_out_ends_after_the_fade(double elapsedMs, PlaybackState expected)
    {
        var instance = Started(FadePath);
        Fixture.Advance(100);
        instance.Stop(StopMode.AllowFadeout);
        Assert.Equal(PlaybackState.Stopping, instance.State);

        Fixture.Advance(elapsedMs);
        Audio.Update();
        Assert.Equal(expected, instance.State);
        Assert.Equal(100 + (int)elapsedMs, instance.TimelinePositionMs);
    }

    [Fact]
    public void A_stop_without_fade_ends_at_once_even_for_an_event_with_a_fade()
    {
        var instance = Started(FadePath);
        instance.Stop(StopMode.Immediate);
        Assert.Equal(PlaybackState.Stopped, instance.State);
    }

    [Fact]
    public void A_released_instance_plays_on_and_goes_at_the_update_after_it_stops()
    {
        var instance = Started(FadePath);
        // Release does not stop the sound; it only marks the instance to be removed once it has
        // stopped. The removal waits for an Update, so the instance is still valid right after
        // Stop.
        instance.Release();
        Fixture.Advance(500);
        Audio.Update();
        Assert.True(instance.IsValid);
        Assert.Equal(500, instance.TimelinePositionMs);

        instance.Stop(StopMode.Immediate);
        Assert.True(instance.IsValid);
        Audio.Update();
        Assert.False(instance.IsValid);
        Assert.DoesNotContain(instance, Audio.Instances);

        // Calls on an instance that is gone must neither throw nor bring it back: the state stays
        // Stopped and the position stays 500.
        instance.Start();
        instance.Stop(StopMode.AllowFadeout);
        Assert.Equal(PlaybackState.Stopped, instance.State);
        Assert.Equal(500, instance.TimelinePositionMs);
    }

    [Fact]
    public void A_bank_loads_over_updates_and_only_then_gives_its_events()
    {
        var reference = EventReference.FromPath(ShortPath);
        // The catalogue knows the event and its bank before loading, which is how the error can
        // name "Sfx".
        var error = Assert.Throws<SoundEventNotFoundException>(() => Audio.CreateInstance(reference));
        Assert.Contains("'Sfx', which is not loaded", error.Message);

        var emitted = 0;
        var completed = false;
        var bank = Audio.LoadBank("Sfx");
        // The stream gives its value once and then completes with a result that tells success from
        // failure.
        bank.WhenLoaded.Subscribe(_ => emitted++, r => completed = r.IsSuccess);
        Assert.Equal(BankLoadingState.Loading, bank.LoadingState);

        // Loading takes two updates. The first makes the bank's events available, and the second
        // finishes the samples; only then does WhenLoaded emit.
        Audio.Update();
        Assert.Equal(BankLoadingState.Loaded, bank.LoadingState);
        Assert.Equal(SampleLoadingState.Loading, bank.SampleLoadingState);
        Assert.Equal(0, emitted);
        Assert.NotNull(Audio.CreateInstance(reference));

        Audio.Update();
        Assert.Equal(SampleLoadingState.Loaded, bank.SampleLoadingState);
        Assert.Equal(1, emitted);
        Assert.True(completed);
    }

    [Fact]
    public void Loading_a_loaded_bank_again_gives_the_same_bank_and_adds_its_samples_when_asked()
    {
        // Without sample data one update is enough, and the bank counts as ready although its
        // samples are NotLoaded.
        var bank = Audio.LoadBank("Sfx", withSampleData: false);
        Audio.Update();
        Assert.True(bank.IsReady);
        Assert.Equal(SampleLoadingState.NotLoaded, bank.SampleLoadingState);

        // Asking again with samples returns the same object but makes it not ready until the next
        // Update has loaded them.
        Assert.Same(bank, Audio.LoadBank("Sfx"));
        Assert.False(bank.IsReady);
        Audio.Update();
        Assert.Equal(SampleLoadingState.Loaded, bank.SampleLoadingState);
        Assert.True(bank.IsReady);
    }

    [Fact]
    public void A_missing_bank_fails_with_a_clear_error()
    {
        Exception? failure = null;
        var bank = Audio.LoadBank("NoSuchBank");
        // LoadBank does not throw for a missing bank. The failure comes as the result of the
        // stream's completion, and it reaches a subscriber that joins after the load has already
        // failed, without an Update.
        bank.WhenLoaded.Subscribe(_ => { }, r => failure = r.Exception);

        Assert.Equal(BankLoadingState.Failed, bank.LoadingState);
        var notFound = Assert.IsType<SoundBankNotFoundException>(failure);
        Assert.Equal("NoSuchBank", notFound.BankName);
        Assert.Contains(Fixture.Lines, l => l.Level == LogLevel.Error && l.Line.StartsWith("[AudioSystem] Unable to load a bank") && l.Line.Contains("'NoSuchBank'"));
    }

    [Fact]
    public void An_event_is_found_by_guid_and_an_unknown_event_names_itself()
    {
        LoadNow(Audio, "Sfx");
        Assert.Equal(ShortPath, Audio.CreateInstance(EventReference.FromGuid(ShortGuid)).Description.Path);
        // An event missing from the catalogue gets another message than one whose bank is merely
        // not loaded, so the two causes can be told apart.
        var error = Assert.Throws<SoundEventNotFoundException>(() => Audio.CreateInstance("event:/Test/Nothing"));
        Assert.Contains("not in the sound catalogue", error.Message);
    }

    [Fact]
    public void Unloading_a_bank_stops_and_destroys_its_instances_only()
    {
        LoadNow(Audio, "Sfx", "Other");
        var sfx = Audio.CreateInstance(FadePath);
        var other = Audio.CreateInstance(ElsewherePath);
        sfx.Start();
        other.Start();

        Audio.UnloadBank("Sfx");
        // Unloading a bank that was never loaded must pass quietly.
        Audio.UnloadBank("NeverLoaded");

        // Instances of the unloaded bank go at once, with no Update in between, unlike released
        // ones.
        Assert.False(sfx.IsValid);
        Assert.True(other.IsValid);
        Assert.False(Audio.IsBankLoaded("Sfx"));
    }

    [Fact]
    public void Global_parameters_clamp_seek_at_their_speed_and_refuse_unknown_names()
    {
        // A value out of range is accepted and clamped, so 12 returns true and reads 10. Only an
        // unknown name returns false.
        Assert.True(Audio.SetGlobalParameter("Vol", 12));
        Assert.True(Audio.TryGetGlobalParameter("Vol", out var vol, out _));
        Assert.Equal(10, vol);

        // This parameter moves towards its target over time: it reads 2.5 after 500 ms while the
        // target already reads 4. After another 500 ms it rests on 4 and does not run past it.
        Audio.SetGlobalParameter("Slow", 4);
        Fixture.Advance(500);
        Audio.Update();
        Audio.TryGetGlobalParameter("Slow", out var slow, out var target);
        Assert.Equal(2.5f, slow, 3);
        Assert.Equal(4, target);
        Fixture.Advance(500);
        Audio.Update();
        Audio.TryGetGlobalParameter("Slow", out slow, out _);
        Assert.Equal(4, slow);

        Assert.False(Audio.SetGlobalParameter("Nope", 1));
        Assert.Contains(Fixture.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("global parameter 'Nope'"));
    }

    [Fact]
    public void A_programmer_event_plays_the_sound_its_callback_hands_over_and_gives_it_back()
    {
        LoadNow(Audio, "Sfx");
        var calls = new List<EventCallbackType>();
        AudioSound? handedBack = null;
        var instance = Audio.CreateInstance(VoicePath);
        // The system asks for a sound through this callback, which answers by filling in the
        // properties. They are read only for the create and destroy calls, which carry them; the
        // sound comes back in the destroy call so that its maker can let go of it.
        instance.SetCallback((type, _, properties) =>
        {
            calls.Add(type);
            if (type == EventCallbackType.CreateProgrammerSound && Audio.TryGetSoundInfo(TableKey, out var entry))
            {
                properties!.Sound = Audio.CreateSound(entry);
                properties.SubsoundIndex = entry.SubsoundIndex;
            }
            if (type == EventCallbackType.DestroyProgrammerSound)
                handedBack = properties!.Sound;
        });
        instance.Start();
        // Released straight away so that the update that ends the sound also destroys the
        // instance, which puts Destroyed last in the list of calls.
        instance.Release();

        // The sound handed over is 300 ms long and sets the event's length: still playing at 299,
        // over at 300.
        Fixture.Advance(299);
        Audio.Update();
        Assert.Equal(PlaybackState.Playing, instance.State);
        Fixture.Advance(1);
        Audio.Update();

        Assert.False(instance.IsValid);
        Assert.NotNull(handedBack);
        // The order matters: the sound is asked for before Started is reported, and given back
        // before Stopped.
        Assert.Equal(
            [EventCallbackType.CreateProgrammerSound, EventCallbackType.Started, EventCallbackType.DestroyProgrammerSound, EventCallbackType.Stopped, EventCallbackType.Destroyed],
            calls);
    }

    [Fact]
    public void A_programmer_event_without_a_sound_ends_at_the_next_update()
    {
        LoadNow(Audio, "Sfx");
        var instance = Audio.CreateInstance(VoicePath);
        // No callback is set, so no sound is handed over; the event must then end by itself and
        // not play on without a length.
        instance.Start();
        Audio.Update();
        Assert.Equal(PlaybackState.Stopped, instance.State);
    }

    [Fact]
    public void Sounds_are_made_only_from_wav_files_inside_the_content_folder()
    {
        var inside = Path.Combine(Fixture.ContentRoot, "voice", "line.wav");
        // 4410 samples at 44100 per second make the 100 ms checked below.
        WavFile.Write(inside, new PcmBuffer(new float[4410], 44100));
        var outside = Path.Combine(Path.GetTempPath(), "mb-outside-" + Guid.NewGuid().ToString("N") + ".wav");
        WavFile.Write(outside, new PcmBuffer(new float[4410], 44100));
        try
        {
            Assert.True(Audio.TryCreateSound(Fixture.ContentRoot + "/voice/line.wav", out var sound));
            Assert.Equal(100, sound.Asset.LengthMs);
            // A path that climbs out of the content folder with ".." and a missing file inside it
            // both give false and do not throw.
            Assert.False(Audio.TryCreateSound(Fixture.ContentRoot + "/../" + Path.GetFileName(outside), out _));
            Assert.False(Audio.TryCreateSound(Fixture.ContentRoot + "/voice/missing.wav", out _));
        }
        finally
        {
            // This file lies outside the content folder, so the test removes it itself, even when
            // an assertion fails.
            File.Delete(outside);
        }
    }
}

/// <summary>
/// Runs the whole contract on the system without a device, where only the fixture's clock moves the
/// timelines.
/// </summary>
public sealed class SilentAudioSystemTests : AudioSystemContract
{
    protected override AudioSystem CreateSystem(AudioTestFixture fixture) => AudioSystem.CreateSilent(fixture.Catalog, fixture.Time);

    [Fact]
    public void The_silent_system_is_not_audible()
    {
        Assert.False(Audio.IsAudible);
    }
}

/// <summary>The device path: audible where a device opens, else the silent fallback; the contract holds either way.</summary>
public sealed class DeviceAudioSystemTests : AudioSystemContract
{
    /// <summary>
    /// Whether this system is audible depends on the machine, so nothing is asserted about it here.
    /// The cache folder is placed below the fixture's content root.
    /// </summary>
    protected override AudioSystem CreateSystem(AudioTestFixture fixture) =>
        AudioSystem.CreateForDevice(fixture.Catalog, fixture.Time, Path.Combine(fixture.ContentRoot, "cache"));
}
