/*
 * Checks how a failed get_time request surfaces in the client, using a raw local server for
 * malformed, error, silent and redirecting replies and an address that refuses connections.
 * GetTimeFromAsync builds a detached client, starts the request and hands back the failure with
 * the client. The tests then compare the exception's message with the client's recorded errors,
 * and each disposes the client it was given.
 */
using Platform.Http;
using UserServices.Network;

namespace Tests.Integration;

public class TransportFailureTests
{
    private static async Task<(Exception Failure, ClientHarness Client)> GetTimeFromAsync(string address, Func<ClientHarness, Task>? whileWaiting = null)
    {
        var client = ClientHarness.Detached();
        client.UseBackend(address);
        // The call is started but not awaited, so whileWaiting can move the clock while the
        // request is in flight.
        var time = client.Network!.GetTime();
        if (whileWaiting != null)
            await whileWaiting(client);
        return (await client.AwaitFailureAsync(time), client);
    }

    [Fact]
    public async Task A_malformed_reply_takes_the_error_path_instead_of_a_default_time()
    {
        using var server = RawHttpServer.Answering(200, "OK", "this is not json");
        var (failure, client) = await GetTimeFromAsync(server.Address);
        await using var _ = client;

        Assert.StartsWith("Unable to read the reply of get_time", failure.Message);
        // The list must hold exactly this one message: a failure reported twice would fail here as
        // well.
        Assert.Equal([failure.Message], client.Errors);
        Assert.False(client.Backend!.IsOperating.CurrentValue);
    }

    [Fact]
    public async Task An_error_status_gives_the_status_text_and_the_body_each_on_its_own_line()
    {
        using var server = RawHttpServer.Answering(500, "Internal Server Error", "B");
        var (failure, client) = await GetTimeFromAsync(server.Address);
        await using var _ = client;

        Assert.Equal("HTTP/1.1 500 Internal Server Error\nB\n", failure.Message);
        Assert.Equal([failure.Message], client.Errors);
    }

    [Fact]
    public async Task A_refused_connection_takes_the_error_path()
    {
        var (failure, client) = await GetTimeFromAsync(RawHttpServer.RefusingAddress());
        await using var _ = client;

        Assert.StartsWith(HttpErrors.CannotConnect, failure.Message);
        Assert.Equal([failure.Message], client.Errors);
    }

    [Fact]
    public async Task A_request_that_gets_no_reply_times_out_after_sixty_seconds_once()
    {
        using var server = RawHttpServer.Silent();
        var (failure, client) = await GetTimeFromAsync(server.Address, async c =>
        {
            await server.RequestSeen;
            // The server has seen the request by now, so the wait is under way. One millisecond
            // short of the limit the client must still be operating; the last millisecond then
            // brings the timeout.
            c.Time.Advance(EngineNetworkRequestBuilder.RequestTimeout - TimeSpan.FromMilliseconds(1));
            c.Queue.Pump();
            Assert.True(c.Backend!.IsOperating.CurrentValue);
            c.Time.Advance(TimeSpan.FromMilliseconds(1));
        });
        await using var _ = client;

        Assert.Equal(HttpErrors.Timeout + "\n", failure.Message);
        Assert.Equal([failure.Message], client.Errors);
    }

    [Fact]
    public async Task A_redirect_is_not_followed_off_the_machine()
    {
        using var server = RawHttpServer.Redirecting("http://example.com/get_time");
        var (failure, client) = await GetTimeFromAsync(server.Address);
        await using var _ = client;

        // The redirect reply itself is read as the answer to get_time and fails to parse, which
        // shows that its target was not requested.
        Assert.StartsWith("Unable to read the reply of get_time", failure.Message);
    }
}
