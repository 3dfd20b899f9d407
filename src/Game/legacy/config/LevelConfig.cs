using Presets;
using Support;

/// <summary>The base of the prototype's road-map entries; it has no fields of its own.</summary>
public class RoadMapItem
{
}

public sealed class LootBoxConfig : RoadMapItem
{
}

/// <summary>A prototype level: gesture and card lists per difficulty, its track and its level-choice entry.</summary>
/// <remarks>Gesture positions (<see cref="GestureLink.beatIndex"/>) are seconds from the start of the run, not beats.</remarks>
public sealed class LevelConfig : RoadMapItem, ILegacyLevelConfig
{
    public LevelPreset gesturesEasy = new();

    public LevelPreset gesturesMedium = new();

    public LevelPreset gesturesHard = new();

    public List<CardPosition> cardsEasy = [];

    public List<CardPosition> cardsMedium = [];

    public List<CardPosition> cardsHard = [];

    /// <summary>The sound event id of the level's track.</summary>
    public Guid music;

    public string? trackName;

    public string? artistName;

    public MusicGenre genreName;

    // Sprite names.
    public string? easySprite;

    public string? mediumSprite;

    public string? hardSprite;

    public int staminaCost;

    public bool isTutor;

    public int bpm;

    /// <summary>Milliseconds.</summary>
    public float offset;

    /// <summary>Seconds.</summary>
    public float musicPreviewStartPos = 7f;

    /// <summary>Seconds.</summary>
    public float musicPreviewDuration = 7f;

    public float earnModifier = 1f;

    ILevelGesturePreset ILegacyLevelConfig.gesturesEasy => gesturesEasy;

    ILevelGesturePreset ILegacyLevelConfig.gesturesMedium => gesturesMedium;

    ILevelGesturePreset ILegacyLevelConfig.gesturesHard => gesturesHard;
}

public struct CardPosition
{
    public CardConfig? card;

    /// <summary>Seconds from the start of the run.</summary>
    public float timeStart;

    public float timeEnd;
}

public sealed class CardConfig
{
    public int id;

    public string? cardName;

    // Sprite names.
    public string? icon;

    public string? background;

    public int points;

    public MusicGenre genre;

    public List<GesturePosition> gestures = [];
}

public struct GesturePosition
{
    public CheckType type;

    public float time;

    public GesturePosition(CheckType type, float time)
    {
        this.type = type;
        this.time = time;
    }
}

public sealed class LevelSet
{
    public LevelConfig? easyLevelConfig;

    public LevelConfig? mediumLevelConfig;

    public LevelConfig? hardLevelConfig;
}

public sealed class DEMORoadmapSettings
{
    public int tutorReward;

    public List<RoadMapItem> roadMapItems = [];
}

public sealed class StatsSettings
{
    public int startStatsPoints = 9;

    public List<StatConfig> statsConfigs = [];

    /// <summary>The first entry for <paramref name="stat"/>, or null.</summary>
    public StatConfig? GetStatConfig(CharacterStat stat) => StatConfig.First(statsConfigs, stat);
}

public sealed class StatConfig
{
    public int id;

    public CharacterStat statType;

    public int maxLevel = 10;

    /// <summary>The price of each level.</summary>
    public List<int> prices = [];

    /// <summary>The effect at each level, indexed by the stat's current level.</summary>
    public List<float> effects = [];

    public string? descriprion;

    internal static StatConfig? First(List<StatConfig> configs, CharacterStat stat)
    {
        foreach (var config in configs)
        {
            if (config != null && config.statType == stat)
                return config;
        }
        return null;
    }
}

public struct TutorialMessage
{
    public GestureType type;

    public string? readyText;

    public string? timerText;
}
