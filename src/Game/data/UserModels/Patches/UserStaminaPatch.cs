namespace UserModels;

public sealed class UserStaminaPatch
{
    public int amount;
    public int maxAmount;

    /// <summary>Server time, Unix milliseconds.</summary>
    public long lastRefillTime;
}
