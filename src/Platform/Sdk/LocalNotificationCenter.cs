using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Logging;

namespace Platform.Sdk;

/// <summary>
/// The system's local notifications on a desktop: channels, a schedule by explicit id, the app and channel switches
/// and the notification the game was opened from. Nothing pops up: a notification that fell due while the game was
/// closed counts as delivered when the centre opens, and the game can be started as opened from a delivered one.
/// </summary>
/// <remarks>
/// With a data folder everything lives in one JSON file there (owner-only, written to a temp file and renamed); a file
/// that cannot be read is kept aside and the centre starts empty with both switches on. Main thread only.
/// </remarks>
public sealed class LocalNotificationCenter
{
    public const string FileName = "notifications.json";
    private const string Tag = "[LocalNotificationCenter] ";

    private readonly string? _path;
    private readonly TimeProvider _clock;
    private readonly List<NotificationChannel> _channels = [];
    private readonly HashSet<string> _disabledChannels = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, LocalNotification> _scheduled = [];
    private readonly SortedDictionary<int, LocalNotification> _delivered = [];
    private bool _appEnabled = true;

    private LocalNotificationCenter(string? path, TimeProvider clock)
    {
        _path = path;
        _clock = clock;
    }

    /// <summary>A centre that keeps nothing on disk (tests).</summary>
    public static LocalNotificationCenter InMemory(TimeProvider clock) => new(null, clock);

    /// <summary>Opens the data folder's centre: reads the file and delivers what fell due while the game was closed.</summary>
    public static LocalNotificationCenter Open(string dataFolder, TimeProvider clock)
    {
        var center = new LocalNotificationCenter(Path.Combine(dataFolder, FileName), clock);
        center.Load();
        center.DeliverDue();
        return center;
    }

    /// <summary>The file behind the centre; null in memory.</summary>
    public string? FilePath => _path;

    /// <summary>The application's switch: off, nothing of the game is shown.</summary>
    public bool AreNotificationsEnabled
    {
        get => _appEnabled;
        set
        {
            _appEnabled = value;
            Save();
        }
    }

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    /// <summary>Pending notifications by id.</summary>
    public IReadOnlyCollection<LocalNotification> Scheduled => _scheduled.Values;

    /// <summary>Notifications that fell due while the game was closed and were not opened or cancelled since.</summary>
    public IReadOnlyCollection<LocalNotification> Delivered => _delivered.Values;

    /// <summary>The notification this run was opened from; null for a plain start.</summary>
    public LocalNotification? OpenedFrom { get; private set; }

