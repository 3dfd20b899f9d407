/*
 * Plays the part of a game loop for relay tests. RunUntilAsync is the engine: a round updates the
 * tracked drivers, pumps the queue, checks the condition and then ticks. AwaitAsync turns an
 * observable call into a task on top of it, and LinkAsync and ExchangeAsync build on both to
 * connect a pair and pass messages. Drivers have to be tracked before they can make progress, and
 * they belong to the rig, which disposes them.
 */
using Platform.Relay;
using R3;

namespace Tests.Integration.Match;

/// <summary>A linked host and client: both drivers and the connection each holds.</summary>
public sealed record RelayLink(IRelayDriver Host, RelayConnection HostSide, IRelayDriver Client, RelayConnection ClientSide)
{
    public RelayServerData HostData { get; init; } = null!;

    public RelayServerData ClientData { get; init; } = null!;

    public string Code { get; init; } = "";
}

/// <summary>Drives relay calls and drivers by hand: every round updates the drivers, pumps the queue and lets a little time pass.</summary>
public sealed class RelayRig(PumpTrackingQueue queue, IRelayDriverFactory factory, Func<Task> tick) : IDisposable
{
    private readonly List<IRelayDriver> _drivers = [];

    /// <summary>A driver with the settings the game gives its host or its client.</summary>
    public IRelayDriver Driver(RelayServerData data, bool host) => Track(factory.Create(host
        ? new RelayDriverSettings(data, RelayKeepAlive: TimeSpan.FromSeconds(3))
        : new RelayDriverSettings(data, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(1), 60, TimeSpan.FromSeconds(5), TimeSpan.FromMilliseconds(500), TimeSpan.Zero, TimeSpan.Zero)));

    /// <summary>
    /// Takes over a driver built elsewhere, so that rounds update it and Dispose ends it.
    /// </summary>
    public IRelayDriver Track(IRelayDriver driver)
    {
        _drivers.Add(driver);
        return driver;
    }

    /// <summary>
    /// The condition is checked after the update and pump but before the tick, so one that already
    /// holds costs no time. When the rounds run out a TimeoutException ends the test instead of
    /// letting it hang.
    /// </summary>
    public async Task RunUntilAsync(Func<bool> condition, int rounds = 2000)
    {
        for (var i = 0; i < rounds; i++)
        {
            // Loops over a copy, so a driver tracked while another one updates can't break the
            // enumeration.
            foreach (var driver in _drivers.ToList())
                driver.Update();
            queue.Pump();
            if (condition())
                return;
            await tick();
        }
        throw new TimeoutException("The relay did not get there in time.");
    }

    public async Task<T> AwaitAsync<T>(Observable<T> call)
    {
        var done = false;
        T? value = default;
        Exception? failure = null;
        // In R3 the completion callback carries the result, and its Exception is null on success.
        // If the call yields several values, the last one is kept.
        call.Subscribe(v => value = v, r =>
        {
            failure = r.Exception;
            done = true;
        });
        // Completing inside Subscribe is an error: the reply has to arrive through the rounds that
        // follow.
        Assert.False(done);
        await RunUntilAsync(() => done);
        if (failure != null)
            throw failure;
        return value!;
    }

    /// <summary>
    /// Initialize has to complete before the anonymous sign-in is requested.
    /// </summary>
    public async Task SignInAsync(IRelayServiceClient service)
    {
        await AwaitAsync(service.Initialize());
        await AwaitAsync(service.SignInAnonymously());
    }

    /// <summary>Host allocated, bound and listening; client joined, bound and connected; the host accepted.</summary>
    public async Task<RelayLink> LinkAsync(IRelayServiceClient hostService, IRelayServiceClient clientService, Action<string> pair)
    {
        await SignInAsync(hostService);
        await SignInAsync(clientService);
        var allocation = await AwaitAsync(hostService.CreateAllocation(2));
        var code = await AwaitAsync(hostService.GetJoinCode(allocation.AllocationId));
        var hostData = allocation.ToServerData(RelayServerData.Udp);
        var host = Driver(hostData, host: true);
        Assert.Equal(RelayDriverResult.Ok, host.Bind());
        Assert.Equal(RelayDriverResult.Ok, host.Listen());
        // Pairing comes after the code exists and before the join, since the local backend is told
        // who the code's client is.
        pair(code);
        var joined = await AwaitAsync(clientService.JoinAllocation(code));
        Assert.Equal(allocation.AllocationId, joined.AllocationId);
        var clientData = joined.ToServerData(RelayServerData.Udp);
        var client = Driver(clientData, host: false);
        Assert.Equal(RelayDriverResult.Ok, client.Bind());
        var clientSide = client.Connect();
        var hostSide = RelayConnection.Default;
        var connected = false;
        await RunUntilAsync(() =>
        {
            if (!hostSide.IsCreated)
                hostSide = host.Accept();
            // Pops one event per round; the |= keeps the flag once Connect was seen, as later pops
            // return something else. Taking the event here means callers don't meet it again.
            connected |= client.PopEvent(clientSide, out _) == RelayEventType.Connect;
            return connected && hostSide.IsCreated;
        });
        return new RelayLink(host, hostSide, client, clientSide) { HostData = hostData, ClientData = clientData, Code = code };
    }

    /// <summary>Sends every message each way and collects what arrives until all is there.</summary>
    public async Task<(List<byte[]> AtClient, List<byte[]> AtHost)> ExchangeAsync(RelayLink link, IReadOnlyList<byte[]> toClient, IReadOnlyList<byte[]> toHost, int rounds = 2000)
    {
        // Sends the full batch before the first round runs, so a driver must accept it without an
        // update in between.
        foreach (var message in toClient)
            Assert.Equal(RelayDriverResult.Ok, link.Host.Send(link.HostSide, message));
        foreach (var message in toHost)
            Assert.Equal(RelayDriverResult.Ok, link.Client.Send(link.ClientSide, message));
        var atClient = new List<byte[]>();
        var atHost = new List<byte[]>();
        // Waits for counts, not contents. Extra messages that came in the same round are returned
        // as well, so the caller's comparison can catch duplicates.
        await RunUntilAsync(() =>
        {
            atClient.AddRange(Drain(link.Client, link.ClientSide));
            atHost.AddRange(Drain(link.Host, link.HostSide));
            return atClient.Count >= toClient.Count && atHost.Count >= toHost.Count;
        }, rounds);
        return (atClient, atHost);
    }

    /// <summary>
    /// Empties the connection's event queue. Payloads are copied with ToArray before the next pop;
    /// other event types go to the optional list in arrival order, or are dropped when there is
    /// none.
    /// </summary>
    public static List<byte[]> Drain(IRelayDriver driver, RelayConnection connection, List<RelayEventType>? others = null)
    {
        var messages = new List<byte[]>();
        RelayEventType type;
        while ((type = driver.PopEvent(connection, out var data)) != RelayEventType.Empty)
        {
            if (type == RelayEventType.Data)
                messages.Add(data.ToArray());
            else
                others?.Add(type);
        }
        return messages;
    }

    public void Dispose()
    {
        foreach (var driver in _drivers)
            driver.Dispose();
    }
}
