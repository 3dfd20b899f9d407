using Platform.Logging;
using R3;

namespace UserServices.Relay;

/// <summary>The match is broken: the reason is logged at once and reported one frame later; the machine stays here.</summary>
public sealed class RelayErrorState : IRelayState
{
    private readonly RelayMachine _relayMachine;
    private readonly Exception _exception;

    public RelayErrorState(RelayMachine relayMachine, Exception exception)
    {
        _relayMachine = relayMachine;
        _exception = exception;
    }

    public string Reason => _exception.Message;

    public IDisposable Init()
    {
        Log.Error($"[RelayService] RelayErrorState {_exception.Message}");
        var machine = _relayMachine;
        return Observable.TimerFrame(1, machine.Frames).Subscribe(_ => machine.PublishMatchCorrupted(_exception.Message));
    }
}
