using System.Globalization;
using R3;

namespace UserModels;

public sealed class UserEventModel
{
    private readonly List<EventModel> _events = [];
    private readonly Subject<Unit> _changed = new();

    public IReadOnlyList<EventModel> Events => _events;

    public Observable<Unit> ObserveChange() => _changed;

    /// <summary>Fires the change signal with no change of data: an event can run out by time alone.</summary>
    public void ForceUpdate() => _changed.OnNext(Unit.Default);

    /// <summary>Merges by event time so an event that stays keeps its model and its subscribers.</summary>
    internal void Apply(UserEventPatch patch)
    {
        var entries = patch.events.NonNull().ToList();
        var keys = new HashSet<string>(entries.Select(Key), StringComparer.Ordinal);

        var gone = _events.Where(e => !keys.Contains(Key(e.RawData!))).ToList();
        foreach (var model in gone)
            _events.Remove(model);

        var current = new HashSet<string>(_events.Select(e => Key(e.RawData!)), StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (current.Add(Key(entry)))
            {
                var model = new EventModel();
                model.Take(entry);
                _events.Add(model);
            }
        }

        foreach (var entry in entries)
        {
            var key = Key(entry);
            _events.First(e => string.Equals(Key(e.RawData!), key, StringComparison.Ordinal)).Take(entry);
        }

        _changed.OnNext(Unit.Default);
    }

    internal UserEventPatch ToPatch() => new() { events = _events.Select(e => e.RawData!).ToList() };

    private static string Key(UserEventPatch.EventItem entry) => entry.time.ToString(CultureInfo.InvariantCulture);

    public sealed class EventModel
    {
        private readonly ReactiveProperty<int> _scoreNextRewardIndex = new(0);
        private readonly ReactiveProperty<int> _perfectNextRewardIndex = new(0);
        private readonly ReactiveProperty<int> _trackNextRewardIndex = new(0);

        /// <summary>The entry as last applied; shared with the patch it came from, so only read it.</summary>
        public UserEventPatch.EventItem? RawData { get; private set; }

        public ReadOnlyReactiveProperty<int> ScoreNextRewardIndex => _scoreNextRewardIndex;

        public ReadOnlyReactiveProperty<int> PerfectNextRewardIndex => _perfectNextRewardIndex;

        public ReadOnlyReactiveProperty<int> TrackNextRewardIndex => _trackNextRewardIndex;

        internal void Take(UserEventPatch.EventItem entry)
        {
            RawData = entry;
            _scoreNextRewardIndex.Value = entry.scoreNextRewardIndex;
            _perfectNextRewardIndex.Value = entry.perfectNextRewardIndex;
            _trackNextRewardIndex.Value = entry.trackNextRewardIndex;
        }
    }

    /// <summary>A track of an event entry; nothing creates it.</summary>
    public sealed record TrackModel(string? Id);
}
