/*
 * Gives pins a fixed difficulty scale; PinContent.levelDifficultyType reads as Easy when absent.
 */
namespace UserContent;

public enum LevelDifficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
