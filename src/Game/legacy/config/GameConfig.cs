/// <summary>The prototype's tuning asset; live code reads only the recorded pattern length and the watchers' thresholds.</summary>
/// <remarks>A fresh instance holds the authored defaults; <see cref="LegacyAssets"/> reads one from JSON.</remarks>
public sealed class GameConfig
{
    public DEMORoadmapSettings? dEMORoadmapSettings;

    public StatsSettings? statsSettings;

    public int tokenPrize = 1;

    public int maxComboMultiplier = 4;

    public List<float> comboMultipliers = [];

    public int calibrationReward = 35;

    public int tutorReward = 20;

    public int firstBuySkinCount = 2;

    public int maxStamina = 100;

    public int staminaRestoreCost = 200;

    public int staminaAutoRestoreTimeInMinutes = 10;

    // Gesture thresholds of the older watcher family.
    public float stepSideRequiredTime = 0.4f;

    /// <summary>Seconds of a forward or backward step; also the fuzzy watchers' sampling window.</summary>
    public float stepAlongRequiredTime = 0.4f;

    public float squatTime = 0.4f;

    public float jumpTime = 0.3f;

    /// <summary>Degrees.</summary>
    public float stepMaxAngle = 10f;

    /// <summary>Seconds; the fuzzy watchers feed samples only while it is above 0.</summary>
    public float stableTime = 1f;

    /// <summary>Compared with the squared user acceleration.</summary>
    public float shakeTreshold = 3f;

    public float velocityThreshold = 0.01f;

    public bool quequeGestures;

    public bool offTurnProtection;

    public float accelerationThreshold = 0.1f;

    /// <summary>Samples a recorded gesture is resampled to.</summary>
    public int patternLenght = 32;

    /// <summary>Seconds.</summary>
    public float perfectGestureTime = 0.75f;

    /// <summary>Seconds.</summary>
    public float gestureTime = 1.5f;

    public List<LevelConfig> levels = [];

    public LevelConfig? tutorialLevel;

    public List<TutorialMessage> tutorialMessages = [];

    /// <summary>Seconds.</summary>
    public float tutorialStartDelay = 3f;

    /// <summary>Distance units along the track.</summary>
    public float finishRange = 10f;

    public string perfectMessage = "Perfect!";

    public string successMessage = "Good!";

    public string perfectTutorialMessage = "Perfect!";

    public string successTutorialMessage = "Good Job!";

    public int startStatsPoints = 9;

    public List<StatConfig> statsConfigs = [];

    /// <summary>The first entry for <paramref name="stat"/>, or null.</summary>
    public StatConfig? GetStatConfig(CharacterStat stat) => StatConfig.First(statsConfigs, stat);
}
