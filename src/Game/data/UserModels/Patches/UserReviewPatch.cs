namespace UserModels;

public sealed class UserReviewPatch
{
    /// <summary>Server time, Unix milliseconds.</summary>
    public long reviewTime;
}
