/*
 * Brings up the host end and passes its join code with the difficulty to RelayMatchState, or the
 * failure to RelayErrorState.
 */
using Platform.Logging;
using R3;

namespace UserServices.Relay;

/// <summary>Prepares to host: starts the host link and obtains the allocation's join code.</summary>
public sealed class RelayCodeState : IRelayState
{
    private readonly RelayMachine _relayMachine;
    private readonly string _difficultyId;

    public RelayCodeState(RelayMachine relayMachine, string difficultyId)
    {
        _relayMachine = relayMachine;
        _difficultyId = difficultyId;
    }

    public IDisposable Init()
    {
        Log.Info($"[RelayService] RelayCodeState {_difficultyId}");
        var machine = _relayMachine;
        // Kept in the machine's group and not in the returned handle, so the host keeps listening
        // after this state is left.
        machine.HostDisposable.Add(machine.RelayHost.Init());
        return machine.RelayHost.GetRelayCode().Take(1).Subscribe(
            code => machine.ChangeState(new RelayMatchState(machine, code, _difficultyId)),
            result =>
            {
                if (result.IsFailure)
                    machine.ChangeState(new RelayErrorState(machine, result.Exception));
            });
    }
}
