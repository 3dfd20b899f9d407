using System.Net;
using System.Net.Sockets;

namespace Tests.Integration.Desktop;

/// <summary>The desktop program's headless journey when its road cannot go on: exit 1, the failed step last on standard error.</summary>
/// <remarks>The whole road is walked by the journey integration test and by the smoke run.</remarks>
public class JourneyRunTests
{
    [Fact]
    public async Task A_journey_whose_router_is_gone_exits_1_naming_its_first_step_last_on_standard_error()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var (code, errors, output) = await MatchRunTests.RunMatchAsync("--headless", "--journey", "--router", $"http://127.0.0.1:{port}/");

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.StartsWith("[Desktop] Journey step 'agreement' failed: The boot ended in the error window", errors[^1]);
    }
}
