using R3;

namespace UserServices;

/// <summary>The backend's clock request (get_time); the network service answers it.</summary>
public interface ITimeRequests
{
    /// <summary>Sends at once; emits the server time in Unix milliseconds, or fails with the request's error.</summary>
    Observable<long> GetTime();
}
