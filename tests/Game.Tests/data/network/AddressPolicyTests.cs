/*
 * Checks which addresses may be contacted, first by asking AddressPolicy directly and then by
 * sending through a real HttpTransport, which must turn a refused address into a failed reply.
 */
using Platform.Http;

namespace Tests.Data.Network;

public class AddressPolicyTests
{
    [Theory]
    [InlineData("https://backend.example.com/api", true)]
    [InlineData("http://127.0.0.1:5000/api", true)]
    [InlineData("http://localhost:5000/api", true)]
    [InlineData("http://[::1]:5000/api", true)]
    [InlineData("http://127.0.0.2/x", true)]
    [InlineData("http://backend.example.com/api", false)]
    [InlineData("http://192.168.1.5/api", false)]
    [InlineData("http://127.0.0.1.example.com/api", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not an address", false)]
    public void Plain_http_is_allowed_only_to_loopback(string url, bool allowed) =>
        Assert.Equal(allowed, AddressPolicy.Check(url) == null);

    [Fact]
    public async Task The_transport_refuses_plain_http_to_another_host_with_a_clear_error()
    {
        using var transport = new HttpTransport();
        // The refusal arrives as a reply with an error text, not as an exception.
        var reply = await transport.SendAsync(new HttpRequestData("http://example.com/x", "GET", null, null, TimeSpan.FromSeconds(1)));
        Assert.False(reply.IsSuccess);
        Assert.StartsWith(HttpErrors.PlainHttpRefused, reply.Error);
    }
}
