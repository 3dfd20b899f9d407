/*
 * Starts the local backend on port 0, then checks that /health answers "ok" and that a real port
 * is reported.
 */
using LocalBackend;

namespace Tests;

public class BackendHealthTests
{
    [Fact]
    public async Task Backend_answers_health_on_a_free_loopback_port()
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        var reply = await http.GetStringAsync($"{host.BaseAddress}/health");
        Assert.Equal("ok", reply);
        Assert.NotEqual(0, host.Port);
    }
}
