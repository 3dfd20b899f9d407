using Platform.Rendering;
using Presets;

namespace Battle;

/// <summary>The content values a battle reads: settings, gesture rewards, combo table and lanes.</summary>
public interface IBattleContent
{
    BattleSettings Settings { get; }

    /// <summary>Points of one judged gesture of the type.</summary>
    int GetGestureReward(GestureType type);

    /// <summary>The combo records ordered by order (stable), the index clamped to the first and last.</summary>
    ComboInfo GetComboByIndex(int comboIndex);

    /// <summary>The lane of a gesture type; lane 0 when the tutorial settings name none.</summary>
    int GetGestureLineByType(GestureType type);

    /// <summary>The gesture preset's colour, or none while it is not loaded.</summary>
    Rgba? GetGestureColor(GestureType type);
}

public readonly record struct ComboInfo(float Multiplier, string TitleCode);

/// <summary>The settings record's battle values; windows are full widths in beats, centred on the beat.</summary>
public sealed record BattleSettings(
    float BeatSuccessWindow,
    float BeatPerfectWindow,
    float BeatPerfectHovering,
    float GestureShadowFadeDuration,
    int ComboModifierClampIndex);
