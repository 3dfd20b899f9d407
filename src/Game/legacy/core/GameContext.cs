/*
 * Holds what the prototype's systems share: run state in instance fields, progress behind
 * properties that read and write the preference store, and static event slots through which
 * senders and handlers meet without references to each other. The fields last only as long as the
 * component, while the slots belong to the process, so a handler stays registered until it is
 * removed. LineComponent, for example, raises the zone, card and finish events from its trigger
 * callbacks. The preferences field must be set before a stored property is used.
 */
using System.Globalization;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;
using Presets;

/// <summary>The systems prototype's hub: the run's shared state, the process-wide events every system talks through, and the stored progress.</summary>
public sealed class GameContext : Component
{
    public GameConfig? gameConfig;

    /// <summary>Track units per second; a position along the track is a time in seconds times this.</summary>
    public float speed = 5;

    public GameState gameState = GameState.None;

    public bool isTutorial;

    /// <summary>
    /// This and the counters below live in memory; nothing here copies them to the store, so
    /// tokenColected and Tokens are separate numbers.
    /// </summary>
    public int perfectCombo;

    public int totalMoves;

    public int successMoves;

    public int tokenColected;

    public int gemsColected;

    public MoverComponent? mover;

    public CharComponent? character;

    public LevelComponent? levelComponent;

    public Platform.Cameras.VirtualCamera? startCam;

    /// <summary>The level music's timeline position in milliseconds.</summary>
    public int musicTimeLinePosition;

    public List<SkinConfig> skinConfigs = [];

    public Platform.Audio.MuteSwitchWatcher? muteSwitchDetector;

    /// <summary>The clock the stamina countdown reads.</summary>
    public TimeProvider clock = TimeProvider.System;

    /// <summary>The store the stored properties live in; the scene sets it.</summary>
    public IPreferences? preferences;

    /// <summary>
    /// Looked up on each access, so preferences may be assigned after the component is created, but
    /// touching a stored property earlier throws instead of returning a default.
    /// </summary>
    private IPreferences Store => preferences ?? throw new InvalidOperationException("The hub has no preference store.");

    // The hub's events, in the order the systems declare their handlers.
    public static readonly EventSlot<GestureComponent, LineComponent> OnGestureEnterZone = new();
    /// <summary>
    /// Unlike the enter event it carries no line. LineComponent raises it for each line whose zone
    /// the gesture leaves, so with several lines one gesture can cause several raises.
    /// </summary>
    public static readonly EventSlot<GestureComponent> OnGestureLeaveZone = new();
    public static readonly EventSlot<GestureComponent> OnGestureActivate = new();
    public static readonly EventSlot<GestureComponent, bool, bool> OnGestureComplete = new();
    public static readonly EventSlot<GestureComponent> OnGestureSpawn = new();
    public static readonly EventSlot<SceneObject> OnLevelFinishSpawn = new();
    public static readonly EventSlot<GestureComponent> OnTutorTimerStart = new();
    public static readonly EventSlot<LevelConfig, DifficultyType> OnLevelLoad = new();
    public static readonly EventSlot OnLevelStart = new();
    public static readonly EventSlot OnLevelStartAfterTimer = new();
    public static readonly EventSlot OnLevelRestart = new();
    public static readonly EventSlot OnNextLevel = new();
    /// <summary>
    /// LineComponent raises it when an object tagged LevelEnd enters a line with cardChecker set;
    /// other lines ignore that tag.
    /// </summary>
    public static readonly EventSlot OnLevelFinish = new();
    public static readonly EventSlot OnLevelFailed = new();
    public static readonly EventSlot<LevelChooseElement> OnLevelChosen = new();
    public static readonly EventSlot<DifficultyType> OnDifficultyChosen = new();
    public static readonly EventSlot OnButtonClick = new();
    public static readonly EventSlot OnToggleChanged = new();
    public static readonly EventSlot OnUpdateStats = new();
    public static readonly EventSlot<GestureComponent, int> OnEarnTokens = new();
    public static readonly EventSlot<bool> OnPause = new();
    public static readonly EventSlot<GestureComponent> OnTutorAnimationStart = new();
    public static readonly EventSlot OnTutorLoad = new();
    public static readonly EventSlot OnTutorStart = new();
    public static readonly EventSlot OnTutorEnd = new();
    public static readonly EventSlot<GestureType, float, float, float, string> OnGestureDebugUpdate = new();
    public static readonly EventSlot ToLevelChoose = new();
    public static readonly EventSlot ToMenu = new();
    public static readonly EventSlot OnTutorRewardRecieve = new();
    public static readonly EventSlot ToStaminaRestore = new();
    public static readonly EventSlot OnStaminaRestoreRequest = new();
    public static readonly EventSlot<bool> OnStaminaRestore = new();
    /// <summary>
    /// Raised by lines with cardChecker set. The card is searched for from the entering object up
    /// through its parents, so each child of a card that enters with its own trigger raises it
    /// again.
    /// </summary>
    public static readonly EventSlot<CardComponent> OnCardStart = new();
    public static readonly EventSlot<CardComponent> OnCardFinish = new();
    public static readonly EventSlot<CardComponent> OnCardSuccess = new();
    public static readonly EventSlot<CardComponent> OnCardFail = new();
    public static readonly EventSlot<int> OnSetCurrentSkin = new();
    public static readonly EventSlot<int> OnSetChosenSkin = new();
    public static readonly EventSlot OnTryBuySkin = new();
    public static readonly EventSlot<int> OnBuySkin = new();
    public static readonly EventSlot OnSelectSkin = new();
    public static readonly EventSlot<int> OnSelectLevel = new();
    public static readonly EventSlot<int> OnStartTimerTick = new();
    public static readonly EventSlot ToSettings = new();
    public static readonly EventSlot ToShop = new();
    public static readonly EventSlot ToBackpack = new();
    public static readonly EventSlot ToTribe = new();
    public static readonly EventSlot<int> OnSetMusicVolume = new();
    public static readonly EventSlot<int> OnSetSfxVolume = new();
    public static readonly EventSlot<bool> OnSetVibration = new();
    public static readonly EventSlot<bool> OnMuteNotification = new();
    public static readonly EventSlot<int> OpenLevelChoosePage = new();
    public static readonly EventSlot<LevelChooseElement> OnLevelChoseElementIconClick = new();
    public static readonly EventSlot OnFirstCharacterChosen = new();
    public static readonly EventSlot<StatElement> OnPlusStat = new();
    public static readonly EventSlot<StatElement> OnMinusStat = new();
    public static readonly EventSlot OnStatsSaved = new();
    public static readonly EventSlot OnBuyStats = new();
    public static readonly EventSlot OnResetStatsRequest = new();
    public static readonly EventSlot OnResetStatsRequestClose = new();
    public static readonly EventSlot OnResetStats = new();
    public static readonly EventSlot OnCheatMoney = new();
    public static readonly EventSlot<CustomizationItem> OnBackpackLeftItem = new();
    public static readonly EventSlot<CustomizationItem> OnBackpackRightItem = new();
    public static readonly EventSlot<SkinConfig, CustomizationItem, int> OnSkinCusimization = new();
    /// <summary>
    /// Handlers receive the same list instance, so what one changes in it the next one sees.
    /// </summary>
    public static readonly EventSlot<List<FirstBuySkinElement>> InitFirstbuySkins = new();

