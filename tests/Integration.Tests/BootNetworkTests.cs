/*
 * Checks the client's network layer against a backend started for each test by ClientHarness:
 * address lookup, content loading, sign-in, profile upload and the error path. StartAsync gives a
 * client with a running backend but no content or user yet; BootAsync fills Content, User and
 * Network, so tests that read those call it first. Tests that change the profile wait for the
 * network work to finish and then read the server's copy through ServerProfileAsync, because the
 * client's own model would not show what was really stored.
 */
using Newtonsoft.Json.Linq;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Integration;

public class BootNetworkTests
{
    [Fact]
    public async Task The_router_names_the_backend_content_and_bundle_addresses_of_the_local_backend()
    {
        await using var client = await ClientHarness.StartAsync();
        var configuration = await client.AwaitAsync(NetworkTools.LoadConfiguration(
            ClientHarness.EnvironmentType.Production, new NetworkClient(client.Host!.RouterAddress, client.Builder), "1.0.0"));

        Assert.Equal(client.Host.ApiAddress, configuration.meta);
        Assert.Equal(client.Host.ContentAddress, configuration.content);
        Assert.Equal(client.Host.BundleAddress, configuration.cdn);
    }

    [Fact]
    public async Task Every_collection_of_the_content_folder_loads_into_the_store_without_a_warning()
    {
        using var log = new LogCapture();
        await using var client = await ClientHarness.StartAsync();
        await client.BootAsync();

        var store = client.Content!;
        // Reflection walks the public fields of ContentStorage, so a collection added there later
        // is covered without touching this test, and the message names the field that stayed null.
        foreach (var field in typeof(ContentStorage).GetFields())
            Assert.True(field.GetValue(store) != null, $"{field.Name} was not loaded");
        var levelsOnDisk = JArray.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "collections", "Levels.json")));
        // A non-null list could still have lost items on the way, so its length is compared with
        // the JSON array on disk.
        Assert.Equal(levelsOnDisk.Count, store.Levels!.Count);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public async Task A_first_start_creates_and_keeps_the_device_id_signs_in_and_applies_the_starting_profile()
    {
        using var log = new LogCapture();
        await using var client = await ClientHarness.StartAsync();
        // The harness must begin without an id; otherwise the checks below could pass on a stored
        // one and prove nothing about its creation.
        Assert.False(client.Preferences.HasKey(NetworkTools.DeviceIdKey));

        await client.BootAsync();

        var deviceId = client.Preferences.GetString(NetworkTools.DeviceIdKey);
        Assert.True(Guid.TryParse(deviceId, out _));
        var user = client.User!;
        Assert.False(string.IsNullOrEmpty(user.Id));
        Assert.Equal([deviceId], user.DeviceIds);
        Assert.Equal(client.Content!.DefaultUser!.name, user.Name.CurrentValue);
        Assert.Equal(client.Content.DefaultUser.moneys!.moneys![0].amount, user.Moneys.GetMoneyAmount(client.Content.DefaultUser.moneys.moneys[0].id!));

        // Credentials never reach the log, though the exchange is logged.
        var lines = string.Join("\n", log.Lines.Select(l => l.Line));
        // This positive check gives the two absence checks below their meaning: an empty log would
        // pass those as well.
        Assert.Contains("login", lines);
        Assert.DoesNotContain(deviceId, lines);
        Assert.DoesNotContain(client.Network!.AccessToken!, lines);
        Assert.Empty(log.Problems);

        // The next start keeps the identity and so the same account.
        var id = user.Id;
        await client.SignInAsync();
        Assert.Equal(id, client.User!.Id);
    }

    [Fact]
    public async Task A_local_patch_uploads_the_whole_profile()
    {
        await using var client = await ClientHarness.StartAsync();
        await client.BootAsync();
        var moneyId = client.User!.Moneys.Moneys[0].Id!;

        // The patch names only the moneys section, while the checks below read the levels and the
        // id from the server too, which shows that the upload carries more than the patch.
        await client.AwaitAsync(client.User.ApplyPatch(new UserModelPatch
        {
            moneys = new UserMoneyPatch { moneys = [new UserMoneyPatch.Money { id = moneyId, amount = 123 }] },
        }));

        var server = await client.ServerProfileAsync();
        Assert.Equal(123, server.moneys!.moneys!.Single().amount);
        // Sections the patch did not touch are still whole on the server.
        Assert.Equal(client.Content!.DefaultUser!.levels!.levels!.Count, server.levels!.levels!.Count);
        Assert.Equal(client.User.Id, server._id);
    }

    [Fact]
    public async Task A_server_diff_is_applied_exactly_once()
    {
        await using var client = await ClientHarness.StartAsync();
        await client.BootAsync();
        // A level of the running event's road map, open to every player.
        var level = client.Content!.GetLevelContentById("level_easy_1")!;
        // Read before the level starts, since the diff changes this same value. With 30 stamina
        // and a cost of 5 the client must end at 25; a diff applied twice would give 20.
        var before = client.User!.Stamina.Amount.CurrentValue;

        client.Network!.StartLevel(level.id!);
        await client.IdleAsync();

        var after = before - level.staminaRequiredAmount;
        Assert.Equal(after, client.User.Stamina.Amount.CurrentValue);
        Assert.Equal(after, (await client.ServerProfileAsync()).stamina!.amount);
    }

    [Fact]
    public async Task Quick_local_changes_never_let_an_older_profile_win_on_the_server()
    {
        await using var client = await ClientHarness.StartAsync();
        await client.BootAsync();
        var moneyId = client.User!.Moneys.Moneys[0].Id!;

        // The patches are deliberately not awaited one by one, so uploads can pile up. Amounts
        // fall from 20 to 1, so the newest state is the smallest: an older profile stored last
        // would leave a number above 1 on the server.
        for (var amount = 20; amount >= 1; amount--)
            client.User.ApplyPatch(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new UserMoneyPatch.Money { id = moneyId, amount = amount }] } });
        await client.IdleAsync();

        Assert.Equal(1, (await client.ServerProfileAsync()).moneys!.moneys!.Single().amount);
        Assert.Empty(client.Errors);
    }

    [Fact]
    public async Task Requests_without_a_valid_token_and_refused_requests_take_the_error_path()
    {
        await using var client = await ClientHarness.StartAsync();
        await client.BootAsync();

        var refusedMatch = await client.AwaitFailureAsync(client.Network!.SendMatchRequest("NOCODE", "difficulty_normal"));
        Assert.Contains("not a live join code", refusedMatch.Message);

        // A second service on the same backend address that has never signed in, so its request
        // goes out without a token while the client's own session stays as it was.
        var anonymous = new NetworkService(new NetworkClient(client.Configuration!.meta!, client.Builder));
        var refused = await client.AwaitFailureAsync(anonymous.GetTime());
        Assert.Contains("401", refused.Message);
        Assert.Contains("access token", refused.Message);
        // Two requests failed in this test, yet a single entry is expected in the client's list,
        // so a failure of the separate service must not add one there.
        Assert.Single(client.Errors);
    }
}
