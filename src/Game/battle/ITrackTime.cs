using R3;

namespace Battle;

public interface ITrackTime
{
    /// <summary>The track position in beats, written by the track clock once per frame.</summary>
    ReactiveProperty<float> TrackTimeBeats { get; }
}
