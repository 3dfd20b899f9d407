/*
 * Carries the full level list, since applying it drops levels left out.
 */
namespace UserModels;

public sealed class UserLevelsPatch
{
    public List<Level>? levels;

    public sealed class Level
    {
        public string? id;
        public bool isUnlocked;
        public bool isFinished;
        public bool isRewarded;
    }
}
