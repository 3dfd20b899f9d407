using R3;
using UserServices.Network;

namespace UserServices;

/// <summary>The clock of every timed rule: the server time of this boot plus the device time elapsed since it arrived.</summary>
/// <remarks>Main thread only. Before the first answer it is the device clock itself.</remarks>
public sealed class TimeService
{
    private readonly ITimeRequests _networkService;
    private readonly TimeProvider _deviceClock;
    private long _time;
    private long _lastSyncLocalTime;

    public TimeService(ITimeRequests networkService, TimeProvider deviceClock)
    {
        _networkService = networkService;
        _deviceClock = deviceClock;
    }

    /// <summary>Sends get_time now; one unit once the answer is stored, or the request's error (the clock is then left as it was).</summary>
    public Observable<Unit> SyncTime()
    {
        var result = new PendingResult<Unit>();
        _networkService.GetTime().Subscribe(
            time =>
            {
                _time = time;
                _lastSyncLocalTime = LocalTimeResolver();
                result.Succeed(Unit.Default);
            },
            completion =>
            {
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
                else
                    result.Fail(new NetworkRequestException("No reply to get_time"));
            });
        return result;
    }

    /// <summary>Server now, Unix milliseconds.</summary>
    public long GetTimeMs() => _time + (LocalTimeResolver() - _lastSyncLocalTime);

    public long GetTimePassedSinceLastSync() => LocalTimeResolver() - _lastSyncLocalTime;

    /// <summary>The device's UTC time, Unix milliseconds.</summary>
    public long LocalTimeResolver() => _deviceClock.GetUtcNow().ToUnixTimeMilliseconds();
}
