namespace UserServices.Network;

/// <summary>The instant rewards of an event; sent as "score", "perfect" and "track".</summary>
public enum EventInstantRewardType
{
    Score = 0,
    Perfect = 1,
    Track = 2,
}
