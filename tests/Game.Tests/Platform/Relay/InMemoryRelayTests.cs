/*
 * Checks the in-memory relay, which lets a host and a client connect without a network. Service
 * calls finish when the main-thread queue is pumped, and timeouts follow a fake clock, so tests
 * decide when both move. Joined takes a host and a client through sign-in, allocation, join code
 * and connect. After that a driver must call Update before it sees new events, which PopEvent then
 * hands out one at a time.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Relay;
using R3;
using Tests.Data.Network;

namespace Tests.Platform.Relay;

public class InMemoryRelayTests
{
    private readonly ManualMainThreadQueue _queue = new();
    private readonly FakeTimeProvider _time = new();
    private readonly InMemoryRelay _relay;

    public InMemoryRelayTests() => _relay = new InMemoryRelay(_queue, _time);

    /// <summary>
    /// Subscribes, pumps the queue once and returns the value, or throws the error the call ended
    /// with. A call that has not finished after that pump gives the default value.
    /// </summary>
    private T Await<T>(Observable<T> call)
    {
        T? value = default;
        Exception? failure = null;
        call.Subscribe(v => value = v, r => failure = r.Exception);
        _queue.Pump();
        if (failure != null)
            throw failure;
        return value!;
    }

    /// <summary>
    /// Initialises before signing in, and awaits both so the client is ready for allocation calls.
    /// </summary>
    private IRelayServiceClient SignedIn(string player)
    {
        var service = _relay.CreateServiceClient(player);
        Await(service.Initialize());
        Await(service.SignInAnonymously());
        return service;
    }

    /// <summary>
    /// 60 attempts of one second each give a connect budget of 60 seconds, and the disconnect
    /// timeout is 5 seconds. The timing tests rest on these numbers.
    /// </summary>
    private static RelayDriverSettings Client(RelayServerData data) =>
        new(data, ConnectTimeout: TimeSpan.FromSeconds(1), MaxConnectAttempts: 60, DisconnectTimeout: TimeSpan.FromSeconds(5));

    /// <summary>
    /// The client needs the host's join code, so the host side is set up first. Connect is called
    /// but no Update follows, which leaves the Connect event for the test to collect.
    /// </summary>
    private (IRelayDriver Host, IRelayDriver Client, RelayConnection ClientSide, string Code) Joined(bool hostListens = true)
    {
        var host = SignedIn("host");
        var allocation = Await(host.CreateAllocation(2));
        var code = Await(host.GetJoinCode(allocation.AllocationId));
        var hostDriver = _relay.Create(new RelayDriverSettings(allocation.ToServerData("udp")));
        hostDriver.Bind();
        if (hostListens)
            hostDriver.Listen();
        var joined = Await(SignedIn("client").JoinAllocation(code));
        var clientDriver = _relay.Create(Client(joined.ToServerData("udp")));
        clientDriver.Bind();
        return (hostDriver, clientDriver, clientDriver.Connect(), code);
    }

    [Theory]
    [InlineData(59_999, RelayEventType.Empty)]
    [InlineData(60_000, RelayEventType.Disconnect)]
    public void A_client_whose_host_never_listens_gives_up_after_its_connect_budget(int elapsedMs, RelayEventType expected)
    {
        var (_, client, side, _) = Joined(hostListens: false);
        client.Update();

        // The clock jumps in one go and a single Update follows, so the budget is measured by time
        // and not by the number of updates. The limit itself, 60 x 1,000 ms, already counts as
        // given up.
        _time.Advance(TimeSpan.FromMilliseconds(elapsedMs));
        client.Update();

        Assert.Equal(expected, client.PopEvent(side, out _));
    }

    [Theory]
    [InlineData(4_999, RelayEventType.Empty)]
    [InlineData(5_000, RelayEventType.Disconnect)]
    public void A_silenced_host_is_a_disconnect_for_the_client_at_its_disconnect_timeout(int elapsedMs, RelayEventType expected)
    {
        var (host, client, side, _) = Joined();
        client.Update();
        // Taking the Connect event here also clears the way: left in the queue, it would be
        // returned by the later PopEvent in place of Empty or Disconnect.
        Assert.Equal(RelayEventType.Connect, client.PopEvent(side, out _));
        var hostSide = host.Accept();

        _relay.Silence("host");
        // The silenced host still gets Ok from Send, so it cannot tell that its message is
        // dropped. The empty forwarding record below confirms the drop.
        Assert.Equal(RelayDriverResult.Ok, host.Send(hostSide, [3]));
        _time.Advance(TimeSpan.FromMilliseconds(elapsedMs));
        client.Update();

        Assert.Equal(expected, client.PopEvent(side, out _));
        Assert.DoesNotContain(_relay.Forwarded, f => f.PlayerId == "host");
    }

    [Fact]
    public void A_message_arrives_at_the_next_update_of_the_receiver_and_is_recorded()
    {
        var (host, client, side, _) = Joined();
        client.Update();
        // Discards the Connect event, so the client side starts with nothing pending.
        client.PopEvent(side, out _);
        var hostSide = host.Accept();

        client.Send(side, [4, 2, 2]);
        // Popped before the host's Update, so the message that was sent must not be visible yet.
        var before = host.PopEvent(hostSide, out _);
        host.Update();
        var after = host.PopEvent(hostSide, out var data);

        Assert.Equal(RelayEventType.Empty, before);
        Assert.Equal(RelayEventType.Data, after);
        Assert.Equal([4, 2, 2], data.ToArray());
        var forwarded = Assert.Single(_relay.Forwarded);
        Assert.Equal("client", forwarded.PlayerId);
        Assert.Equal([4, 2, 2], forwarded.Message);
        // One settings record for the host's driver and one for the client's.
        Assert.Equal(2, _relay.CreatedSettings.Count);
    }

    [Fact]
    public void A_named_failure_fails_that_call_once()
    {
        var service = _relay.CreateServiceClient("host");
        Await(service.Initialize());
        // The prepared failure hits the next sign-in and is then used up, so the same call
        // succeeds on the second try.
        _relay.FailNext(RelayCall.SignIn, "Sign-in is down.");

        var first = Assert.Throws<RelayServiceException>(() => Await(service.SignInAnonymously()));
        Await(service.SignInAnonymously());

        Assert.Equal("Sign-in is down.", first.Message);
        Assert.True(service.IsSignedIn);
    }

    [Fact]
    public void An_allocation_and_its_code_end_with_its_host()
    {
        var (host, client, side, code) = Joined();
        client.Update();
        client.PopEvent(side, out _);

        // Disposing the host's driver ends the allocation. The client learns of it at its own next
        // Update, and the code can no longer be used to join.
        host.Dispose();
        client.Update();

        Assert.Equal(RelayEventType.Disconnect, client.PopEvent(side, out _));
        Assert.DoesNotContain(code, _relay.JoinCodes);
        Assert.Throws<RelayServiceException>(() => Await(SignedIn("late").JoinAllocation(code)));
    }
}
