using Core;
using Platform.Logging;
using R3;

namespace UserServices.Relay;

public sealed partial class RelayService
{
    /// <summary>The established peer link behind one send, one stream of applied packets and one disconnect signal.</summary>
    /// <remarks>Only the link end it holds is subscribed. A ready packet that comes before the opponent's profile waits for it.</remarks>
    public sealed class RelayWrapper : DisposableClass
    {
        private readonly Subject<Unit> _onAnyDisconnected = new();
        private readonly Queue<RelayPackageBase> _packageQueue = new();
        private readonly RelayClient? _client;
        private readonly RelayHost? _host;
        private readonly RelayModel _model;
        private readonly RelayProfileFilter _filter;

        public RelayWrapper(RelayClient? client, RelayHost? host, RelayModel model, RelayProfileFilter filter)
        {
            if ((client == null) == (host == null))
                throw new ArgumentException("A relay wrapper holds exactly one link end: pass the client or the host.");
            _client = client;
            _host = host;
            _model = model;
            _filter = filter;
        }

        protected override void OnInit()
        {
            if (_client != null)
            {
                Group.Add(_client.OnReceived().Subscribe(OnDataReceived, OnApplyFailed, _ => { }));
                Group.Add(_client.OnDisconnected().Subscribe(_ =>
                {
                    Log.Info($"{Tag}Disconnect from client");
                    _onAnyDisconnected.OnNext(Unit.Default);
                }));
            }
            if (_host != null)
            {
                Group.Add(_host.OnClientReceived().Subscribe(p => OnDataReceived(p.Packet), OnApplyFailed, _ => { }));
                Group.Add(_host.OnClientDisconnected().Subscribe(_ =>
                {
                    Log.Info($"{Tag}Disconnect from host");
                    _onAnyDisconnected.OnNext(Unit.Default);
                }));
            }
        }

        /// <summary>The first disconnect of the link only.</summary>
        public Observable<Unit> OnAnyDisconnected() => _onAnyDisconnected.Take(1);

        public void SendMessage(RelayPackageBase packet)
        {
            _client?.SendMessage(packet);
            _host?.SendMessage(packet, -1);
        }

        /// <summary>Logs the packet and applies it to the match model; held ready packets follow the opponent's profile.</summary>
        public void OnDataReceived(RelayPackageBase packet)
        {
            Log.Info($"{Tag}Relay message received {Serialize(packet)}");
            switch (packet)
            {
                case RelayInitialPackage initial:
                    _filter.Apply(initial);
                    _model.ApplyPatch(initial);
                    while (_packageQueue.TryDequeue(out var held))
                        OnDataReceived(held);
                    break;
                case RelayReadyPackage ready when _model.Opponent == null:
                    _packageQueue.Enqueue(ready);
                    break;
                default:
                    _model.Apply(packet);
                    break;
            }
        }

        // A packet the model cannot take is a warning of the poll; the link stays.
        private static void OnApplyFailed(Exception e) => Log.Warning($"{Tag}{e.Message}");
    }
}
