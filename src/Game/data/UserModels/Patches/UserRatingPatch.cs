/*
 * Carries the total of perfect moves, which overwrites the stored count.
 */
namespace UserModels;

public sealed class UserRatingPatch
{
    public int perfectMovesCount;
}
