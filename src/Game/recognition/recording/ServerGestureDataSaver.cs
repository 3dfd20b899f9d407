using NeuralNetwork.Interfaces;
using Platform.Logging;
using R3;

namespace NeuralNetwork;

/// <summary>Sends recorded gestures to the backend.</summary>
public interface IGestureDataSender
{
    /// <summary>Send the records; the stream completes with success once the backend has confirmed them.</summary>
    Observable<Unit> SendGestureData(IReadOnlyList<GestureContainer> gestures);
}

/// <summary>Uploads the recorder's records; a record leaves the list only once its upload is confirmed.</summary>
/// <remarks>
/// Records already on their way are not sent again by a second call, and a failed upload leaves them
/// in the list for the next one, so nothing is sent twice and nothing is lost.
/// </remarks>
public sealed class ServerGestureDataSaver : IDataSaver, IDisposable
{
    private readonly IGestureDataSender _sender;
    private readonly HashSet<GestureContainer> _inFlight = new(ReferenceEqualityComparer.Instance);
    private IDisposable? _subscription;

    public ServerGestureDataSaver(IGestureDataSender sender) => _sender = sender;

    /// <summary>Upload through the backend's <c>send_gesture_data</c> request.</summary>
    public ServerGestureDataSaver(UserServices.Network.NetworkService network)
        : this(new NetworkSender(network))
    {
    }

    public string FilePath { get; set; } = string.Empty;

    public void SaveData(object[] par)
    {
        var lastData = par.Length > 0 ? par[0] as List<GestureContainer> : null;
        if (lastData == null)
        {
            Log.Error("lastData is NULL");
            return;
        }
        if (lastData.Count == 0)
        {
            Log.Error("lastData.Count==0");
            return;
        }
        var batch = lastData.Where(c => !_inFlight.Contains(c)).ToList();
        if (batch.Count == 0)
            return;
        foreach (var container in batch)
            _inFlight.Add(container);

        var failed = false;
        _subscription = _sender.SendGestureData(batch).Subscribe(
            _ => { },
            error =>
            {
                failed = true;
                Log.Error($"[ServerGestureDataSaver] Unable to send gesture data. Reason: {error.Message}");
            },
            result =>
            {
                foreach (var container in batch)
                    _inFlight.Remove(container);
                if (result.IsFailure)
                {
                    Log.Error($"[ServerGestureDataSaver] Unable to send gesture data. Reason: {result.Exception?.Message}");
                    return;
                }
                if (failed)
                    return;
                var sent = new HashSet<GestureContainer>(batch, ReferenceEqualityComparer.Instance);
                lastData.RemoveAll(sent.Contains);
            });
    }

    public void Dispose() => _subscription?.Dispose();

    private sealed class NetworkSender(UserServices.Network.NetworkService network) : IGestureDataSender
    {
        public Observable<Unit> SendGestureData(IReadOnlyList<GestureContainer> gestures) => network.SendGestureData(gestures);
    }
}
