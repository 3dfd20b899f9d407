using System.Net;
using System.Text;
using LocalBackend;
using Newtonsoft.Json.Linq;
using UserServices;
using UserServices.Network;

namespace Tests.Integration;

public class LocalBackendTests
{
    private static IReadOnlyCollection<string> RuledNames()
    {
        using var store = new ProfileStore(null);
        var api = new BackendApi(store, new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content")), null, TimeProvider.System);
        return api.RuledRequestNames;
    }

    private static async Task<(HttpStatusCode Status, JObject Body)> PostAsync(HttpClient http, string address, string name, string body, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{address}/{name}") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null)
            request.Headers.Add("Authorization", "Bearer " + token);
        using var reply = await http.SendAsync(request);
        return (reply.StatusCode, JObject.Parse(await reply.Content.ReadAsStringAsync()));
    }

    private static async Task<string> LoginAsync(HttpClient http, BackendHost host, string device) =>
        (string)(await PostAsync(http, host.ApiAddress, "login", $$"""{ "context_id": "{{device}}", "context_type": "device" }""")).Body["access_token"]!;

    [Fact]
    public async Task A_request_without_rules_answers_a_clear_error_never_a_silent_success()
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        var token = await LoginAsync(http, host, "device-1");
        var ruled = RuledNames();

        foreach (var name in BackendApi.AllRequestNames.Where(n => n != "login" && n != "user_drop"))
        {
            var (status, body) = await PostAsync(http, host.ApiAddress, name, "{}", token);
            if (ruled.Contains(name))
                Assert.True(status != HttpStatusCode.NotImplemented, $"{name} has a rule but answered {status}.");
            else
                Assert.True(status == HttpStatusCode.NotImplemented && ((string?)body["error"])!.Contains("not implemented"), $"{name} answered {status}.");
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task Every_request_but_login_needs_a_valid_token(string? token)
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        foreach (var name in BackendApi.AllRequestNames.Where(n => n != "login"))
        {
            var (status, _) = await PostAsync(http, host.ApiAddress, name, "{}", token);
            Assert.True(status == HttpStatusCode.Unauthorized, $"{name} answered {status} without a valid token.");
        }
    }

    [Fact]
    public async Task Profiles_kept_in_the_data_folder_outlive_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "backend-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var http = new HttpClient();
            string id;
            await using (var host = await BackendHost.StartAsync(0, new BackendOptions { DataFolder = folder }))
            {
                var token = await LoginAsync(http, host, "device-'; DROP TABLE profiles; --");
                id = (string)(await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token)).Body["_id"]!;
            }
            Assert.True(File.Exists(Path.Combine(folder, "profiles.db")));
            await using (var host = await BackendHost.StartAsync(0, new BackendOptions { DataFolder = folder }))
            {
                var token = await LoginAsync(http, host, "device-'; DROP TABLE profiles; --");
                Assert.Equal(id, (string?)(await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token)).Body["_id"]);
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Rule_requests_arriving_together_each_spend_from_the_stored_profile()
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        var token = await LoginAsync(http, host, "device-1");
        var (_, before) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        const int Starts = 8;
        const string Level = "level_newbie_1"; // costs one stamina

        await Task.WhenAll(Enumerable.Range(0, Starts).Select(_ =>
            PostAsync(http, host.ApiAddress, "level_start", $$"""{ "level_id": "{{Level}}" }""", token)));

        var (_, after) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        Assert.Equal((int)before["stamina"]!["amount"]! - Starts, (int)after["stamina"]!["amount"]!);
    }

    [Fact]
    public async Task The_profile_upload_cannot_take_over_identity_devices_or_links()
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        var token = await LoginAsync(http, host, "device-1");
        var (_, before) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);

        var forged = (JObject)before.DeepClone();
        forged["_id"] = "someone-else";
        forged["deviceIds"] = new JArray("device-9");
        forged["social"] = new JObject { ["discordId"] = "stolen" };
        forged["name"] = "Renamed";
        await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = forged }.ToString(), token);

        var (_, after) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        Assert.Equal((string?)before["_id"], (string?)after["_id"]);
        Assert.Equal(["device-1"], after["deviceIds"]!.Select(t => (string)t!));
        Assert.NotEqual("stolen", (string?)after["social"]?["discordId"]);
        Assert.Equal("Renamed", (string?)after["name"]);
    }

    [Fact]
    public async Task A_collection_longer_than_a_page_reaches_the_client_whole()
    {
        var content = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        var collections = Path.Combine(content, "collections");
        Directory.CreateDirectory(collections);
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "collections")))
                File.Copy(file, Path.Combine(collections, Path.GetFileName(file)));
            var levels = JArray.Parse(File.ReadAllText(Path.Combine(collections, "Levels.json")));
            var many = new JArray();
            for (var i = 0; i < 2 * DirectusContentService.ItemLimit + 7; i++)
            {
                var level = (JObject)levels[i % levels.Count].DeepClone();
                level["id"] = $"level_{i}";
                many.Add(level);
            }
            File.WriteAllText(Path.Combine(collections, "Levels.json"), many.ToString());

            await using var client = await ClientHarness.StartAsync(new BackendOptions { ContentFolder = content });
            await client.BootAsync();

            Assert.Equal(many.Count, client.Content!.Levels!.Count);
            Assert.Equal($"level_{many.Count - 1}", client.Content.Levels[^1].id);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public async Task A_missing_collection_fails_the_boot_load_naming_it()
    {
        var content = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        var collections = Path.Combine(content, "collections");
        Directory.CreateDirectory(collections);
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "collections")).Where(f => !f.EndsWith("Tracks.json", StringComparison.Ordinal)))
                File.Copy(file, Path.Combine(collections, Path.GetFileName(file)));
            await using var client = await ClientHarness.StartAsync(new BackendOptions { ContentFolder = content });
            var configuration = await client.AwaitAsync(NetworkTools.LoadConfiguration(
                ClientHarness.EnvironmentType.Develop, new NetworkClient(client.Host!.RouterAddress, client.Builder), "1"));

            var failure = await client.AwaitFailureAsync(new DirectusContentService(configuration.content!, client.Builder).LoadContent());
            Assert.Contains("Tracks", failure.Message);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
