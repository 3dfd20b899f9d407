/*
 * Runs one search in which four outcomes compete: a pairing, the bot timer, a lock request and a
 * lost socket. Each leads to ChangeState, and the machine then disposes the handle returned by
 * Init, which ends the others. A pairing goes on to OnMatch, which picks the host or the client
 * role.
 */
using Platform.Logging;
using R3;

namespace UserServices.Relay;

/// <summary>The search: registers the join code with match-making and waits for the pairing, with the bot timer running.</summary>
public sealed class RelayMatchState : IRelayState
{
    private readonly RelayMachine _relayMachine;
    private readonly string _localCode;
    private readonly string _difficultyId;

    public RelayMatchState(RelayMachine relayMachine, string localCode, string difficultyId)
    {
        _relayMachine = relayMachine;
        _localCode = localCode;
        _difficultyId = difficultyId;
    }

    public IDisposable Init()
    {
        Log.Info($"[RelayService] RelayMatchState {_localCode} {_difficultyId}");
        var machine = _relayMachine;
        var socket = machine.SocketService;
        var handle = new CompositeDisposable();
        var disconnectWatch = new CompositeDisposable();
        var botTimer = new CompositeDisposable();
        handle.Add(disconnectWatch);
        handle.Add(botTimer);

        handle.Add(machine.ObserveLockedState().Where(locked => locked)
            .Subscribe(_ => machine.ChangeState(new RelayLockedState(machine, _localCode, _difficultyId))));

        // A missing or negative time frame becomes zero, so the timer is then due at once and the
        // bot takes the match.
        var matchingTime = TimeSpan.FromSeconds(Math.Max(0f, machine.Content.PvPBotSettings?.matchingTimeFrame ?? 0f));
        botTimer.Add(Observable.Timer(matchingTime, machine.Time)
            .Subscribe(_ => machine.ChangeState(new RelayBotInitState(machine, _difficultyId))));

        // The disconnect watch starts only when activation emits, so a socket that is still
        // connecting does not count as lost.
        handle.Add(socket.Activate()
            .Do(_ => disconnectWatch.Add(socket.IsConnected.Where(connected => !connected).Subscribe(_ =>
                machine.ChangeState(new RelayErrorState(machine, new RelayLinkException(RelayLinkException.CorruptedBySocket))))))
            .Then(_ => machine.NetworkService.SendMatchRequest(_localCode, _difficultyId))
            .Then(_ => socket.ObserveCode())
            .Take(1)
            .Subscribe(
                message =>
                {
                    // Both are cleared before the socket is deactivated: otherwise the disconnect
                    // this causes could put the error state in place of the match just found.
                    botTimer.Clear();
                    disconnectWatch.Clear();
                    socket.Deactivate();
                    OnMatch(message);
                },
                result =>
                {
                    if (result.IsFailure)
                        machine.ChangeState(new RelayErrorState(machine, result.Exception));
                }));
        return handle;
    }

    private void OnMatch(SocketService.SocketMessage message)
    {
        var machine = _relayMachine;
        machine.RelayModel.ApplyLevelId(message.level_id);
        // Getting our own code back means we host: with local code "A1", a message with "A1" makes
        // a host, and one with "B2" a client that joins "B2".
        if (string.Equals(message.code, _localCode, StringComparison.Ordinal))
            machine.ChangeState(new RelayHostState(machine));
        else
            machine.ChangeState(new RelayClientState(machine, message.code!));
    }
}
