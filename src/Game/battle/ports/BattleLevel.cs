using Presets;

namespace Battle;

/// <summary>What a battle reads of the level record and its track.</summary>
public sealed class BattleLevel
{
    public BattleLevel(string id, IEnumerable<GestureLink> gestures, int beatsLifeTime, int missesPerOneHp, int bpm, string music, string sceneName = "", string difficultyId = "")
    {
        Id = id;
        Gestures = SortByBeat(gestures);
        BeatsLifeTime = beatsLifeTime;
        MissesPerOneHp = missesPerOneHp;
        Bpm = bpm;
        Music = music;
        SceneName = sceneName;
        DifficultyId = difficultyId;
    }

    public string Id { get; }

    /// <summary>The gestures ordered by beat; equal beats keep their listed order.</summary>
    public IReadOnlyList<GestureLink> Gestures { get; }

    public int BeatsLifeTime { get; }

    public int MissesPerOneHp { get; }

    /// <summary>Beats per minute of the track.</summary>
    public int Bpm { get; }

    /// <summary>The music event reference of the track.</summary>
    public string Music { get; }

    public string SceneName { get; }

    public string DifficultyId { get; }

    /// <summary>Stable: OrderBy keeps the listed order among equal beats.</summary>
    public static IReadOnlyList<GestureLink> SortByBeat(IEnumerable<GestureLink> gestures) =>
        gestures.OrderBy(g => g.beatIndex).ToArray();
}
