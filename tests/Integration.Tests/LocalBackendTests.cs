/*
 * Runs a real backend and talks to it over HTTP to check its rules: tokens, storage, uploads that
 * try to cheat, simultaneous requests and failing answers. A typical test logs in by device name,
 * reads the profile, changes it and uploads it with set_user_model, sends the request under test,
 * and reads the profile again to see what was kept. PostAsync carries every one of those calls,
 * and LoginAsync supplies the token they need. The last two tests put a whole client in front of
 * the backend to see how content of unusual size or with a missing collection arrives.
 */
using System.Net;
using System.Text;
using LocalBackend;
using Newtonsoft.Json.Linq;
using UserServices;
using UserServices.Network;

namespace Tests.Integration;

public class LocalBackendTests
{
    /// <summary>
    /// Builds the API directly, without a server, only to read which request names have a rule. The
    /// store has no folder and is disposed on return; just the names are used afterwards.
    /// </summary>
    private static IReadOnlyCollection<string> RuledNames()
    {
        using var store = new ProfileStore(null);
        var api = new BackendApi(store, new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content")), null, TimeProvider.System);
        return api.RuledRequestNames;
    }

    /// <summary>
    /// Returns the status instead of throwing on a refusal, so tests can check errors. The reply
    /// must be a JSON object whatever the status: an empty or plain-text body makes the parse throw
    /// and fails the test. Without a token no Authorization header is sent.
    /// </summary>
    internal static async Task<(HttpStatusCode Status, JObject Body)> PostAsync(HttpClient http, string address, string name, string body, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{address}/{name}") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null)
            request.Headers.Add("Authorization", "Bearer " + token);
        using var reply = await http.SendAsync(request);
        return (reply.StatusCode, JObject.Parse(await reply.Content.ReadAsStringAsync()));
    }

    /// <summary>Starts the newbie event on the player's profile, whose levels then start; the profile as it was before.</summary>
    internal static async Task<JObject> InNewbieEventAsync(HttpClient http, string apiAddress, string token)
    {
        var (_, profile) = await PostAsync(http, apiAddress, "get_user_model", "{}", token);
        // The change goes into a clone, so the returned profile still shows the state before the
        // event and can serve as a baseline.
        var patch = (JObject)profile.DeepClone();
        patch["tutorial"]!["isNewbieEventsStarted"] = true;
        await PostAsync(http, apiAddress, "set_user_model", new JObject { ["patch"] = patch }.ToString(), token);
        return profile;
    }

    /// <summary>
    /// The device name is placed in the JSON text as it is, so it must not contain double quotes or
    /// backslashes; single quotes do no harm.
    /// </summary>
    internal static async Task<string> LoginAsync(HttpClient http, BackendHost host, string device) =>
        (string)(await PostAsync(http, host.ApiAddress, "login", $$"""{ "context_id": "{{device}}", "context_type": "device" }""")).Body["access_token"]!;

    [Fact]
    public async Task A_request_without_rules_answers_a_clear_error_never_a_silent_success()
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        var token = await LoginAsync(http, host, "device-1");
        var ruled = RuledNames();

        // Walks the full list of request names, so a name added later is covered too. It must
        // either have a rule or say that it has none.
        foreach (var name in BackendApi.AllRequestNames.Where(n => n != "login" && n != "user_drop"))
        {
            var (status, body) = await PostAsync(http, host.ApiAddress, name, "{}", token);
            // The empty body may well be refused by a rule, for example as a bad request. Only
            // "not implemented" is wrong here, because it would mean that the rule is not reached.
            if (ruled.Contains(name))
                Assert.True(status != HttpStatusCode.NotImplemented, $"{name} has a rule but answered {status}.");
            else
                Assert.True(status == HttpStatusCode.NotImplemented && ((string?)body["error"])!.Contains("not implemented"), $"{name} answered {status}.");
        }
    }

