namespace UserModels;

public sealed class UserBoosterActivePatch
{
    public List<Item>? items;

    public sealed class Item
    {
        public string? id;

        /// <summary>Server time, Unix milliseconds, when the booster was activated.</summary>
        public long creationTime;
        public int counter;
    }
}
