/*
 * Plays sound for hub events by looking each one up in a table whose rows say which events start a
 * middleware sound and which stop it. Most overrides only forward to OnAudioEvent; level music and
 * the carousel preview are held as separate instances with their own start and stop paths. Awake
 * loads the banks before Start pushes the stored volumes. During play, Update copies the music
 * position into the hub, where pausing and the track's movement read it. Missing events or levels
 * log a warning and leave silence instead of stopping the game.
 */
using System.Collections;
using Platform.Audio;
using Platform.Logging;
using Platform.Scenes;

/// <summary>Turns hub events into middleware events, plays the level music and the carousel's music preview.</summary>
public sealed class SoundSystem : SystemBase
{
    /// <summary>The last started sound system; nothing reads it.</summary>
    public static SoundSystem? Instance;

    /// <summary>
    /// Each row also holds its running instances, so this table is live state as well as
    /// configuration.
    /// </summary>
    public List<SoundEvent> soundEvents = [];

    public List<SoundParameterChange> soundParams = [];

    /// <summary>Banks loaded when the system is created; the banks of the levels' music are added to them.</summary>
    public List<string> banks = [];

    /// <summary>The middleware; the scene hands over the program's audio.</summary>
    public AudioSystem? audio;

    /// <summary>
    /// The reference is kept after the instance is released, because pausing, seeking and stopping
    /// still go through it. Null means no level music, and Update and OnPause then do nothing.
    /// </summary>
    public EventInstance? levelMusicInstance;

    public EventInstance? previewMusicInstance;

    /// <summary>
    /// Set by the preview routine and cleared when its wait ends or StopPreview is called. While
    /// set, a click on a level icon starts no preview.
    /// </summary>
    public bool isPreview;

    /// <summary>
    /// The level last opened in the carousel, not the one being played.
    /// </summary>
    public LevelConfig? currentLevelConfig;

    private RoutineHandle? _previewRoutine;

    private GameContext Hub => gameContext ?? throw new InvalidOperationException("The sound system has no hub.");

    protected override void Awake()
    {
        base.Awake();
        if (audio is null)
            return;
        // A set, so a bank shared by several levels, or already listed in the table, is requested
        // once.
        var names = new HashSet<string>(banks, StringComparer.Ordinal);
        foreach (var level in Levels())
        {
            // A level knows only the GUID of its music, so the catalog is searched for the bank
            // that contains it. Music found in no bank adds no name.
            var owner = audio.Catalog.Banks.FirstOrDefault(b => b.Events.Any(e => e.Guid == level.music));
            if (owner != null)
                names.Add(owner.Name);
        }
        foreach (var name in names)
        {
            if (!audio.IsBankLoaded(name))
                audio.LoadBank(name);
        }
        // The menu's first events come before the loop's next audio step: finish the loads now (load, then samples).
        for (var step = 0; step < 2 && names.Any(n => !audio.IsBankLoaded(n)); step++)
            audio.Update();
    }

    protected override void Start()
    {
        Instance = this;
        // The middleware gets the hub's stored volumes here, so they apply before the player
        // touches a setting.
        SetGlobalAudioParam(AudioParams.MusicVolume, Hub.MusicVolume);
        SetGlobalAudioParam(AudioParams.SfxVolume, Hub.SfxVolume);
    }

    /// <summary>
    /// MoveSystem also places the track from this position outside the tutorial, so it is written
    /// only while the game state is Playing.
    /// </summary>
    protected override void Update(float deltaTime)
    {
        // Where the music resumes after a pause.
        if (levelMusicInstance != null && gameContext is { gameState: GameState.Playing } hub)
            hub.musicTimeLinePosition = levelMusicInstance.TimelinePositionMs;
    }

    public override void OnGestureEnterZone(GestureComponent gesture, LineComponent line) => OnAudioEvent(AudioEvents.OnGestureEnterZone);

    public override void OnGestureLeaveZone(GestureComponent gesture) => OnAudioEvent(AudioEvents.OnGestureLeaveZone);

    public override void OnGestureActivate(GestureComponent gesture) => OnAudioEvent(AudioEvents.OnGestureActivate);

    public override void OnGestureSpawn(GestureComponent gesture) => OnAudioEvent(AudioEvents.OnGestureSpawn);

