/*
 * Collects the tutorial's presets, gestures, levels, quests, dialogs and bots. Lists missing from
 * the reply stay null, so check them before looping.
 */
namespace UserContent;

/// <summary>The single record of the tutorial settings.</summary>
public sealed class TutorialSettingsContent
{
    public string? tutorialTrackPreset;
    public string? tutorialLevelPreset;
    public string? oldTutorialLevelId;
    public int beatsLifeTime;
    public List<TutorialGestureMessage>? tutorialGestureMessages;
    public List<TutorialGestureLine>? tutorialGestureLines;
    public List<LevelContent.LevelPresetDTO.LevelGestureDTO>? gestures;
    public string? onFinishImpactId;
    /// <summary>
    /// Filled independently of onFinishImpactId: when one is missing, reading does not copy the
    /// other into it.
    /// </summary>
    public string? onFinishImpactId_v2;
    public List<LevelTutorialLinkData>? levels;
    public List<Quest>? quests;
    public List<DialogData>? dialogs;
    public List<BotData>? bots;
    public List<LevelNewbieEventData>? levelsForNewbieEvent;
    public List<HairData>? hairData;
}
