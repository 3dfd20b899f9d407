/*
 * Supplies hand-controlled replacements for what a battle depends on: content, music, sound,
 * booster rules and lanes. The content and booster fakes hold plain values that a test may change,
 * and their methods compute from those values on each call. The audio fake records what the battle
 * asks for and hands out a music event whose position moves only when Advance is called or the
 * position is set. The three lanes match the line numbers 0 to 2 in the content.
 */
using System.Numerics;
using Battle;
using Platform.Rendering;
using Presets;
using R3;
using UserContent;

namespace Tests.Battle;

/// <summary>Content with explicit rewards, combo table, windows and lanes.</summary>
internal sealed class FakeBattleContent : IBattleContent
{
    public BattleSettings Settings { get; set; } = new(BeatSuccessWindow: 1.0f, BeatPerfectWindow: 0.5f, BeatPerfectHovering: 0.25f, GestureShadowFadeDuration: 0.3f, ComboModifierClampIndex: 3);

    public Dictionary<GestureType, int> Rewards { get; } = Enum.GetValues<GestureType>().ToDictionary(t => t, _ => 5);

    public List<(int Order, float Multiplier, string Title)> Combos { get; } = [(0, 1f, "c0"), (1, 1.5f, "c1"), (2, 2.5f, "c2"), (3, 3f, "c3")];

    public Dictionary<GestureType, int> Lines { get; } = new()
    {
        [GestureType.Left] = 0,
        [GestureType.Right] = 2,
        [GestureType.Jump] = 1,
        [GestureType.Squat] = 1,
    };

    public Dictionary<GestureType, Rgba> Colors { get; } = new();

    public int GetGestureReward(GestureType type) => Rewards[type];

    /// <summary>
    /// The list is sorted by Order on each call, so a test may add combos in any sequence. The
    /// index is clamped to the ends: -1 gives 1x and 9 gives 3x with the default table. An empty
    /// list makes Math.Clamp throw.
    /// </summary>
    public ComboInfo GetComboByIndex(int comboIndex)
    {
        var ordered = Combos.OrderBy(c => c.Order).ToList();
        var c = ordered[Math.Clamp(comboIndex, 0, ordered.Count - 1)];
        return new ComboInfo(c.Multiplier, c.Title);
    }

    /// <summary>
    /// A type missing from the table falls back to lane 0.
    /// </summary>
    public int GetGestureLineByType(GestureType type) => Lines.TryGetValue(type, out var line) ? line : 0;

    public Rgba? GetGestureColor(GestureType type) => Colors.TryGetValue(type, out var c) ? c : null;
}

/// <summary>A music event whose timeline the test moves by hand.</summary>
internal sealed class FakeMusicEvent : IBattleMusicEvent
{
    public int TimelinePositionMs { get; set; }

    public bool Started { get; private set; }

    public bool Paused { get; private set; }

    public bool Stopped { get; private set; }

    public bool? StoppedWithFade { get; private set; }

    public void Start() => Started = true;

    public void SetPaused(bool paused) => Paused = paused;

    public void Stop(bool allowFadeOut)
    {
        Stopped = true;
        // Keeps the fade choice of the first stop; a later Stop does not overwrite it. Null means
        // that Stop was not called.
        StoppedWithFade ??= allowFadeOut;
    }

    public void Release()
    {
    }

    /// <summary>Advances like a playing track: only while started, not paused and not stopped.</summary>
    public void Advance(int ms)
    {
        if (Started && !Paused && !Stopped)
        {
            TimelinePositionMs += ms;
        }
    }
}

/// <summary>
/// Gesture sounds and game events go into one list, so their order relative to each other can be
/// checked. Each CreateMusicEvent call returns the same Music object, with the state it already
/// has.
/// </summary>
internal sealed class FakeBattleAudio : IBattleAudio
{
    public FakeMusicEvent Music { get; } = new();

    public string? MusicReference { get; private set; }

    public List<string> Events { get; } = new();

    public IBattleMusicEvent CreateMusicEvent(string eventReference)
    {
        MusicReference = eventReference;
        return Music;
    }

    public void HandleGestureSoundEvent(GestureType type, GestureState state) => Events.Add($"{type}:{state}");

    public void HandleGameEvent(string gameEventName) => Events.Add(gameEventName);
}

/// <summary>
/// Booster effects set directly as numbers. With the defaults of zero no rule changes anything:
/// points and combo cap pass through, and the shield covers no time.
/// </summary>
internal sealed class FakeBoosterRules : IBattleBoosterRules
{
    public float MoneyRatio { get; set; }

    public int InvulnerableSec { get; set; }

    public int AlacrityAmount { get; set; }

    public int Reinforcement { get; set; }

    public int EvaluateAsMoneyBox(int points)
    {
        // The cast cuts the fraction off: 5 points at a ratio of 0.5 give 7.5, so 7.
        float value = (MoneyRatio + 1f) * points;
        return (int)value;
    }

    /// <summary>
    /// The limit itself is no longer covered: with 5 seconds, 4.9 is shielded and 5.0 is not.
    /// </summary>
    public bool EvaluateAsInvulnerability(float secondsPassed) => secondsPassed < InvulnerableSec;

    public int EvaluateAsAlacrity(int maxComboIndex) => maxComboIndex + AlacrityAmount;

    public int EvaluateAsReinforcement() => Reinforcement;

    public bool IsBoosterActive(BoosterType type) => type == BoosterType.MoneyBox && MoneyRatio > 0;
}

internal static class TestLanes
{
    public static IReadOnlyList<LevelGestureLineData> Three() =>
    [
        new(Straight(-1f)),
        new(Straight(0f)),
        new(Straight(1f)),
    ];

    /// <summary>
    /// Only the first vector carries x. The four points are the same for each lane and rise in y
    /// from -3 to 0 by one.
    /// </summary>
    public static LanePath Straight(float x) =>
        new(new Vector3(x, 0f, 0f), Quaternion.Identity, new Vector3(0, -3, 0), new Vector3(0, -2, 0), new Vector3(0, -1, 0), Vector3.Zero);
}
