/*
 * Serves a battle's settings, combos, lanes, rewards and levels from the content store. The
 * constructor checks the required records and copies settings, combos, lanes and rewards into
 * fields, so later lookups are plain array reads and don't see changes to the store. Colours and
 * levels are instead fetched at each call. Missing required content raises BattleSetupException,
 * while optional values fall back to 0, an empty string or no colour.
 */
using Platform.Rendering;
using Presets;
using UserContent;

namespace Battle;

/// <summary>The battle's content values read from the content store.</summary>
/// <remarks>The combo table is ordered once here: it is read on every judged gesture.</remarks>
public sealed class ContentBattleContent : IBattleContent
{
    private readonly ContentStorage _content;
    private readonly Func<GestureType, Rgba?> _gestureColors;
    private readonly ComboContent[] _combos;
    private readonly int[] _lines;
    private readonly int[] _rewards;

    /// <param name="gestureColors">The gesture presets' colours; none while a preset has not loaded.</param>
    public ContentBattleContent(ContentStorage content, Func<GestureType, Rgba?>? gestureColors = null)
    {
        _content = content;
        _gestureColors = gestureColors ?? (_ => null);
        var settings = content.Settings ?? throw new BattleSetupException("The content has no settings record: the battle needs its beat windows.");
        Settings = new BattleSettings(settings.beatSuccessWindow, settings.beatPerfectWindow, settings.beatPerfectHovering, settings.gestureShadowFadeDuration, settings.comboModifierClampIndex);
        // Null records are dropped before sorting, since the sort reads each record's order.
        _combos = (content.Combos ?? []).Where(c => c != null).OrderBy(c => c.order).ToArray();
        if (_combos.Length == 0)
        {
            throw new BattleSetupException("The content has no combo records: points need at least one multiplier.");
        }

        var types = Enum.GetValues<GestureType>();
        // The arrays are indexed by the enum's numeric value, so they are sized by the largest
        // value, not by the number of types; gaps stay 0.
        _lines = new int[types.Max(t => (int)t) + 1];
        _rewards = new int[_lines.Length];
        foreach (var type in types)
        {
            _lines[(int)type] = content.GetGestureLineByType(type);
            _rewards[(int)type] = content.GetGestureContentByType(type)?.reward ?? 0;
        }
    }

    public BattleSettings Settings { get; }

    public ContentStorage Storage => _content;

    /// <summary>
    /// A value outside the enum's range gives 0 instead of an index error.
    /// </summary>
    public int GetGestureReward(GestureType type) => (int)type >= 0 && (int)type < _rewards.Length ? _rewards[(int)type] : 0;

    public ComboInfo GetComboByIndex(int comboIndex)
    {
        // With three combos, index 7 gives the last and -1 the first; the constructor's check for
        // an empty table keeps the clamp's upper bound from falling below 0.
        var combo = _combos[Math.Clamp(comboIndex, 0, _combos.Length - 1)];
        return new ComboInfo(combo.multiplier, combo.titleCode ?? "");
    }

    public int GetGestureLineByType(GestureType type) => (int)type >= 0 && (int)type < _lines.Length ? _lines[(int)type] : 0;

    /// <summary>
    /// Asked anew each time, because a preset that had no colour earlier may have loaded since.
    /// </summary>
    public Rgba? GetGestureColor(GestureType type) => _gestureColors(type);

    /// <summary>The level of that id with its track, its gestures ordered by beat.</summary>
    /// <param name="trackPreset">The track preset of a track record: its bpm and music event reference.</param>
    public BattleLevel GetLevel(string levelId, Func<TrackContent, (int Bpm, string Music)> trackPreset)
    {
        var level = _content.GetLevelContentById(levelId) ?? throw new BattleSetupException($"There is no level '{levelId}' in the content.");
        // New links are made, so the battle's list doesn't share its gesture objects with the
        // store.
        var gestures = (level.gestures ?? []).Where(g => g != null).Select(g => new GestureLink { type = g.type, beatIndex = g.beatIndex }).ToList();
        if (gestures.Count == 0)
        {
            throw new BattleSetupException($"The level '{levelId}' has no gestures.");
        }

        var track = _content.GetTrackContentById(level.trackId) ?? throw new BattleSetupException($"The level '{levelId}' names the track '{level.trackId}', which the content lacks.");
        var (bpm, music) = trackPreset(track);
        // The tempo is a divisor when beats are turned into seconds, as in
        // BattleHintCountDown.SecondsUntil, so zero or less is refused here.
        if (bpm <= 0)
        {
            throw new BattleSetupException($"The track '{track.id}' of level '{levelId}' has no tempo.");
        }

        return new BattleLevel(levelId, gestures, level.beatsLifeTime, level.missesPerOneHp, bpm, music, level.sceneName ?? "", level.difficultyId ?? "");
    }
}
