/*
 * Runs the joining side's attempt and leads to RelayConnectState on success or RelayErrorState on
 * failure or timeout. The join and its timer share the returned handle, so disposing it cancels
 * both.
 */
using Platform.Logging;
using R3;

namespace UserServices.Relay;

/// <summary>This phone joins: frees its host end, then joins the remote code and connects, within the connect budget.</summary>
public sealed class RelayClientState : IRelayState
{
    private readonly RelayMachine _relayMachine;
    private readonly string _remoteCode;

    public RelayClientState(RelayMachine relayMachine, string remoteCode)
    {
        _relayMachine = relayMachine;
        _remoteCode = remoteCode;
    }

    public IDisposable Init()
    {
        Log.Info($"[RelayService] RelayClientState {_remoteCode}");
        var machine = _relayMachine;
        machine.HostDisposable.Clear();
        // Started before ApplyJoinCode, whose connect step needs the client's frame loop. It goes
        // into the machine's group and not the handle, so the link can outlive this state.
        machine.ClientDisposable.Add(machine.RelayClient.Init());
        var handle = new CompositeDisposable();
        handle.Add(machine.RelayClient.ApplyJoinCode(_remoteCode).Take(1).Subscribe(
            _ =>
            {
                var wrapper = new RelayService.RelayWrapper(machine.RelayClient, null, machine.RelayModel, machine.ProfileFilter);
                machine.RelayWrapper = wrapper;
                machine.ChangeState(new RelayConnectState(machine, wrapper));
            },
            result =>
            {
                // Take(1) also completes normally after a success, which the first callback has
                // already handled.
                if (result.IsFailure)
                    machine.ChangeState(new RelayErrorState(machine, result.Exception));
            }));
        // A finished join does not stop this timer; only disposing the handle does.
        handle.Add(Observable.Timer(RelayLinkSettings.ConnectBudget, machine.Time).Subscribe(_ =>
            machine.ChangeState(new RelayErrorState(machine, new RelayLinkException(RelayLinkException.CorruptedByRelay)))));
        return handle;
    }
}