    /// <summary>
    /// The key strings here and below are the storage format, spelling included: after a rename the
    /// old value is no longer found and the property falls back to its default, here false.
    /// </summary>
    public bool TutorCompleted { get => GetBool("TutorCompleted", false); set => SetBool("TutorCompleted", value); }

    public bool FirstSkinChoosen { get => GetBool("FirstSkinChoosen", false); set => SetBool("FirstSkinChoosen", value); }

    public bool TutorRewardRecieved { get => GetBool("TutorRewardRecieved", false); set => SetBool("TutorRewardRecieved", value); }

    public bool FirstStatDistributed { get => GetBool("FirstStatDistributed", false); set => SetBool("FirstStatDistributed", value); }

    /// <summary>
    /// The value is stored as given, with no lower bound, so a caller that must not go below zero
    /// has to check first. Tokens -= 5 is one read followed by one write.
    /// </summary>
    public int Tokens { get => Store.GetInt("Tokens", 0); set => Store.SetInt("Tokens", value); }

    public int Gems { get => Store.GetInt("Gems", 0); set => Store.SetInt("Gems", value); }

    public int CurrentLevel { get => Store.GetInt("CurrentLevel", 0); set => Store.SetInt("CurrentLevel", value); }

    public int CurrentSkin { get => Store.GetInt("CurrentSkin", 0); set => Store.SetInt("CurrentSkin", value); }

    public int ChoosenSkin { get => Store.GetInt("ChoosenSkin", 0); set => Store.SetInt("ChoosenSkin", value); }

    public int TutorStage { get => Store.GetInt("TutorStage", 0); set => Store.SetInt("TutorStage", value); }

    public int MusicVolume { get => Store.GetInt("MusicVolume", 10); set => Store.SetInt("MusicVolume", value); }

    public int SfxVolume { get => Store.GetInt("SfxVolume", 10); set => Store.SetInt("SfxVolume", value); }

    /// <summary>
    /// The one flag here that is on when absent: GetBool then asks the store for a default of 1. A
    /// stored 0, or a stray 2, reads as false.
    /// </summary>
    public bool Vibration { get => GetBool("Vibration", true); set => SetBool("Vibration", value); }

    /// <summary>When stamina restores next (UTC); the minimum date when absent or unreadable.</summary>
    public DateTime NextStaminaAutoRestore
    {
        get
        {
            // An absent key is an ordinary case, so it returns before the parse and logs no
            // warning.
            if (!Store.HasKey(NextStaminaKey))
                return DateTime.MinValue;
            var text = Store.GetString(NextStaminaKey);
            // The round-trip form in the invariant culture, so a stored value reads back under any system culture.
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var value))
                return value;
            // The unreadable text stays in the store, so each read warns again until the setter
            // overwrites it.
            Log.Warning($"[GameContext] Unreadable {NextStaminaKey} '{text}', read as absent");
            return DateTime.MinValue;
        }
        // The value must already be UTC, as nothing converts it and StaminaTime compares it with
        // UTC. A local 12:00 at UTC+2 would count as 12:00 UTC and come due two hours late.
        set => Store.SetString(NextStaminaKey, value.ToString("O", CultureInfo.InvariantCulture));
    }

    /// <summary>Whole seconds until stamina restores, 0 once it is due.</summary>
    public int StaminaTime
    {
        get
        {
            var utcNow = clock.GetUtcNow().UtcDateTime;
            var next = NextStaminaAutoRestore;
            // The cast drops the fraction: 90.7 seconds left gives 90, and 0.4 gives 0 shortly
            // before the time is due. An absent or unreadable date comes back as the minimum date,
            // which is long past and so gives 0. Testing first keeps the result from going
            // negative.
            return utcNow >= next ? 0 : (int)(next - utcNow).TotalSeconds;
        }
    }

    private const string NextStaminaKey = "NextStaminaAutoRestore";

    // A stored flag is true only when it is exactly 1.
    private bool GetBool(string key, bool absent) => Store.GetInt(key, absent ? 1 : 0) == 1;

    private void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}
