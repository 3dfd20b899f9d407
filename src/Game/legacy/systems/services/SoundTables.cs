using Platform.Audio;

/// <summary>What the sound system plays; the numbers are the order of the authored table.</summary>
public enum AudioEvents
{
    OnGestureEnterZone,
    OnGestureLeaveZone,
    OnGestureActivate,
    OnGestureSpawn,
    OnGestureCompleteMiss,
    OnGestureCompleteGood,
    OnGestureCompletePerfect,
    OnLevelFinishSpawn,
    OnTutorTimerStart,
    OnLevelLoad,
    OnLevelStartAfterTimer,
    OnLevelRestart,
    OnNextLevel,
    OnLevelFinish,
    OnLevelFailed,
    OnButtonClick,
    OnEarnTokens,
    OnTutorStart,
    OnTutorEnd,
    OnToLevelChooseWindow,
    OnToMenu,
    OnTutorRewardRecieve,
    OnLevelChosen,
    OnToStaminaRestoreWindow,
    OnStaminaRestoreRequest,
    OnStaminaRestoreSuccess,
    OnStaminaRestoreFail,
    OnCardStart,
    OnCardFinish,
    OnCardSuccess,
    OnCardFail,
    OnBuySkin,
    OnNextSkin,
    OnPrevSkin,
    OnTryBuySkin,
    OnSelectSkin,
    OnSelectLevel,
    OnLevelStart,
    OnStartTimerTick3,
    OnStartTimerTick2,
    OnStartTimerTick1,
    OnStartTimerTick0,
    OnLevelPreviewStart,
    OnLevelPreviewStop,
    OnCalibrationStart,
    OnCalibrationGestureStart,
    OnCalibrationGestureComplete,
    OnCalibrationComplete,
    OnTutorAnimationStart,
    OnTutorVideoShow,
    OnTutorGotIt,
    OnStartCoinAnimation,
}

/// <summary>The values the sound system hands the middleware as global parameters.</summary>
public enum AudioParams
{
    SuccessMoves = 0,
    PerfectCombo = 1,
    TokenColected = 2,
    GemsColected = 3,
    MusicVolume = 4,
    SfxVolume = 5,
    CurrentLevelOnPreview = 6,
}

/// <summary>One row of the event table: the middleware event some hub sounds start and others stop.</summary>
public sealed class SoundEvent
{
    /// <summary>The middleware event, by GUID or path.</summary>
    public string? soundEvent;

    public List<AudioEvents> start = [];

    public List<AudioEvents> finish = [];

    /// <summary>Instances started from this row and not yet stopped.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public List<EventInstance> instances = [];
}

/// <summary>One row of the parameter table: which middleware global parameter a value sets.</summary>
public sealed class SoundParameterChange
{
    public AudioParams param;

    public string? audioParam;
}

/// <summary>content/legacy/systems/sounds.json: the banks to load and the two tables.</summary>
public sealed class LegacySoundTables
{
    public const string File = "sounds.json";

    public List<string> banks = [];

    public List<SoundEvent> soundEvents = [];

    public List<SoundParameterChange> soundParams = [];
}