    /// <summary>
    /// The two ways to lack a token: null sends no header at all, the text sends a header with a
    /// token that was never issued.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task Every_request_but_login_needs_a_valid_token(string? token)
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        // Login is left out because it is the request that hands out tokens.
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
            // The block closes the first host before the second one starts; two hosts on one
            // folder at the same time are refused.
            await using (var host = await BackendHost.StartAsync(0, new BackendOptions { DataFolder = folder }))
            {
                // The name is full of SQL punctuation, so the profile can be found again only if
                // the name is stored and looked up as plain data.
                var token = await LoginAsync(http, host, "device-'; DROP TABLE profiles; --");
                id = (string)(await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token)).Body["_id"]!;
            }
            Assert.True(File.Exists(Path.Combine(folder, "profiles.db")));
            await using (var host = await BackendHost.StartAsync(0, new BackendOptions { DataFolder = folder }))
            {
                var token = await LoginAsync(http, host, "device-'; DROP TABLE profiles; --");
                // The same id shows that the second login found the stored profile; a newly
                // created one would have another id.
                Assert.Equal(id, (string?)(await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token)).Body["_id"]);
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after the hosts have closed, and
            // then deleting the folder can fail. Clearing the pools releases the file first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_is_held_by_one_holder_at_a_time()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lock-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet: taking the lock creates it, and the clean-up below
            // relies on that.
            var first = FolderLock.TryTake(folder, "test.lock");
            Assert.NotNull(first);

            // A lock that is held is reported at once as null; the call neither waits nor throws.
            Assert.Null(FolderLock.TryTake(folder, "test.lock"));
            first.Dispose();
            // Disposed at the end of the try block, so the lock is released before the folder is
            // deleted.
            using var second = FolderLock.TryTake(folder, "test.lock");
            Assert.NotNull(second);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Each backend locks a request's players only from itself: a second one on the same file would lose updates.
    [Fact]
    public async Task A_second_backend_on_the_same_store_folder_is_refused_until_the_first_has_closed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "backend-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = await BackendHost.StartAsync(0, new BackendOptions { DataFolder = folder });
            await using (first)
            {
                // The refusal comes from starting the host, so a second backend never gets as far
                // as serving requests.
                var refused = await Assert.ThrowsAsync<StoreInUseException>(() => BackendHost.StartAsync(0, new BackendOptions { DataFolder = folder }));
                Assert.Equal($"another backend keeps its profiles in '{folder}'", refused.Message);
                // The refused one touched nothing: the first still serves.
                using var http = new HttpClient();
                // A login needs the store, so a token here shows that the first backend can still
                // use it.
                Assert.NotNull(await LoginAsync(http, first, "device-1"));
            }
            // No assertion is needed: if the folder were still held, this start would throw.
            await using var second = await BackendHost.StartAsync(0, new BackendOptions { DataFolder = folder });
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
        const int Starts = 8;
        const string Level = "level_newbie_1"; // costs one stamina
        // The level opens only during the newbie event. The profile from before the event has the
        // same stamina, so it is the baseline for the sum below.
        var before = await InNewbieEventAsync(http, host.ApiAddress, token);

        // All eight are sent without waiting for one another. If two of them read the same
        // stamina, both would write the same result and one payment would be lost: from 20, two
        // starts would leave 19 instead of 18.
        await Task.WhenAll(Enumerable.Range(0, Starts).Select(_ =>
            PostAsync(http, host.ApiAddress, "level_start", $$"""{ "level_id": "{{Level}}" }""", token)));

        var (_, after) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        // One stamina for each of the eight starts must be gone, no more and no less. A refused
        // start would show here as well, since it spends nothing.
        Assert.Equal((int)before["stamina"]!["amount"]! - Starts, (int)after["stamina"]!["amount"]!);
    }

    [Fact]
    public async Task The_profile_upload_cannot_take_over_identity_devices_links_or_the_name()
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        var token = await LoginAsync(http, host, "device-1");
        var (_, before) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);

        // A clone, so the profile as first read stays intact for the comparisons at the end.
        var forged = (JObject)before.DeepClone();
        forged["_id"] = "someone-else";
        forged["deviceIds"] = new JArray("device-9");
        forged["social"] = new JObject { ["discordId"] = "stolen" };
        forged["name"] = "Renamed";
        // The answer is not looked at: whether the upload is accepted or refused, the protected
        // members must stay as they were.
        await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = forged }.ToString(), token);

        var (_, after) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        Assert.Equal((string?)before["_id"], (string?)after["_id"]);
        // Only the device that logged in may be listed; the forged one is neither added nor put in
        // its place.
        Assert.Equal(["device-1"], after["deviceIds"]!.Select(t => (string)t!));
        // The profile may have no social section at all, which is just as good as one without the
        // forged link.
        Assert.NotEqual("stolen", (string?)after["social"]?["discordId"]);
        // Names change only through name_change, which checks them.
        Assert.Equal((string?)before["name"], (string?)after["name"]);
    }

    [Fact]
    public async Task An_upload_keeps_the_servers_own_notes_and_the_name_and_never_takes_them_from_the_client()
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        var token = await LoginAsync(http, host, "device-1");
        var (_, profile) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        var name = (string?)profile["name"];
        // With every level marked finished, the tutorial reward asked for below does not fail for
        // want of progress.
        foreach (var level in (JArray)profile["levels"]!["levels"]!)
            level["isFinished"] = true;

        // Before the server has notes of its own, the client's are dropped: a forged "already rewarded" blocks nothing.
        profile[BackendApi.ServerStateMember] = new JObject { ["tutorialRewarded"] = true };
        profile["name"] = "Forged";
        var (stored, _) = await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = profile }.ToString(), token);
        var (granted, grant) = await PostAsync(http, host.ApiAddress, "tutorial_complete", """{ "tutorial_impact_id_field": "impact_box_tutorial_v2" }""", token);
        var (_, rewarded) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (stored, granted));
        // A filled diff means that the reward was really granted, so the uploaded "already
        // rewarded" note had no effect.
        Assert.True(grant["diff"]!.HasValues);
        // The server's notes are not part of the profile it sends out, even now that it has just
        // made one.
        Assert.Null(rewarded[BackendApi.ServerStateMember]);
        Assert.Equal(name, (string?)rewarded["name"]);

        // Once it has notes, an upload keeps them whatever the client claims: no second reward, no match it never started.
        var forged = (JObject)rewarded.DeepClone();
        // Each forged note would open a door if it were believed: false would allow a second
        // reward, and the difficulty would pass for a started match.
        forged[BackendApi.ServerStateMember] = new JObject { ["tutorialRewarded"] = false, ["matchDifficultyId"] = "difficulty_easy" };
        forged["name"] = "Forged";
        await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = forged }.ToString(), token);
        var (repeated, _) = await PostAsync(http, host.ApiAddress, "tutorial_complete", """{ "tutorial_impact_id_field": "impact_box_tutorial_v2" }""", token);
        var (scored, refusal) = await PostAsync(http, host.ApiAddress, "battle_pass_add_points", """{ "points_amount": 60, "battle_status": "victory" }""", token);
        var (_, after) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);

        // Asking again is answered with OK, not an error; that it grants nothing shows in the
        // comparison of the whole profile below.
        Assert.Equal(HttpStatusCode.OK, repeated);
        Assert.Equal(HttpStatusCode.BadRequest, scored);
        Assert.Contains("No started match", (string?)refusal["error"]);
        // Covers all three attempts at once: after the upload, the repeated reward and the refused
        // points, the profile is the same as after the first reward.
        Assert.True(JToken.DeepEquals(rewarded, after));
    }

    [Fact]
    public async Task A_default_profile_sent_at_first_sign_in_brings_none_of_the_servers_own_notes()
    {
        // Content without a starting profile, so the server takes the client's default.
        await using var host = await BackendHost.StartAsync(0, new BackendOptions { ContentFolder = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N")) });
        using var http = new HttpClient();
        var login = new JObject
        {
            ["context_id"] = "device-1",
            ["context_type"] = "device",
            ["context_default"] = new JObject { [BackendApi.ServerStateMember] = new JObject { ["matchDifficultyId"] = "difficulty_easy" } },
        };
        var token = (string)(await PostAsync(http, host.ApiAddress, "login", login.ToString())).Body["access_token"]!;

        // The request asks for zero points and is still refused: the started match is checked even
        // when there is nothing to gain.
        var (scored, refusal) = await PostAsync(http, host.ApiAddress, "battle_pass_add_points", """{ "points_amount": 0, "battle_status": "victory" }""", token);

        Assert.Equal(HttpStatusCode.BadRequest, scored);
        Assert.Contains("No started match", (string?)refusal["error"]);
    }

    /// <summary>
    /// Each case names one member, the raw JSON to put there and a part of the expected reason.
    /// 4294967296 is two to the 32nd, a whole number that does not fit an int; "20" in quotes is
    /// text and not a number.
    /// </summary>
    [Theory]
    [InlineData("moneys.moneys[0].amount", "-5", "an amount is a whole number")]
    [InlineData("stamina.amount", "1.5", "an amount is a whole number")]
    [InlineData("stamina.maxAmount", "\"20\"", "an amount is a whole number")]
    [InlineData("boosterInventory.items[0].amount", "4294967296", "an amount is a whole number")]
    [InlineData("settings.musicLevel", "NaN", "must be finite")]
    [InlineData("settings.effectsLevel", "Infinity", "must be finite")]
    [InlineData("tutorial.padding", "LONG", "at most")]
    public async Task An_uploaded_profile_with_a_bad_amount_or_size_is_refused_and_the_stored_one_kept(string path, string value, string reason)
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        var token = await LoginAsync(http, host, "device-1");
        var (_, before) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);

        var patch = (JObject)before.DeepClone();
        // A unique placeholder is put into the profile first and swapped for the raw text after
        // serializing. That way NaN, Infinity or an oversized number reaches the server exactly as
        // written in the case.
        var marker = Guid.NewGuid().ToString("N");
        // Splits at the last dot: "moneys.moneys[0].amount" gives the container "moneys.moneys[0]"
        // and the member "amount". The container must exist in a new player's profile.
        var target = patch.SelectToken(path[..path.LastIndexOf('.')])!;
        target[path[(path.LastIndexOf('.') + 1)..]] = marker;
        // The text alone is as long as the permitted size, so together with the rest of the
        // profile it goes over the limit.
        var raw = value == "LONG" ? $"\"{new string('x', BackendApi.MaxProfileSize)}\"" : value;
        // The quotes around the placeholder are replaced too, so 1.5 arrives as a number; the "20"
        // case brings quotes of its own.
        var body = new JObject { ["patch"] = patch }.ToString(Newtonsoft.Json.Formatting.None).Replace($"\"{marker}\"", raw, StringComparison.Ordinal);
        var (status, reply) = await PostAsync(http, host.ApiAddress, "set_user_model", body, token);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("set_user_model refuses the profile", (string?)reply["error"]);
        Assert.Contains(reason, (string?)reply["error"]);
        var (_, after) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        // A refused upload is refused whole: none of the patch may be stored, not even its valid
        // parts.
        Assert.True(JToken.DeepEquals(before, after));
    }

    [Fact]
    public async Task A_profile_without_a_stamina_section_has_none_to_spend()
    {
        await using var host = await BackendHost.StartAsync(0);
        using var http = new HttpClient();
        var token = await LoginAsync(http, host, "device-1");
        var (_, profile) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        // The whole section goes, which is different from an amount of zero; the server has to
        // treat the two alike.
        profile.Remove("stamina");
        await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = profile }.ToString(), token);

        var (costly, refusal) = await PostAsync(http, host.ApiAddress, "level_start", """{ "level_id": "level_easy_1" }""", token);
        var (free, _) = await PostAsync(http, host.ApiAddress, "level_start", """{ "level_id": "level_tutorial_1" }""", token);

        Assert.Equal(HttpStatusCode.BadRequest, costly);
        // The level costs two, and the missing section counts as zero. The tutorial level costs
        // nothing, so zero is enough to start it.
        Assert.Contains("Not enough stamina: 0 of 2", (string?)refusal["error"]);
        Assert.Equal(HttpStatusCode.OK, free);
    }

    [Fact]
    public async Task A_stored_value_of_an_unexpected_shape_answers_the_error_envelope_never_an_empty_500()
    {
        // The seeded options matter here: the test writes to the first entry of the profile's
        // events, so one has to exist.
        await using var host = await BackendHost.StartAsync(0, SeededBackend.Options());
        using var http = new HttpClient();
        var token = await LoginAsync(http, host, "device-1");
        var (_, profile) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        // The profile is the client's: a score that is not a number is stored as sent.
        profile["events"]!["events"]![0]!["score"] = "many";
        await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = profile }.ToString(), token);
        // A result is accepted only for a started level, so without this start the request would
        // be refused before it reached the bad score.
        await PostAsync(http, host.ApiAddress, "level_start", """{ "level_id": "level_tutorial_1" }""", token);

        var (failed, error) = await PostAsync(http, host.ApiAddress, "event_set_result", """{ "score": 1, "perfects": 0, "level_id": "level_tutorial_1" }""", token);

        // An internal error, but with a JSON body that names the request. PostAsync has already
        // parsed it, so an empty reply would have failed earlier.
        Assert.Equal(HttpStatusCode.InternalServerError, failed);
        Assert.Contains("could not answer event_set_result", (string?)error["error"]);
        // The failed answer kept the start: once the score is a number again, the result posts.
        profile["events"]!["events"]![0]!["score"] = 0;
        await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = profile }.ToString(), token);
        // The same result as before, with no new start in between: it can only succeed if the
        // failed attempt left the start open.
        var (posted, _) = await PostAsync(http, host.ApiAddress, "event_set_result", """{ "score": 1, "perfects": 0, "level_id": "level_tutorial_1" }""", token);
        Assert.Equal(HttpStatusCode.OK, posted);

        // Now a whole section has the wrong shape, text in place of an object. Here the level
        // counts as not open, which is an ordinary refusal and not an internal error.
        profile["tutorial"] = "all done";
        await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = profile }.ToString(), token);
        var (locked, refusal) = await PostAsync(http, host.ApiAddress, "level_start", """{ "level_id": "level_newbie_1" }""", token);
        Assert.Equal(HttpStatusCode.BadRequest, locked);
        Assert.Contains("is not open", (string?)refusal["error"]);
    }

    [Fact]
    public async Task A_result_whose_money_cannot_be_added_leaves_its_start_open()
    {
        // A fixed moment while the shipped event is running. This clock moves only when the test
        // advances it.
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
        // Seeded by upload: tokens at the largest amount, so adding the level money overflows.
        await using var host = await BackendHost.StartAsync(0, SeededBackend.Options(new BackendOptions { Time = time }));
        using var http = new HttpClient();
        var token = await LoginAsync(http, host, "device-1");
        var (_, profile) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        // An int holds no more than this, 2147483647, so adding even one more overflows.
        profile["moneys"]!["moneys"]![0]!["amount"] = int.MaxValue;
        await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = profile }.ToString(), token);
        await PostAsync(http, host.ApiAddress, "level_start", """{ "level_id": "level_tutorial_1" }""", token);
        // Puts two minutes between the start and its result; without this the two would carry the
        // same time.
        time.Advance(TimeSpan.FromMinutes(2));
        const string result = """{ "score": 300, "perfects": 0, "level_id": "level_tutorial_1" }""";

        var (failed, _) = await PostAsync(http, host.ApiAddress, "event_set_result", result, token);

        Assert.Equal(HttpStatusCode.InternalServerError, failed);
        var (_, after) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", token);
        // The score of 300 must not have been kept either: a result is stored with its money or
        // not at all.
        Assert.Equal(0, (int)after["events"]!["events"]![0]!["score"]!);
        profile["moneys"]!["moneys"]![0]!["amount"] = 0;
        await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = profile }.ToString(), token);
        // With room for the money, the very same result is accepted without a new start. Had the
        // failure used up the start, this would be refused as a result without one.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(http, host.ApiAddress, "event_set_result", result, token)).Item1);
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
            // Two full pages and seven more. With a limit of 100, for example, that is 207 levels
            // in pages of 100, 100 and 7, so a client that stops after one or two pages comes up
            // short.
            for (var i = 0; i < 2 * DirectusContentService.ItemLimit + 7; i++)
            {
                // Runs through the shipped levels again and again. Each is cloned before it gets
                // its own id, since the same source object is used many times.
                var level = (JObject)levels[i % levels.Count].DeepClone();
                level["id"] = $"level_{i}";
                many.Add(level);
            }
            // Replaces the copied Levels.json; the other collections stay as shipped, so the rest
            // of the boot has what it needs.
            File.WriteAllText(Path.Combine(collections, "Levels.json"), many.ToString());

            await using var client = await ClientHarness.StartAsync(new BackendOptions { ContentFolder = content });
            await client.BootAsync();

            Assert.Equal(many.Count, client.Content!.Levels!.Count);
            // The count alone would not notice a page fetched twice in place of another; the last
            // id shows that the end of the list arrived, and in its place.
            Assert.Equal($"level_{many.Count - 1}", client.Content.Levels[^1].id);
        }
        finally
        {
            // The client is disposed at the end of the try block, before its content folder is
            // deleted.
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
            // Everything but the tracks is copied, so this one collection is the only thing that
            // can be missing.
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "collections")).Where(f => !f.EndsWith("Tracks.json", StringComparison.Ordinal)))
                File.Copy(file, Path.Combine(collections, Path.GetFileName(file)));
            await using var client = await ClientHarness.StartAsync(new BackendOptions { ContentFolder = content });
            // The steps of the boot are taken one by one here: first the configuration, which must
            // succeed, then the content, which must fail. The failure can then be examined
            // directly.
            var configuration = await client.AwaitAsync(NetworkTools.LoadConfiguration(
                ClientHarness.EnvironmentType.Develop, new NetworkClient(client.Host!.RouterAddress, client.Builder), "1"));

            var failure = await client.AwaitFailureAsync(new DirectusContentService(configuration.content!, client.Builder).LoadContent());
            // The message has to name the collection, so that whoever reads it knows what is
            // missing.
            Assert.Contains("Tracks", failure.Message);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
