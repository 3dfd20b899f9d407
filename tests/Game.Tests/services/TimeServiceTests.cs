/*
 * Pins down which clock the time service reports: the device's until SyncTime gets an answer, then
 * the server's time moved on by the device time passed since.
 */
using R3;
using Tests.Data.Network;
using UserServices.Network;

namespace Tests.Services;

public class TimeServiceTests
{
    [Fact]
    public void Before_the_answer_the_clock_is_the_device_clock()
    {
        var fixture = new ServiceFixture();

        Assert.Equal(fixture.Now, fixture.Clock.GetTimeMs());
    }

    [Fact]
    public void After_the_answer_the_clock_is_the_server_time_plus_device_time_elapsed()
    {
        var fixture = new ServiceFixture();
        const long serverTime = 42_000_000;
        fixture.Requests.OnGetTime = () => Observable.Return(serverTime);

        using var sync = new Recorder<Unit>(fixture.Clock.SyncTime());
        // The answer arrives on subscription, before this step, so all 5000 ms count as elapsed
        // and the clock reads 42,005,000.
        fixture.Step(5000);

        Assert.True(sync.IsCompleted);
        Assert.Null(sync.Error);
        Assert.Equal(serverTime + 5000, fixture.Clock.GetTimeMs());
        Assert.Equal(5000, fixture.Clock.GetTimePassedSinceLastSync());
    }

    [Fact]
    public void A_failed_answer_is_an_error_and_leaves_the_device_clock()
    {
        var fixture = new ServiceFixture();
        fixture.Requests.OnGetTime = () => Observable.Throw<long>(new NetworkRequestException("offline"));

        // The failure reaches the subscriber as the sequence's error, and the clock must go on
        // reading device time.
        using var sync = new Recorder<Unit>(fixture.Clock.SyncTime());

        Assert.Equal("offline", sync.Error?.Message);
        Assert.Equal(fixture.Now, fixture.Clock.GetTimeMs());
    }
}
