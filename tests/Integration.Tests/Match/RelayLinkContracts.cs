/*
 * Supplies the two relays the contract runs on: a real local backend with LiteNet drivers and HTTP
 * calls, and an in-memory relay on a fake clock. The base class calls CreateAsync first, and the
 * fields filled there serve Pair, TickAsync and teardown.
 */
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Platform.Http;
using Platform.Relay;

namespace Tests.Integration.Match;

public sealed class LocalRelayLinkContract : RelayLinkContract
{
    private readonly HttpTransport _http = new();
    private BackendHost _backend = null!;
    private MatchBackendUser _client = null!;

    protected override IRelayDriverFactory Factory { get; } = new LiteNetRelayDriverFactory();

    protected override async Task<(IRelayServiceClient Host, IRelayServiceClient Client)> CreateAsync()
    {
        _backend = await BackendHost.StartAsync(0);
        var host = await MatchBackendUser.SignInAsync(_backend, "relay-host");
        _client = await MatchBackendUser.SignInAsync(_backend, "relay-client");
        return (new RelayServiceClient(_http, Queue, _backend.RelayAddress, () => host.Token),
            new RelayServiceClient(_http, Queue, _backend.RelayAddress, () => _client.Token));
    }

    /// <summary>
    /// The base call disposes the drivers first, then the backend they talk to goes, and last the
    /// HTTP transport.
    /// </summary>
    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        await _backend.DisposeAsync();
        _http.Dispose();
    }

    /// <summary>
    /// The backend must know which user is paired with the code, here by the client's user id.
    /// </summary>
    protected override void Pair(string code) => _backend.Relay.Pair(code, _client.UserId);

    protected override Task TickAsync() => Task.Delay(5);
}

public sealed class InMemoryRelayLinkContract : RelayLinkContract
{
    private readonly FakeTimeProvider _time = new();
    private InMemoryRelay _relay = null!;

    protected override IRelayDriverFactory Factory => _relay;

    protected override Task<(IRelayServiceClient Host, IRelayServiceClient Client)> CreateAsync()
    {
        _relay = new InMemoryRelay(Queue, _time);
        return Task.FromResult((_relay.CreateServiceClient("host-player"), _relay.CreateServiceClient("client-player")));
    }

    protected override void Pair(string code)
    {
    }

    protected override Task TickAsync()
    {
        // Moves the fake clock 10 ms per round, so timeouts elapse without real waiting.
        _time.Advance(TimeSpan.FromMilliseconds(10));
        return Task.CompletedTask;
    }
}
