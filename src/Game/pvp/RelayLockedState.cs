/*
 * Init stops the socket, sends the match cancel and waits for the machine's lock signal to turn
 * false, which starts a fresh RelayMatchState.
 */
using Platform.Logging;
using R3;

namespace UserServices.Relay;

/// <summary>Match-making paused while the cancel dialog is open; unlocking searches again with the same code.</summary>
public sealed class RelayLockedState : IRelayState
{
    private readonly RelayMachine _relayMachine;
    private readonly string _localCode;
    private readonly string _difficultyId;

    public RelayLockedState(RelayMachine relayMachine, string localCode, string difficultyId)
    {
        _relayMachine = relayMachine;
        _localCode = localCode;
        _difficultyId = difficultyId;
    }

    public IDisposable Init()
    {
        Log.Info("[RelayService] RelayLockedState");
        var machine = _relayMachine;
        machine.SocketService.Deactivate();
        // Held by the machine, not by this state's handle, so a quick unlock does not dispose the
        // cancel request.
        machine.MachineDisposable.Add(RelayService.SendUnawaited(machine.NetworkService.SendMatchCancel(), "matchmaker_cancel"));
        return machine.ObserveLockedState().Where(locked => !locked)
            .Subscribe(_ => machine.ChangeState(new RelayMatchState(machine, _localCode, _difficultyId)));
    }
}