    /// <summary>Registers or updates a channel; its switch keeps the stored value (on for a new channel).</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
        Save();
    }

    /// <summary>Whether the channel exists and its switch is on.</summary>
    public bool IsChannelEnabled(string channelId) =>
        _channels.Exists(c => c.Id == channelId) && !_disabledChannels.Contains(channelId);

    public void SetChannelEnabled(string channelId, bool enabled)
    {
        if (enabled)
            _disabledChannels.Remove(channelId);
        else
            _disabledChannels.Add(channelId);
        Save();
    }

    /// <summary>Schedules the notification, replacing a scheduled or delivered one of the same id.</summary>
    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!_channels.Exists(c => c.Id == notification.ChannelId))
            throw new InvalidOperationException($"The channel '{notification.ChannelId}' is not registered: call RegisterChannel first.");
        _delivered.Remove(notification.Id);
        _scheduled[notification.Id] = notification;
        Save();
    }

    /// <summary>Withdraws the notification of that id, scheduled or delivered; false when there was none.</summary>
    public bool Cancel(int id)
    {
        var removed = _scheduled.Remove(id) | _delivered.Remove(id);
        if (removed)
            Save();
        return removed;
    }

    public void CancelAll()
    {
        _scheduled.Clear();
        _delivered.Clear();
        Save();
    }

    /// <summary>Moves every scheduled notification whose fire time has come to the delivered ones, one log line each.</summary>
    public void DeliverDue()
    {
        var now = _clock.GetUtcNow();
        var due = _scheduled.Values.Where(n => n.FireTime <= now).ToList();
        foreach (var notification in due)
        {
            _scheduled.Remove(notification.Id);
            _delivered[notification.Id] = notification;
            Log.Info($"{Tag}Notification {notification.Id} \"{notification.Title}\" was delivered while the game was closed.");
        }
        if (due.Count > 0)
            Save();
    }

    /// <summary>
    /// Starts this run as opened from the delivered notification of that id: its payload becomes the opening data and
    /// it leaves the delivered list. An id this centre never delivered gives no opening data and a log line.
    /// </summary>
    public void OpenFrom(int id)
    {
        if (!_delivered.Remove(id, out var notification))
        {
            var why = _scheduled.ContainsKey(id) ? "it is not due yet" : "it was not scheduled here";
            Log.Warning($"{Tag}Unable to open the game from notification {id}: {why}; started without its data.");
            return;
        }
        OpenedFrom = notification;
        Log.Info($"{Tag}Opened from notification {id}.");
        Save();
    }

    /// <summary>The opening data is read once: after this the run counts as a plain start.</summary>
    public void ClearOpeningData() => OpenedFrom = null;

    /// <summary>Shows the switches: a desktop has no settings page, so it writes where they live.</summary>
    public void OpenSettings(string? channelId) =>
        Log.Info($"{Tag}Notification settings{(channelId == null ? "" : $" of channel {channelId}")} live in {_path ?? "memory"}.");

    private void Load()
    {
        if (_path == null || !File.Exists(_path))
            return;
        try
        {
            using var reader = new JsonTextReader(new StringReader(File.ReadAllText(_path))) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject root)
                throw new JsonReaderException("the file does not hold a JSON object");
            _appEnabled = root.Value<bool?>("appEnabled") ?? true;
            foreach (var channel in root["channels"] as JArray ?? [])
            {
                var id = channel.Value<string>("id") ?? throw new JsonReaderException("a channel has no id");
                _channels.Add(new NotificationChannel(id, channel.Value<string>("name") ?? id, channel.Value<string>("description") ?? "",
                    (NotificationImportance)(channel.Value<int?>("importance") ?? (int)NotificationImportance.Default)));
                if (channel.Value<bool?>("enabled") == false)
                    _disabledChannels.Add(id);
            }
            foreach (var item in root["scheduled"] as JArray ?? [])
                Add(_scheduled, ReadNotification(item));
            foreach (var item in root["delivered"] as JArray ?? [])
                Add(_delivered, ReadNotification(item));
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or IOException or UnauthorizedAccessException)
        {
            _appEnabled = true;
            _channels.Clear();
            _disabledChannels.Clear();
            _scheduled.Clear();
            _delivered.Clear();
            try
            {
                Log.Warning($"{Tag}Unable to read '{_path}' ({e.Message}); kept it as '{SdkFiles.KeepAside(_path)}' and started empty.");
            }
            catch (Exception aside) when (aside is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{Tag}Unable to read '{_path}' ({e.Message}) or keep it aside ({aside.Message}); started empty.");
            }
        }
    }

    private static void Add(SortedDictionary<int, LocalNotification> into, LocalNotification notification) => into[notification.Id] = notification;

    private static LocalNotification ReadNotification(JToken item) => new(
        item.Value<int?>("id") ?? throw new JsonReaderException("a notification has no id"),
        item.Value<string>("channel") ?? "",
        DateTimeOffset.FromUnixTimeMilliseconds(item.Value<long?>("fireTimeMs") ?? throw new JsonReaderException("a notification has no fire time")),
        item.Value<string>("title") ?? "",
        item.Value<string>("body") ?? "",
        item.Value<string>("smallIcon") ?? "",
        item.Value<string>("largeIcon") ?? "",
        item.Value<string>("payload") ?? "");

    private static JObject Write(LocalNotification n) => new()
    {
        ["id"] = n.Id,
        ["channel"] = n.ChannelId,
        ["fireTimeMs"] = n.FireTime.ToUnixTimeMilliseconds(),
        ["title"] = n.Title,
        ["body"] = n.Body,
        ["smallIcon"] = n.SmallIcon,
        ["largeIcon"] = n.LargeIcon,
        ["payload"] = n.Payload,
    };

    private void Save()
    {
        if (_path == null)
            return;
        var root = new JObject
        {
            ["appEnabled"] = _appEnabled,
            ["channels"] = new JArray(_channels.Select(c => new JObject
            {
                ["id"] = c.Id,
                ["name"] = c.Name,
                ["description"] = c.Description,
                ["importance"] = (int)c.Importance,
                ["enabled"] = !_disabledChannels.Contains(c.Id),
            })),
            ["scheduled"] = new JArray(_scheduled.Values.Select(Write)),
            ["delivered"] = new JArray(_delivered.Values.Select(Write)),
        };
        try
        {
            SdkFiles.WriteAtomically(_path, root.ToString(Formatting.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Tag}Unable to save '{_path}': {e.Message}");
        }
    }
}
