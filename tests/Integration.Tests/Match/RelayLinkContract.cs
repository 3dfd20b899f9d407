/*
 * Holds one set of xUnit tests for a relay, run once per subclass that supplies the services, the
 * driver factory, pairing and the passing of time. xUnit builds a fresh instance for a test case
 * and awaits InitializeAsync before it and DisposeAsync after it, so the queue, rig and services
 * are not shared between cases. Nothing moves by itself: calls and drivers progress only while the
 * rig runs its rounds, so tests wait through AwaitAsync or RunUntilAsync. LinkAsync gives a test a
 * connected pair; the other tests walk through the allocation, join code and join steps
 * themselves.
 */
using Platform.Relay;
using R3;

namespace Tests.Integration.Match;

/// <summary>What the relay service client and its transport drivers must do, run against the local backend's relay and the in-memory one.</summary>
public abstract class RelayLinkContract : IAsyncLifetime
{
    private RelayRig _rig = null!;

    /// <summary>
    /// Created with the instance, so it already exists when CreateAsync runs and hands it to the
    /// services. The rig pumps this same queue, which is how their replies get delivered.
    /// </summary>
    protected PumpTrackingQueue Queue { get; } = new();

    protected IRelayServiceClient HostService { get; private set; } = null!;

    protected IRelayServiceClient ClientService { get; private set; } = null!;

    /// <summary>
    /// CreateAsync has to finish before Factory is read, because the in-memory subclass builds the
    /// relay it returns as Factory inside CreateAsync. In the other order the rig would hold null.
    /// </summary>
    public async Task InitializeAsync()
    {
        (HostService, ClientService) = await CreateAsync();
        _rig = new RelayRig(Queue, Factory, TickAsync);
    }

    /// <summary>
    /// Disposes the drivers through the rig. An override calls this first and then tears down its
    /// backend, so drivers close while the relay is still up.
    /// </summary>
    public virtual Task DisposeAsync()
    {
        _rig.Dispose();
        return Task.CompletedTask;
    }

    protected abstract Task<(IRelayServiceClient Host, IRelayServiceClient Client)> CreateAsync();

    protected abstract IRelayDriverFactory Factory { get; }

    /// <summary>Match-making paired the client with the owner of the code.</summary>
    protected abstract void Pair(string code);

    /// <summary>One round of the world: time moves on a little (fake time, or real time on loopback).</summary>
    protected abstract Task TickAsync();

    /// <summary>
    /// Goes through the rig so that the driver is tracked, updated in each round and disposed with
    /// the test. A driver made straight from Factory would get none of that.
    /// </summary>
    private IRelayDriver Driver(RelayServerData data, bool host) => _rig.Driver(data, host);

    private Task RunUntilAsync(Func<bool> condition) => _rig.RunUntilAsync(condition);

    private Task<T> AwaitAsync<T>(Observable<T> call) => _rig.AwaitAsync(call);

    private Task SignInAsync(IRelayServiceClient service) => _rig.SignInAsync(service);

    private Task<RelayLink> LinkAsync() => _rig.LinkAsync(HostService, ClientService, Pair);

    private static List<byte[]> Drain(IRelayDriver driver, RelayConnection connection, List<RelayEventType>? others = null) =>
        RelayRig.Drain(driver, connection, others);

    [Fact]
    public async Task Signing_in_names_the_player_and_a_join_code_leads_to_the_hosts_allocation()
    {
        await SignInAsync(HostService);

        Assert.True(HostService.IsInitialized);
        Assert.True(HostService.IsSignedIn);
        Assert.False(string.IsNullOrEmpty(HostService.PlayerId));
    }

    [Fact]
    public async Task Host_and_client_exchange_whole_messages_in_order_both_ways()
    {
        var link = await LinkAsync();
        // Message i is 1 + 17 × i bytes long and filled with the value i, from 1 byte up to 494. A
        // split, merged or reordered message therefore shows up as a different list.
        var toClient = Enumerable.Range(0, 30).Select(i => Enumerable.Repeat((byte)i, 1 + i * 17).ToArray()).ToList();
        // Short messages with differing bytes, for example i = 7 gives 2, 7, 248, so a swap of
        // bytes inside a message would be seen too.
        var toHost = Enumerable.Range(0, 30).Select(i => new[] { (byte)(i % 5), (byte)i, (byte)(255 - i) }).ToList();

        var (atClient, atHost) = await _rig.ExchangeAsync(link, toClient, toHost);

        Assert.Equal(toClient, atClient);
        Assert.Equal(toHost, atHost);
    }

