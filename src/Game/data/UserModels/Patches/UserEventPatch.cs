namespace UserModels;

public sealed class UserEventPatch
{
    public List<EventItem>? events;

    /// <summary>The player's entry in one event; its time identifies the event.</summary>
    /// <remarks>Applied entries become the event models' raw data by reference: never change one after applying it.</remarks>
    public sealed class EventItem
    {
        public long time;
        public int score;
        public int perfects;
        public List<TrackItem>? tracks;
        public int scoreNextRewardIndex;
        public int perfectNextRewardIndex;
        public int trackNextRewardIndex;
        public bool rewarded;

        public sealed class TrackItem
        {
            public string? id;
        }
    }
}
