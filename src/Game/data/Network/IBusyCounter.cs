namespace UserServices.Network;

/// <summary>A busy state that can also count a request which waits its turn before it is sent.</summary>
public interface IBusyCounter
{
    /// <summary>Counts one awaited request until the returned hold is disposed.</summary>
    IDisposable HoldBusy();
}