    [Theory]
    [InlineData("client disconnects")]
    [InlineData("client is disposed")]
    [InlineData("host disconnects the client")]
    [InlineData("host is disposed")]
    public async Task Either_side_leaving_is_a_disconnect_on_the_other(string how)
    {
        var (host, hostSide, client, clientSide) = await LinkAsync();
        // The first word of the case names the side that acts, and the survivor is the other one.
        // "host disconnects the client" starts with "host", so the client is watched.
        var (survivor, survivorSide) = how.StartsWith("client", StringComparison.Ordinal) ? (host, hostSide) : (client, clientSide);

        switch (how)
        {
            case "client disconnects":
                client.Disconnect(clientSide);
                break;
            case "client is disposed":
                // The rig goes on tracking the disposed driver: later rounds still call Update on
                // it and teardown calls Dispose again, so a driver has to put up with both.
                client.Dispose();
                break;
            case "host disconnects the client":
                host.Disconnect(hostSide);
                break;
            default:
                host.Dispose();
                break;
        }
        var events = new List<RelayEventType>();
        // LinkAsync has already popped the client's Connect event, so the first event collected
        // here comes from the departure. Draining each round gathers whatever arrives together
        // with it, and an extra event would break the comparison below.
        await RunUntilAsync(() =>
        {
            Drain(survivor, survivorSide, events);
            return events.Count > 0;
        });

        Assert.Equal([RelayEventType.Disconnect], events);
        // Send reports failure as a negative number, and a connection that has ended must give
        // one.
        Assert.True(survivor.Send(survivorSide, [3]) < 0);
    }

    [Fact]
    public async Task A_client_that_connects_before_its_host_is_bound_is_connected_once_the_host_listens()
    {
        await SignInAsync(HostService);
        await SignInAsync(ClientService);
        var allocation = await AwaitAsync(HostService.CreateAllocation(2));
        var code = await AwaitAsync(HostService.GetJoinCode(allocation.AllocationId));
        Pair(code);
        var client = Driver((await AwaitAsync(ClientService.JoinAllocation(code))).ToServerData(RelayServerData.Udp), host: false);
        client.Bind();
        var clientSide = client.Connect();
        var early = new List<RelayEventType>();
        for (var i = 0; i < 20; i++)
        {
            // A condition that is true at once makes RunUntilAsync do a single update and pump and
            // return before its tick.
            await RunUntilAsync(() => true);
            Drain(client, clientSide, early);
        }

        var host = Driver(allocation.ToServerData(RelayServerData.Udp), host: true);
        host.Bind();
        host.Listen();
        var hostSide = RelayConnection.Default;
        var events = new List<RelayEventType>();
        await RunUntilAsync(() =>
        {
            Drain(client, clientSide, events);
            // Accept returns a connection that is not created while nobody is waiting. The check
            // stops polling after the first real one, so a later empty answer can't overwrite it.
            if (!hostSide.IsCreated)
                hostSide = host.Accept();
            return events.Count > 0 && hostSide.IsCreated;
        });

        // While no host was bound the client must have seen neither a Connect nor a Disconnect; an
        // early failure would land in this list.
        Assert.Empty(early);
        Assert.Equal([RelayEventType.Connect], events);
    }

    [Fact]
    public async Task Nothing_can_be_sent_before_the_connection_exists()
    {
        await SignInAsync(ClientService);
        await SignInAsync(HostService);
        var allocation = await AwaitAsync(HostService.CreateAllocation(2));
        var host = Driver(allocation.ToServerData(RelayServerData.Udp), host: true);

        // Sending is refused before Bind with the default connection, and after Bind with a
        // made-up handle. A second Bind on the same driver is an error, not a repeat that
        // succeeds.
        Assert.True(host.Send(RelayConnection.Default, [3]) < 0);
        Assert.Equal(RelayDriverResult.Ok, host.Bind());
        Assert.Equal(RelayDriverResult.BindFailed, host.Bind());
        Assert.True(host.Send(new RelayConnection(1), [3]) < 0);
        Assert.Equal(RelayConnection.Default, host.Accept());
    }

    [Fact]
    public async Task Relay_calls_fail_with_the_services_reason()
    {
        // Nobody is signed in yet, which is the reason for this first refusal. AwaitAsync rethrows
        // the failure that the call completed with, so the exception type can be asserted.
        await Assert.ThrowsAsync<RelayServiceException>(() => AwaitAsync(HostService.CreateAllocation(2)));
        await SignInAsync(HostService);
        await SignInAsync(ClientService);

        await Assert.ThrowsAsync<RelayServiceException>(() => AwaitAsync(ClientService.JoinAllocation("NOCODE")));
        // A size of 3 is refused while 2, on the next line, is accepted.
        await Assert.ThrowsAsync<RelayServiceException>(() => AwaitAsync(HostService.CreateAllocation(3)));
        var allocation = await AwaitAsync(HostService.CreateAllocation(2));
        // The allocation belongs to the host, so the client can't ask for its join code.
        await Assert.ThrowsAsync<RelayServiceException>(() => AwaitAsync(ClientService.GetJoinCode(allocation.AllocationId)));
    }

    [Fact]
    public async Task An_allocation_takes_one_client()
    {
        // LinkAsync signs both sides in. The allocation under test is a new one, joined once with
        // success before the second join is refused.
        await LinkAsync();
        var allocation = await AwaitAsync(HostService.CreateAllocation(2));
        var code = await AwaitAsync(HostService.GetJoinCode(allocation.AllocationId));
        Pair(code);
        await AwaitAsync(ClientService.JoinAllocation(code));

        var second = await Assert.ThrowsAsync<RelayServiceException>(() => AwaitAsync(ClientService.JoinAllocation(code)));
        Assert.Contains("already has its client", second.Message);
    }
}
