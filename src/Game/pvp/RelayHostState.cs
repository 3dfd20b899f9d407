using Platform.Logging;
using R3;

namespace UserServices.Relay;

/// <summary>This phone hosts: waits for the paired client's connection, at most the client's whole connect budget.</summary>
public sealed class RelayHostState : IRelayState
{
    private readonly RelayMachine _relayMachine;

    public RelayHostState(RelayMachine relayMachine) => _relayMachine = relayMachine;

    public IDisposable Init()
    {
        Log.Info("[RelayService] RelayHostState");
        var machine = _relayMachine;
        var host = machine.RelayHost;
        var handle = new CompositeDisposable();
        // A client accepted before this state began still counts.
        var connected = host.FirstConnectionId is { } early ? Observable.Return(early) : host.OnClientConnected();
        handle.Add(connected.Take(1).Subscribe(_ =>
        {
            var wrapper = new RelayService.RelayWrapper(null, host, machine.RelayModel, machine.ProfileFilter);
            machine.RelayWrapper = wrapper;
            machine.ChangeState(new RelayConnectState(machine, wrapper));
        }));
        handle.Add(Observable.Timer(RelayLinkSettings.ConnectBudget, machine.Time).Subscribe(_ =>
            machine.ChangeState(new RelayErrorState(machine, new RelayLinkException(RelayLinkException.CorruptedByRelay)))));
        return handle;
    }
}
