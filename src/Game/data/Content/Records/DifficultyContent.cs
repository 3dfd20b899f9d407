/*
 * Describes a difficulty under a text id, unlike the fixed LevelDifficulty enum that pins use.
 */
namespace UserContent;

public sealed class DifficultyContent
{
    public string? id;
    public int order;
    public int additionalScore;
    public string? titleCode;
    public string? preset;
}
