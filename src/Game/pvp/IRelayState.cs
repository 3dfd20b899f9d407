namespace UserServices.Relay;

/// <summary>One state of a match; disposing the handle ends the state's own subscriptions.</summary>
public interface IRelayState
{
    IDisposable Init();
}
