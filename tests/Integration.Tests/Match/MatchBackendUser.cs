using System.Net;
using System.Text;
using LocalBackend;
using Newtonsoft.Json.Linq;

namespace Tests.Integration.Match;

/// <summary>One signed-in user of a running backend: its access token, its user id and plain calls of the API and the relay.</summary>
public sealed class MatchBackendUser
{
    private static readonly HttpClient Http = new();

    private MatchBackendUser(BackendHost host, string token, string userId)
    {
        Host = host;
        Token = token;
        UserId = userId;
    }

    public BackendHost Host { get; }

    public string Token { get; }

    public string UserId { get; }

    /// <summary>The match-making socket's address for this user, as the game builds it.</summary>
    public string SocketAddress(string? userId = null) =>
        $"{Host.ApiAddress}/socket.io/?user_id={Uri.EscapeDataString(userId ?? UserId)}";

    public static async Task<MatchBackendUser> SignInAsync(BackendHost host, string device)
    {
        var login = await PostAsync($"{host.ApiAddress}/login", new JObject { ["context_id"] = device, ["context_type"] = "device" }, null);
        var token = (string)login.Body["access_token"]!;
        var profile = await PostAsync($"{host.ApiAddress}/get_user_model", new JObject(), token);
        return new MatchBackendUser(host, token, (string)profile.Body["_id"]!);
    }

    public Task<(HttpStatusCode Status, JObject Body)> ApiAsync(string name, JObject body) =>
        PostAsync($"{Host.ApiAddress}/{name}", body, Token);

    /// <summary>Signs in to the relay and returns the relay session token.</summary>
    public async Task<string> RelaySessionAsync()
    {
        var reply = await PostAsync($"{Host.RelayAddress}/sign_in", new JObject(), Token);
        return (string)reply.Body["session"]!;
    }

    /// <summary>A hosted allocation and its join code, through the relay's plain calls.</summary>
    public async Task<(string Session, JObject Allocation, string Code)> HostAllocationAsync()
    {
        var session = await RelaySessionAsync();
        var allocation = (await PostAsync($"{Host.RelayAddress}/allocations", new JObject { ["max_connections"] = 2 }, session)).Body;
        var code = (string)(await PostAsync($"{Host.RelayAddress}/join_code", new JObject { ["allocation_id"] = allocation["allocation_id"] }, session)).Body["join_code"]!;
        return (session, allocation, code);
    }

    public static async Task<(HttpStatusCode Status, JObject Body)> PostAsync(string address, JObject body, string? bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json") };
        if (bearer != null)
            request.Headers.Add("Authorization", "Bearer " + bearer);
        using var reply = await Http.SendAsync(request);
        var text = await reply.Content.ReadAsStringAsync();
        return (reply.StatusCode, text.Length == 0 ? new JObject() : JObject.Parse(text));
    }
}