    /// <summary>
    /// The result is tested first because a miss can also arrive with perfect set, when the gesture
    /// was close to its line.
    /// </summary>
    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect) =>
        OnAudioEvent(!result ? AudioEvents.OnGestureCompleteMiss : perfect ? AudioEvents.OnGestureCompletePerfect : AudioEvents.OnGestureCompleteGood);

    public override void OnLevelFinishSpawn(SceneObject finish) => OnAudioEvent(AudioEvents.OnLevelFinishSpawn);

    public override void OnTutorTimerStart(GestureComponent gesture) => OnAudioEvent(AudioEvents.OnTutorTimerStart);

    public override void OnLevelLoad(LevelConfig config, DifficultyType difficultyType)
    {
        OnAudioEvent(AudioEvents.OnLevelLoad);
        StopPreview();
    }

    public override void OnLevelStartAfterTimer()
    {
        OnAudioEvent(AudioEvents.OnLevelStartAfterTimer);
        StartLevelMusic();
    }

    public override void OnLevelRestart() => EndLevel(AudioEvents.OnLevelRestart);

    public override void OnLevelFinish() => EndLevel(AudioEvents.OnLevelFinish);

    public override void OnLevelFailed() => EndLevel(AudioEvents.OnLevelFailed);

    public override void OnNextLevel() => OnAudioEvent(AudioEvents.OnNextLevel);

    public override void OnButtonClick() => OnAudioEvent(AudioEvents.OnButtonClick);

    /// <summary>
    /// Toggles share the button's click event.
    /// </summary>
    public override void OnToggleChanged() => OnAudioEvent(AudioEvents.OnButtonClick);

    public override void OnEarnTokens(GestureComponent gesture, int tokens) => OnAudioEvent(AudioEvents.OnEarnTokens);

    public override void OnTutorStart() => OnAudioEvent(AudioEvents.OnTutorStart);

    public override void OnTutorEnd() => OnAudioEvent(AudioEvents.OnTutorEnd);

    public override void ToLevelChoose() => OnAudioEvent(AudioEvents.OnToLevelChooseWindow);

    public override void ToMenu()
    {
        OnAudioEvent(AudioEvents.OnToMenu);
        StopPreview();
    }

    public override void ToStaminaRestore()
    {
        OnAudioEvent(AudioEvents.OnToStaminaRestoreWindow);
        StopPreview();
    }

    /// <summary>
    /// This screen has no event of its own, but StopPreview still sends the preview's stop event.
    /// </summary>
    public override void ToBackpack() => StopPreview();

    public override void ToShop() => StopPreview();

    public override void ToSettings() => StopPreview();

    public override void ToTribe() => StopPreview();

    public override void OnTutorRewardRecieve() => OnAudioEvent(AudioEvents.OnTutorRewardRecieve);

    public override void OnLevelChosen(LevelChooseElement levelChooseElement) => OnAudioEvent(AudioEvents.OnLevelChosen);

    public override void OnStaminaRestoreRequest() => OnAudioEvent(AudioEvents.OnStaminaRestoreRequest);

    public override void OnStaminaRestore(bool success) =>
        OnAudioEvent(success ? AudioEvents.OnStaminaRestoreSuccess : AudioEvents.OnStaminaRestoreFail);

    public override void OnCardStart(CardComponent cardComponent) => OnAudioEvent(AudioEvents.OnCardStart);

    public override void OnCardFinish(CardComponent cardComponent) => OnAudioEvent(AudioEvents.OnCardFinish);

    public override void OnCardSuccess(CardComponent cardComponent) => OnAudioEvent(AudioEvents.OnCardSuccess);

    public override void OnCardFail(CardComponent cardComponent) => OnAudioEvent(AudioEvents.OnCardFail);

    public override void OnBuySkin(int skin) => OnAudioEvent(AudioEvents.OnBuySkin);

    public override void OnTryBuySkin() => OnAudioEvent(AudioEvents.OnTryBuySkin);

    public override void OnSelectSkin() => OnAudioEvent(AudioEvents.OnSelectSkin);

    public override void OnSelectLevel(int page) => OnAudioEvent(AudioEvents.OnSelectLevel);

    public override void OnLevelStart() => OnAudioEvent(AudioEvents.OnLevelStart);

    public override void OnStartTimerTick(int sec)
    {
        // The enum lists the ticks from 3 down to 0, so subtracting works: 3 seconds gives
        // OnStartTimerTick3 and 0 gives OnStartTimerTick0. Reordering those members would break
        // this. Other seconds are silent.
        if (sec is >= 0 and <= 3)
            OnAudioEvent(AudioEvents.OnStartTimerTick0 - sec);
    }

    public override void OpenLevelChoosePage(int page)
    {
        var config = Hub.gameConfig;
        // Page 0 is the tutorial and page 1 is the first entry of the levels. With 5 levels, page
        // 5 is the last valid one and page 6 gives null.
        var level = page == 0 ? config?.tutorialLevel : config != null && page >= 1 && page <= config.levels.Count ? config.levels[page - 1] : null;
        if (level is null)
        {
            Log.Warning($"[SoundSystem] No level on carousel page {page}; no preview");
            return;
        }
        // Opening the same level's page again leaves its preview as it is, playing or ended.
        if (ReferenceEquals(level, currentLevelConfig))
            return;
        currentLevelConfig = level;
        SetGlobalAudioParam(AudioParams.CurrentLevelOnPreview, page);
        // Must come before StartPreview, which overwrites the instance and routine fields and
        // would leave the old preview out of reach. EndPreview is used rather than StopPreview so
        // that no stop event is sent between two previews.
        EndPreview();
        StartPreview(level);
    }

    public override void OnLevelChoseElementIconClick(LevelChooseElement lce)
    {
        if (isPreview)
            return;
        if (lce.config is null)
        {
            Log.Warning($"[SoundSystem] The level entry '{lce.Name}' has no level; no preview");
            return;
        }
        StartPreview(lce.config);
    }

    public override void OnTutorAnimationStart(GestureComponent gesture) => OnAudioEvent(AudioEvents.OnTutorAnimationStart);

    public override void OnUpdateStats()
    {
        var hub = Hub;
        // These parameters mirror the hub's counters, so whoever changes a counter has to raise
        // the stats event afterwards for the sound to follow.
        SetGlobalAudioParam(AudioParams.SuccessMoves, hub.successMoves);
        SetGlobalAudioParam(AudioParams.PerfectCombo, hub.perfectCombo);
        SetGlobalAudioParam(AudioParams.TokenColected, hub.tokenColected);
        SetGlobalAudioParam(AudioParams.GemsColected, hub.gemsColected);
    }

    public override void OnPause(bool isOn)
    {
        if (levelMusicInstance is null)
            return;
        if (isOn)
        {
            levelMusicInstance.SetPaused(true);
            return;
        }
        // Seek before unpausing, so the music continues from the position last recorded during
        // play and stays in step with the track.
        levelMusicInstance.SetTimelinePosition(Hub.musicTimeLinePosition);
        levelMusicInstance.SetPaused(false);
    }

    public override void OnSetMusicVolume(int vol)
    {
        SetGlobalAudioParam(AudioParams.MusicVolume, vol);
        Hub.MusicVolume = vol;
    }

    public override void OnSetSfxVolume(int vol)
    {
        SetGlobalAudioParam(AudioParams.SfxVolume, vol);
        Hub.SfxVolume = vol;
    }

    /// <summary>For the scene's skin arrows.</summary>
    public void OnNextSkin() => OnAudioEvent(AudioEvents.OnNextSkin);

    public void OnPrevSkin() => OnAudioEvent(AudioEvents.OnPrevSkin);

    public void StopLevelMusic()
    {
        if (levelMusicInstance is null)
            return;
        // Cut at once, without the fade that table sounds and previews get.
        levelMusicInstance.Stop(StopMode.Immediate);
        levelMusicInstance.Release();
        levelMusicInstance = null;
    }

    /// <summary>Starts the rows whose start list holds <paramref name="e"/> and stops, newest first, those whose finish list holds it.</summary>
    public void OnAudioEvent(AudioEvents e)
    {
        // Starts are handled before finishes within a row, so a row that lists the event in both
        // stops the instance it has just started. The order of the rows is the order in which
        // sounds start.
        foreach (var entry in soundEvents)
        {
            // A null from Create has already been logged where there was something to report, and
            // the row's finish list is still checked.
            if (entry.start.Contains(e) && Create(entry.soundEvent, e.ToString()) is { } instance)
            {
                // Ended one-shots drop out, so the list holds only what a finish could still stop.
                entry.instances.RemoveAll(i => !i.IsValid);
                instance.Start();
                instance.Release();
                entry.instances.Add(instance);
            }
            if (!entry.finish.Contains(e))
                continue;
            // Going backwards keeps the remaining indexes valid, since RemoveAt shifts only the
            // entries after the removed one.
            for (var i = entry.instances.Count - 1; i >= 0; i--)
            {
                entry.instances[i].Stop(StopMode.AllowFadeout);
                entry.instances[i].Release();
                entry.instances.RemoveAt(i);
            }
        }
    }

    /// <summary>Sets every global parameter the table maps <paramref name="p"/> to.</summary>
    public void SetGlobalAudioParam(AudioParams p, float value)
    {
        foreach (var entry in soundParams)
        {
            // A row without a parameter name is skipped, and without audio the call does nothing.
            if (entry.param == p && !string.IsNullOrEmpty(entry.audioParam))
                audio?.SetGlobalParameter(entry.audioParam, value);
        }
    }

    /// <summary>
    /// The stop event is sent even when no preview is running, so rows started by the preview's
    /// start event are ended either way.
    /// </summary>
    public void StopPreview()
    {
        isPreview = false;
        OnAudioEvent(AudioEvents.OnLevelPreviewStop);
        EndPreview();
    }

    private void StartLevelMusic()
    {
        // Ends music left from an earlier start, so two tracks cannot overlap. It happens even if
        // no level is found below.
        StopLevelMusic();
        var level = Hub.levelComponent?.levelConfig;
        if (level is null)
        {
            Log.Warning("[SoundSystem] No current level; no music");
            return;
        }
        levelMusicInstance = Create(level.music, level.trackName);
        if (levelMusicInstance is null)
            return;
        levelMusicInstance.Start();
        levelMusicInstance.Release();
    }

    private void EndLevel(AudioEvents e)
    {
        // The event goes out first, so its own sounds start before the level music is cut.
        OnAudioEvent(e);
        StopLevelMusic();
    }

    /// <summary>
    /// The start event is sent before the music is created, so it sounds even for a level whose
    /// music cannot play. The preview point is given in seconds and converted to milliseconds: 12.5
    /// becomes 12500.
    /// </summary>
    private void StartPreview(LevelConfig level)
    {
        OnAudioEvent(AudioEvents.OnLevelPreviewStart);
        previewMusicInstance = Create(level.music, level.trackName);
        if (previewMusicInstance is null)
            return;
        previewMusicInstance.Start();
        // The layer's start rewinds, so the preview point is set once it plays.
        previewMusicInstance.SetTimelinePosition((int)(level.musicPreviewStartPos * 1000));
        previewMusicInstance.Release();
        // The handle is kept so EndPreview can cancel the wait when another preview begins.
        _previewRoutine = StartRoutine(PreviewRoutine(level.musicPreviewDuration));
    }

    /// <summary>
    /// The natural end of a preview: after the wait it sends the stop event and fades the music. It
    /// calls StopPreviewInstance rather than EndPreview, which would try to stop the very routine
    /// that is running.
    /// </summary>
    private IEnumerator PreviewRoutine(float seconds)
    {
        isPreview = true;
        yield return new WaitForSeconds(seconds);
        isPreview = false;
        OnAudioEvent(AudioEvents.OnLevelPreviewStop);
        StopPreviewInstance();
    }

    // Stops a running preview without its stop sound.
    private void EndPreview()
    {
        StopPreviewInstance();
        // Without this, the old wait would run out during the next preview and cut it short.
        StopRoutine(_previewRoutine);
        _previewRoutine = null;
    }

    private void StopPreviewInstance()
    {
        if (previewMusicInstance is null)
            return;
        previewMusicInstance.Stop(StopMode.AllowFadeout);
        previewMusicInstance.Release();
        previewMusicInstance = null;
    }

    /// <summary>
    /// Used for level music, which is named by GUID. An empty GUID is reported with the track name,
    /// so the log shows which level lacks music.
    /// </summary>
    private EventInstance? Create(Guid music, string? name) =>
        music == Guid.Empty ? Missing($"the level '{name}' names no music") : Create(EventReference.FromGuid(music), name);

    /// <summary>
    /// Used for table rows, whose reference is text. A malformed one is caught and logged as a
    /// warning, so one bad row does not keep the others from playing.
    /// </summary>
    private EventInstance? Create(string? reference, string what)
    {
        if (string.IsNullOrWhiteSpace(reference))
            return Missing($"the row of {what} names no event");
        try
        {
            return Create(EventReference.Parse(reference), what);
        }
        catch (FormatException e)
        {
            return Missing($"the row of {what}: {e.Message}");
        }
    }

    private EventInstance? Create(EventReference reference, string? what)
    {
        // Without audio the system stays silent and logs nothing here.
        if (audio is null)
            return null;
        try
        {
            return audio.CreateInstance(reference);
        }
        catch (SoundEventNotFoundException e)
        {
            // Only an event the middleware cannot find is handled here; other exceptions reach the
            // caller.
            Log.Warning($"[SoundSystem] Unable to play {what}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Returns null, typed as an instance, so callers can log and give up in one expression.
    /// </summary>
    private static EventInstance? Missing(string why)
    {
        Log.Warning($"[SoundSystem] Nothing played: {why}");
        return null;
    }

    private IEnumerable<LevelConfig> Levels()
    {
        var config = gameContext?.gameConfig;
        if (config is null)
            return [];
        // Prepend yields a new sequence, so the tutorial comes first without being added to the
        // configured list.
        return config.tutorialLevel is { } tutorial ? config.levels.Prepend(tutorial) : config.levels;
    }
}
