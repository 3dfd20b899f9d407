/*
 * Turns a match without a human opponent into a bot match. Init first drops the host and client
 * work and the socket, then writes the bot's level, profile and ready mark into RelayModel, and a
 * frame later hands over to RelayBotPlayState.
 */
using Platform.Logging;
using R3;

namespace UserServices.Relay;

/// <summary>Nobody came in time: ends match-making, picks the level, makes the bot the opponent and marks it ready.</summary>
public sealed class RelayBotInitState : IRelayState
{
    private readonly RelayMachine _relayMachine;
    private readonly string _difficultyId;

    public RelayBotInitState(RelayMachine relayMachine, string difficultyId)
    {
        _relayMachine = relayMachine;
        _difficultyId = difficultyId;
    }

    public IDisposable Init()
    {
        Log.Info("[RelayService] RelayBotInitState");
        var machine = _relayMachine;
        machine.HostDisposable.Clear();
        machine.ClientDisposable.Clear();
        machine.SocketService.Deactivate();
        // Held by the machine and not by the returned handle, so leaving this state does not cut
        // the request off.
        machine.MachineDisposable.Add(RelayService.SendUnawaited(machine.NetworkService.SendMatchCancel(), "matchmaker_cancel"));
        var profile = new RelayBotProfile(machine);
        machine.RelayModel.ApplyLevelId(profile.GetLevelId(_difficultyId));
        machine.RelayModel.ApplyPatch(profile.GetInitialPatch());
        machine.RelayModel.ApplyPatch(RelayBotProfile.GetReadyPatch());
        // Waiting a frame lets Init return its handle before ChangeState runs; disposing that
        // handle earlier cancels the move.
        return Observable.TimerFrame(1, machine.Frames).Subscribe(_ => machine.ChangeState(new RelayBotPlayState(machine)));
    }
}
