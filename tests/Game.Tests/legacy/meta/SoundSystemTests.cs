/*
 * Checks how the sound system turns game events into played audio events, global parameters, level
 * music and level previews. Open builds a hub whose sound table has one row per AudioEvents value,
 * so the list of played paths shows which sounds an event caused and in what order. Tests raise
 * static GameContext events, run hub time where music or previews must advance, and then read
 * hub.Played(), which also empties the list. Because of that, each read covers what was played
 * since the previous one.
 */
using Platform.Audio;
using Platform.Scenes;
using Presets;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class SoundSystemTests
{
    // One row per sound, so what a hub event plays reads back as event paths.
    private static List<SoundEvent> OneRowPerSound() =>
        [.. Enum.GetValues<AudioEvents>().Select(e => new SoundEvent { soundEvent = MetaHub.PathOf(e), start = [e] })];

    /// <summary>
    /// SuccessMoves appears twice on purpose of the lookup: one value must reach every row that
    /// names it, here Moves and Moves2. The list is static and shared by the tests, so a test that
    /// needs another table assigns a new list instead of changing this one.
    /// </summary>
    private static readonly List<SoundParameterChange> Params =
    [
        new() { param = AudioParams.MusicVolume, audioParam = "Music" },
        new() { param = AudioParams.SfxVolume, audioParam = "Sfx" },
        new() { param = AudioParams.SuccessMoves, audioParam = "Moves" },
        new() { param = AudioParams.SuccessMoves, audioParam = "Moves2" },
        new() { param = AudioParams.PerfectCombo, audioParam = "Combo" },
        new() { param = AudioParams.TokenColected, audioParam = "Tokens" },
        new() { param = AudioParams.GemsColected, audioParam = "Gems" },
        new() { param = AudioParams.CurrentLevelOnPreview, audioParam = "Page" },
    ];

    /// <summary>
    /// The before callback runs ahead of the sound system being added, for preferences and scene
    /// objects it needs at start. The setup callback runs last inside With, so it can replace the
    /// default tables while the hub is still closed.
    /// </summary>
    private static MetaHub Open(Action<SoundSystem>? setup = null, Action<MetaHub>? before = null)
    {
        var hub = new MetaHub();
        before?.Invoke(hub);
        hub.With<SoundSystem>(sound =>
        {
            sound.audio = hub.Audio;
            sound.soundEvents = OneRowPerSound();
            sound.soundParams = Params;
            setup?.Invoke(sound);
        }).Open();
        // Reading the list drops whatever opening the hub played, so a test starts from an empty
        // one.
        hub.Played();
        return hub;
    }

    private static GestureComponent Gesture() => new SceneObject("gesture").AddComponent<GestureComponent>();

    /// <summary>
    /// Rows pair a raise with the exact sounds expected, in order. Ticks have sounds for 3 down to
    /// 0, so 4 and -1 expect none. A miss wins over the perfect flag. Leaving for another window
    /// also plays the preview stop sound, even with no preview running, and for the tribe and
    /// settings windows it is the only sound.
    /// </summary>
    public static TheoryData<string, Action, AudioEvents[]> Raises => new()
    {
        { "tick 3", () => GameContext.OnStartTimerTick.Raise(3), [AudioEvents.OnStartTimerTick3] },
        { "tick 2", () => GameContext.OnStartTimerTick.Raise(2), [AudioEvents.OnStartTimerTick2] },
        { "tick 1", () => GameContext.OnStartTimerTick.Raise(1), [AudioEvents.OnStartTimerTick1] },
        { "tick 0", () => GameContext.OnStartTimerTick.Raise(0), [AudioEvents.OnStartTimerTick0] },
        { "tick 4", () => GameContext.OnStartTimerTick.Raise(4), [] },
        { "tick -1", () => GameContext.OnStartTimerTick.Raise(-1), [] },
        { "miss", () => GameContext.OnGestureComplete.Raise(Gesture(), false, true), [AudioEvents.OnGestureCompleteMiss] },
        { "good", () => GameContext.OnGestureComplete.Raise(Gesture(), true, false), [AudioEvents.OnGestureCompleteGood] },
        { "perfect", () => GameContext.OnGestureComplete.Raise(Gesture(), true, true), [AudioEvents.OnGestureCompletePerfect] },
        { "restore ok", () => GameContext.OnStaminaRestore.Raise(true), [AudioEvents.OnStaminaRestoreSuccess] },
        { "restore failed", () => GameContext.OnStaminaRestore.Raise(false), [AudioEvents.OnStaminaRestoreFail] },
        { "level load", () => GameContext.OnLevelLoad.Raise(new LevelConfig(), DifficultyType.Easy), [AudioEvents.OnLevelLoad, AudioEvents.OnLevelPreviewStop] },
        { "to menu", () => GameContext.ToMenu.Raise(), [AudioEvents.OnToMenu, AudioEvents.OnLevelPreviewStop] },
        { "to stamina", () => GameContext.ToStaminaRestore.Raise(), [AudioEvents.OnToStaminaRestoreWindow, AudioEvents.OnLevelPreviewStop] },
        { "to tribe", () => GameContext.ToTribe.Raise(), [AudioEvents.OnLevelPreviewStop] },
        { "to settings", () => GameContext.ToSettings.Raise(), [AudioEvents.OnLevelPreviewStop] },
        { "toggle", () => GameContext.OnToggleChanged.Raise(), [AudioEvents.OnButtonClick] },
        { "level choose", () => GameContext.ToLevelChoose.Raise(), [AudioEvents.OnToLevelChooseWindow] },
        { "tutor animation", () => GameContext.OnTutorAnimationStart.Raise(Gesture()), [AudioEvents.OnTutorAnimationStart] },
        { "select level", () => GameContext.OnSelectLevel.Raise(2), [AudioEvents.OnSelectLevel] },
        { "card fail", () => GameContext.OnCardFail.Raise(new SceneObject("card").AddComponent<CardComponent>()), [AudioEvents.OnCardFail] },
        { "tutorial load", () => GameContext.OnTutorLoad.Raise(), [] },
    };

    [Theory]
    [MemberData(nameof(Raises))]
    public void Each_hub_event_plays_its_sounds_in_order(string name, Action raise, AudioEvents[] expected)
    {
        using var hub = Open();
        raise();
        // SequenceEqual makes both the order and the number of sounds count, so an extra sound
        // fails the row too.
        Assert.True(expected.Select(MetaHub.PathOf).SequenceEqual(hub.Played()), name);
    }

    [Fact]
    public void A_row_stops_what_it_started_newest_first_and_one_event_can_start_one_row_and_stop_another()
    {
        // OnCardFinish ends this row and starts the other one, so a single raise has to do both
        // jobs.
        var loop = new SoundEvent { soundEvent = MetaHub.PathOf(AudioEvents.OnCardStart), start = [AudioEvents.OnCardStart], finish = [AudioEvents.OnCardFinish] };
        var other = new SoundEvent { soundEvent = MetaHub.PathOf(AudioEvents.OnCardFinish), start = [AudioEvents.OnCardFinish] };
        using var hub = Open(sound => sound.soundEvents = [loop, other]);
        var card = new SceneObject("card").AddComponent<CardComponent>();
        GameContext.OnCardStart.Raise(card);
        GameContext.OnCardStart.Raise(card);
        // The copy is needed because finishing empties the row's own list, while the states of the
        // two old instances are still checked afterwards.
        var started = loop.instances.ToList();
        Assert.Equal(2, started.Count);
        Assert.All(started, i => Assert.Equal(PlaybackState.Playing, i.State));

        GameContext.OnCardFinish.Raise(card);

        Assert.Empty(loop.instances);
        // Either state is accepted, since a stop may let the sound fade out first; the instances
        // must be released in any case.
        Assert.All(started, i => Assert.True(i.State is PlaybackState.Stopping or PlaybackState.Stopped));
        Assert.All(started, i => Assert.True(i.IsReleased));
        Assert.Single(other.instances);
        Assert.Equal(PlaybackState.Playing, other.instances[0].State);
    }

    [Fact]
    public void Volumes_come_from_the_store_at_start_and_counters_and_new_volumes_set_every_mapped_parameter()
    {
        using var hub = Open(before: h =>
        {
            h.Preferences.SetInt("MusicVolume", 4);
            h.Preferences.SetInt("SfxVolume", 7);
        });
        // These values are read before any volume event is raised, so they can come only from the
        // preferences written before opening.
        Assert.Equal(4, Param(hub, "Music"));
        Assert.Equal(7, Param(hub, "Sfx"));

        hub.Game.successMoves = 12;
        hub.Game.perfectCombo = 3;
        hub.Game.tokenColected = 40;
        hub.Game.gemsColected = 2;
        // The counters are plain values on the game context; this event is what makes the system
        // copy them to the parameters.
        GameContext.OnUpdateStats.Raise();
        Assert.Equal([12f, 12f, 3f, 40f, 2f], new[] { "Moves", "Moves2", "Combo", "Tokens", "Gems" }.Select(n => Param(hub, n)));

        GameContext.OnSetMusicVolume.Raise(2);
        GameContext.OnSetSfxVolume.Raise(9);
        Assert.Equal((2f, 9f), (Param(hub, "Music"), Param(hub, "Sfx")));
        // A volume event does two things: it sets the parameter and writes the new value back to
        // the preferences.
        Assert.Equal((2, 9), (hub.Preferences.GetInt("MusicVolume"), hub.Preferences.GetInt("SfxVolume")));
    }

    [Fact]
    public void The_level_music_follows_its_timeline_pauses_resumes_where_the_hub_says_and_stops_at_once_at_the_end()
    {
        // The level component has to exist, get its config and see the Playing state before the
        // start event, which takes the music from that config.
        using var hub = Open(before: h => h.With(o => h.Game.levelComponent = new SceneObject("level", o.Transform).AddComponent<LevelComponent>()));
        hub.Game.levelComponent!.levelConfig = hub.Config.levels[0];
        hub.Game.gameState = GameState.Playing;
        GameContext.OnLevelStartAfterTimer.Raise();
        Assert.Equal([MetaHub.PathOf(AudioEvents.OnLevelStartAfterTimer), "event:/T/Music/First"], hub.Played());
        var sound = hub.Find<SoundSystem>();
        var music = sound.levelMusicInstance!;

        hub.Run(2);
        // The system copies the music position to the game context in milliseconds, so 2 s of hub
        // time gives 2000.
        Assert.Equal(2000, hub.Game.musicTimeLinePosition);

        GameContext.OnPause.Raise(true);
        hub.Game.gameState = GameState.Pause;
        hub.Run(1);
        // One second passes while paused, yet neither the music nor the shared position moves on
        // from 2000.
        Assert.Equal(2000, music.TimelinePositionMs);
        Assert.Equal(2000, hub.Game.musicTimeLinePosition);

        // On resume the shared position wins over the place where the music halted: it jumps from
        // 2000 to 41250, and half a second later stands at 41750.
        hub.Game.musicTimeLinePosition = 41_250;
        GameContext.OnPause.Raise(false);
        hub.Game.gameState = GameState.Playing;
        Assert.Equal(41_250, music.TimelinePositionMs);
        hub.Run(0.5);
        Assert.Equal(41_750, hub.Game.musicTimeLinePosition);

        GameContext.OnLevelFinish.Raise();
        // Level music must be Stopped right after the event with no time run, unlike a replaced
        // preview, which may still be Stopping.
        Assert.Equal(PlaybackState.Stopped, music.State);
        Assert.Null(sound.levelMusicInstance);
    }

    [Fact]
    public void A_carousel_page_previews_its_level_once_until_another_page_and_the_preview_ends_after_its_duration()
    {
        using var hub = Open();
        var sound = hub.Find<SoundSystem>();

        // Page numbers are one ahead of the level list, because page 0 is the tutorial level; page
        // 1 therefore plays the music of levels[0].
        GameContext.OpenLevelChoosePage.Raise(1);
        Assert.Equal([MetaHub.PathOf(AudioEvents.OnLevelPreviewStart), "event:/T/Music/First"], hub.Played());
        var first = sound.previewMusicInstance!;
        // The preview starts 7000 ms into the track, not at its beginning.
        Assert.Equal(7000, first.TimelinePositionMs);
        Assert.True(sound.isPreview);
        Assert.Equal(1, Param(hub, "Page"));

        // Opening the page that is already previewed neither restarts the music nor plays the
        // start sound again.
        GameContext.OpenLevelChoosePage.Raise(1);
        Assert.Empty(hub.Played());

        GameContext.OpenLevelChoosePage.Raise(0);
        Assert.Equal([MetaHub.PathOf(AudioEvents.OnLevelPreviewStart), "event:/T/Music/Tutorial"], hub.Played());
        // Changing pages lets the old preview fade out while the new one begins, and no preview
        // stop sound is played for the change.
        Assert.Equal(PlaybackState.Stopping, first.State);
        Assert.Same(hub.Config.tutorialLevel, sound.currentLevelConfig);

        // Still previewing at 6.9 s and over at 7.1 s, counted from the second page, since no time
        // ran before it opened.
        hub.Run(6.9);
        Assert.True(sound.isPreview);
        hub.Run(0.2);
        Assert.False(sound.isPreview);
        Assert.Equal([MetaHub.PathOf(AudioEvents.OnLevelPreviewStop)], hub.Played());
        Assert.Null(sound.previewMusicInstance);
    }

    [Fact]
    public void An_icon_click_while_a_preview_plays_does_nothing_and_starts_one_once_it_ended()
    {
        using var hub = Open();
        var sound = hub.Find<SoundSystem>();
        var entry = new SceneObject("entry").AddComponent<LevelChooseElement>();
        entry.config = hub.Config.levels[1];

        GameContext.OpenLevelChoosePage.Raise(1);
        hub.Played();
        // The entry points to another level than the page, so an ignored click cannot be mistaken
        // for a repeat of the same preview.
        GameContext.OnLevelChoseElementIconClick.Raise(entry);
        Assert.Empty(hub.Played());

        hub.Run(7.1);
        // Drops the stop sound of the preview that just ran out, so the next read holds only what
        // the click causes.
        hub.Played();
        GameContext.OnLevelChoseElementIconClick.Raise(entry);
        Assert.Equal([MetaHub.PathOf(AudioEvents.OnLevelPreviewStart), "event:/T/Music/Second"], hub.Played());
        // An icon click leaves the page's level and parameter alone.
        Assert.Same(hub.Config.levels[0], sound.currentLevelConfig);
        Assert.Equal(1, Param(hub, "Page"));

        // Going to the menu cuts the preview short: the flag and the instance are cleared at once,
        // without waiting for its duration.
        GameContext.ToMenu.Raise();
        Assert.False(sound.isPreview);
        Assert.Null(sound.previewMusicInstance);
    }

    [Theory]
    [InlineData("{00000000-0000-4000-8000-00000000dead}")]
    [InlineData("event:/T/Nowhere")]
    [InlineData("not an event")]
    [InlineData("")]
    public void A_row_naming_no_known_event_plays_nothing_and_says_so(string reference)
    {
        // The row does listen to the raised event, so the silence comes from its unresolvable
        // reference; the system has to log a warning and carry on.
        using var hub = Open(sound => sound.soundEvents = [new SoundEvent { soundEvent = reference, start = [AudioEvents.OnButtonClick] }]);
        GameContext.OnButtonClick.Raise();
        Assert.Empty(hub.Played());
        Assert.Contains(hub.Log.Warnings, l => l.Contains("[SoundSystem]"));
    }

    [Fact]
    public void Empty_tables_play_and_set_nothing()
    {
        using var hub = Open(sound =>
        {
            sound.soundEvents = [];
            sound.soundParams = [];
        });
        GameContext.OnButtonClick.Raise();
        GameContext.OnSetMusicVolume.Raise(3);
        Assert.Empty(hub.Played());
        // With no mapping rows neither the start volume nor the raised 3 reaches the parameter,
        // which stays at 10.
        Assert.Equal(10, Param(hub, "Music"));
    }

    /// <summary>
    /// Fails with the parameter's name if the audio does not know it, so a typo does not pass as a
    /// value of 0.
    /// </summary>
    private static float Param(MetaHub hub, string name)
    {
        Assert.True(hub.Audio.TryGetGlobalParameter(name, out var value, out _), name);
        return value;
    }
}
