using Platform.Logging;
using R3;

namespace UserServices.Relay;

/// <summary>The peer link is up: received packets reach the match model and the own profile leaves a second later.</summary>
/// <remarks>Everything here lives in the machine's group, past this state, until the match ends. A disconnect breaks
/// the match only while its battle is still on.</remarks>
public sealed class RelayConnectState : IRelayState
{
    public static readonly TimeSpan InitialPacketDelay = TimeSpan.FromSeconds(1);

    private readonly RelayMachine _relayMachine;
    private readonly RelayService.RelayWrapper _relayWrapper;

    public RelayConnectState(RelayMachine relayMachine, RelayService.RelayWrapper relayWrapper)
    {
        _relayMachine = relayMachine;
        _relayWrapper = relayWrapper;
    }

    public IDisposable Init()
    {
        Log.Info("[RelayService] RelayConnectState");
        var machine = _relayMachine;
        var wrapper = _relayWrapper;
        machine.MachineDisposable.Add(wrapper.OnAnyDisconnected().Subscribe(_ =>
        {
            // Each side leaves once its own battle is over: after this side's end a leaving opponent is the match ending.
            if (machine.BattleModel.CurrentValue?.IsFinished == true)
            {
                Log.Info("[RelayService] The opponent left after the battle ended");
                return;
            }
            machine.ChangeState(new RelayErrorState(machine, new RelayLinkException(RelayLinkException.CorruptedByRelay)));
        }));
        machine.MachineDisposable.Add(wrapper.Init());
        machine.MachineDisposable.Add(Observable.Timer(InitialPacketDelay, machine.Time)
            .Subscribe(_ => wrapper.SendMessage(machine.RelayData.ToInitialPackage())));
        return Disposable.Empty;
    }
}
