/*
 * Names what a pin trigger reacts to; an absent triggerType reads as XPerfect.
 */
namespace UserContent;

public enum TriggerType
{
    XPerfect = 0,
    Error = 1,
    NoError = 2,
    LevelDifficultyStart = 3,
}
