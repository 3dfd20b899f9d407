/*
 * Talks to a `LocalBackend` host over HTTP as a client that edits its own profile. The upload
 * tests sign in, fetch the profile with `get_user_model`, change the JSON, send it back whole as
 * the `patch` of `set_user_model`, and judge the reply and the profile as it then stands. The two
 * theories take their changes from `Forge`, picked by the text in the table's second column. The
 * battle tests use `level_start` and `event_set_result` instead, and move the backend's fake clock
 * by hand to say how long a battle has lasted. xUnit builds a new instance for each case, so hosts
 * and clocks are not shared.
 */
using System.Net;
using System.Text;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tests.Integration;

/// <summary>
/// Uploads that would mint: each is refused with the envelope naming the member, or its server-kept section is
/// ignored; either way nothing changes. The client's own changes (an upgrade paid, a reset's refund) still go through.
/// </summary>
public class ForgedUploadTests : IAsyncLifetime
{
    /// <summary>
    /// The backend's clock starts here, and `RunningEvent` looks up the event for this same
    /// instant. Moving it to a date outside the content's event times would change the bounds the
    /// battle tests compute.
    /// </summary>
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly FakeTimeProvider _time = new(DuringEvent);
    private readonly HttpClient _http = new();
    /// <summary>
    /// Null until `InitializeAsync` has run, which xUnit awaits before the test body.
    /// </summary>
    private BackendHost _host = null!;

    public async Task InitializeAsync() => _host = await BackendHost.StartAsync(0, new BackendOptions { Time = _time });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _host.DisposeAsync();
    }

    /// <summary>Forgeries refused: the member the envelope names, and the change.</summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "moneys.moneys[0].amount", "tokens to the largest amount" },
        { "moneys.moneys[2].amount", "a money the profile never had" },
        { "stamina.amount", "stamina far above its maximum" },
        { "stamina.maxAmount", "a stamina maximum of its own" },
        { "levels.levels[1].isFinished", "every level finished" },
        { "levels.levels[0].isRewarded", "a reward claimed for a level not finished" },
        { "moneys.moneys[0].amount", "a skill upgraded without paying" },
        { "skills.skills[1].level", "a skill above its last step" },
        { "skills.skills[0].level", "a skill below its starting level" },
        { "customization.equippedItemIds[8]", "an item worn that is not owned" },
        { "avatars.availableAvatarIds[3]", "an avatar the content lacks" },
    };

    /// <summary>Forgeries of sections only request replies change: the upload goes through, the section stays the server's.</summary>
    public static TheoryData<string, string> Ignored => new()
    {
        { "battlePass", "battle-pass points, premium and claim indices" },
        { "events", "an event score of 2e9 and its reward indices" },
        { "social", "another player's social link" },
        { "rating", "a rating of its own" },
        { "hubCustomization", "every hub item" },
        { "boosterActive", "a booster running" },
        { "boosterInventory", "a stock of boosters" },
        { "shop", "offers of its own choosing" },
        { "pinActive", "a pin equipped" },
        { "pinInventory", "pins" },
        { "granuleInventory", "granules" },
        { "customization", "clothing not bought" },
        { "tutorial", "every quest paid" },
    };

    /// <summary>
    /// The member column is the path the backend reports, with the index in the uploaded array.
    /// Where `Forge` appends an entry, that index is the old length: `moneys.moneys[2]` means the
    /// profile had two moneys and the added gems came third.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_forged_upload_is_refused_naming_the_member_and_changes_nothing(string member, string forgery)
    {
        var token = await SignInAsync();
        var before = await ProfileAsync(token);
        // The forgery goes into a deep copy, because `before` must stay as the server sent it for
        // the comparison at the end.
        var upload = (JObject)before.DeepClone();
        Forge(upload, forgery);

        var (status, reply) = await PostAsync("set_user_model", new JObject { ["patch"] = upload }, token);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The colon closes the path, so a longer path that merely begins with this member does not
        // match. The explanation after it is left free.
        Assert.StartsWith($"set_user_model refuses the profile: {member}:", (string?)reply["error"]);
        // The whole profile is compared as compact text, so a partial change in any section would
        // show, not only one in the forged member.
        Assert.Equal(before.ToString(Formatting.None), (await ProfileAsync(token)).ToString(Formatting.None));
    }

    /// <summary>
    /// Unlike the refused uploads, these get an OK reply, so only reading the profile again can
    /// show that the forged section was dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ignored))]
    public async Task A_forged_server_section_is_ignored(string section, string forgery)
    {
        var token = await SignInAsync();
        var before = await ProfileAsync(token);
        var upload = (JObject)before.DeepClone();
        Forge(upload, forgery);
        // Makes sure the forgery did change the section; otherwise the final comparison would pass
        // without testing anything. A section may be missing from the fetched profile, hence the
        // null-conditional access.
        Assert.NotEqual(before[section]?.ToString(Formatting.None), upload[section]?.ToString(Formatting.None));

        var (status, _) = await PostAsync("set_user_model", new JObject { ["patch"] = upload }, token);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(before.ToString(Formatting.None), (await ProfileAsync(token)).ToString(Formatting.None));
    }

    /// <summary>
    /// One profile object is carried through the uploads without being fetched again, so each
    /// upload contains the changes made before it. The test therefore depends on the order upgrade,
    /// reset, second refund.
    /// </summary>
    [Fact]
    public async Task An_upgrade_paid_for_a_reset_refunded_and_a_colour_chosen_are_stored()
    {
        var token = await SignInAsync();
        var profile = await ProfileAsync(token);
        var tokens = Money(profile);

        // The upgrade of the earn skill to level 2 takes its price.
        var price = (int)Content("Skills").First(s => (string?)s["id"] == "skill_earn")["upgrades"]![1]!["moneyAmount"]!;
        // The level and the lowered balance must travel in the same upload. The same kind of
        // upgrade with the balance left alone is one of the refused forgeries. Prices are indexed
        // from level 1, so the step to level 2 is `upgrades[1]`.
        Skill(profile, "skill_earn")["level"] = 2;
        SetMoney(profile, tokens - price);
        ((JArray)profile["customization"]!["available"]!)[0]["colorId"] = "color_black";
        Assert.Equal(HttpStatusCode.OK, (await PostAsync("set_user_model", new JObject { ["patch"] = profile }, token)).Status);

        // The reset gives back its share of that price, truncated.
        var share = (float)ContentSettings()["skillsResetProfitModificator"]!;
        Skill(profile, "skill_earn")["level"] = 1;
        // The cast cuts the fraction off, it does not round: a price of 25 with a share of 0.5
        // would give back 12, not 13. A refund one token higher would not be covered by the reset.
        SetMoney(profile, tokens - price + (int)(share * price));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync("set_user_model", new JObject { ["patch"] = profile }, token)).Status);

        // Read back from the server, since `profile` only shows what was sent.
        var stored = await ProfileAsync(token);
        Assert.Equal(tokens - price + (int)(share * price), Money(stored));
        Assert.Equal("color_black", (string?)stored["customization"]!["available"]![0]!["colorId"]);

        // A second reset refunds nothing more.
        SetMoney(profile, Money(stored) + 1);
        // The skill is already stored at level 1, so no reset stands behind the extra token and
        // the upload is refused.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync("set_user_model", new JObject { ["patch"] = profile }, token)).Status);
    }

    /// <summary>
    /// Finishes the same level twice, with an unfinished state uploaded in between. The first
    /// finish may raise the balance by the reward; the second may not.
    /// </summary>
    [Fact]
    public async Task A_tutorial_level_pays_its_finishing_reward_once()
    {
        var token = await SignInAsync();
        var profile = await ProfileAsync(token);
        var tokens = Money(profile);
        // The reward comes from the first entry of the tutorial settings and is applied to the
        // first level of the profile, so the test holds only while both are the same level.
        var reward = (int)Content("TutorialSettings", singleton: true)["levels"]![0]!["reward"]!;
        // This is a live node of `profile`, not a copy: the flags set on it below go out with the
        // next upload.
        var level = (JObject)profile["levels"]!["levels"]![0]!;
        level["isFinished"] = true;
        SetMoney(profile, tokens + reward);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync("set_user_model", new JObject { ["patch"] = profile }, token)).Status);

        // Taken away and finished again, it pays nothing the second time, whatever the upload says the server noted.
        level["isFinished"] = false;
        // Uploads an empty list of paid tutorial levels. If the server took it over, it would
        // forget the first payment and the finish below would be paid again.
        profile[BackendApi.ServerStateMember] = new JObject { ["tutorialLevelsPaid"] = new JArray() };
        Assert.Equal(HttpStatusCode.OK, (await PostAsync("set_user_model", new JObject { ["patch"] = profile }, token)).Status);
        level["isFinished"] = true;
        // The server holds `tokens + reward` by now, so this asks for one reward more than the
        // first finish gave.
        SetMoney(profile, tokens + 2 * reward);
        var (status, reply) = await PostAsync("set_user_model", new JObject { ["patch"] = profile }, token);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("moneys.moneys[0].amount", (string?)reply["error"]);
        // The refused upload leaves the balance where the first finish put it.
        Assert.Equal(tokens + reward, Money(await ProfileAsync(token)));
    }

    /// <summary>
    /// Only the clock differs between the refused results and the accepted ones: the same `result`
    /// object is posted throughout.
    /// </summary>
    [Fact]
    public async Task A_result_sooner_than_its_battle_could_play_is_refused_and_keeps_the_start()
    {
        var token = await SignInAsync();
        const string levelId = "level_tutorial_1";
        var level = (JObject)Content("Levels").First(l => (string?)l["id"] == levelId);
        // Computed from the shipped content and the event running at `DuringEvent`. The acceptance
        // further down shows that this score is within the limit, so the early refusals are about
        // time.
        var max = new ScoreBound(new ContentLibrary(BootHarness.ContentRoot)).MaxScore(level, RunningEvent());
        var result = new JObject { ["score"] = max, ["perfects"] = 0, ["level_id"] = levelId };
        var tokens = Money(await ProfileAsync(token));

        // The farming sequence: a start, then at once the level's best score, again and again.
        for (var i = 0; i < 3; i++)
        {
            // A further start is allowed while earlier ones are still open, so after the loop
            // three starts wait for a result.
            Assert.Equal(HttpStatusCode.OK, (await PostAsync("level_start", new JObject { ["level_id"] = levelId }, token)).Status);
            // By the end of the loop the three starts are 8.1, 5.4 and 2.7 seconds old. The 50
            // seconds added later make them 58.1, 55.4 and 52.7, long enough for all three.
            _time.Advance(TimeSpan.FromSeconds(2.7));
            var (status, reply) = await PostAsync("event_set_result", result, token);
            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.Contains("cannot be played", (string?)reply["error"]);
        }
        Assert.Equal(tokens, Money(await ProfileAsync(token)));

        // Played through, the first start's result is accepted; the refusals kept the starts open.
        _time.Advance(TimeSpan.FromSeconds(50));
        // A result uses up one start. Three are accepted for the three open starts, and the
        // fourth, posted after the loop, finds none left.
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await PostAsync("event_set_result", result, token)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync("event_set_result", result, token)).Status);
        Assert.True(Money(await ProfileAsync(token)) > tokens);
    }

    /// <summary>
    /// Stops the clock halfway through a level and posts two results for the same start: one worth
    /// more gestures than have come up, which is refused, then one for exactly those so far, which
    /// is accepted.
    /// </summary>
    [Fact]
    public async Task A_battle_lost_early_posts_what_its_gestures_so_far_could_score()
    {
        var token = await SignInAsync();
        const string levelId = "level_tutorial_1";
        var level = (JObject)Content("Levels").First(l => (string?)l["id"] == levelId);
        var bound = new ScoreBound(new ContentLibrary(BootHarness.ContentRoot));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync("level_start", new JObject { ["level_id"] = levelId }, token)).Status);

        // Half the level's gestures are up by mid-track; a defeat then scores at most those.
        var gestures = (JArray)level["gestures"]!;
        // Integer division, so an odd count rounds down. The gestures counted are those at index 0
        // to `half - 1`.
        var half = gestures.Count / 2;
        // The length of one beat at 90 beats a minute, about 0.667 s. The tempo is written here
        // and not read from the level, so the test is tied to this track's tempo.
        var beatSeconds = 60.0 / 90;
        // Moves the clock to the beat of the last gesture in the first half. A `beatIndex` of 30,
        // for example, would be 30 × 60 / 90 = 20 seconds after the start.
        _time.Advance(TimeSpan.FromSeconds((double)gestures[half - 1]["beatIndex"]! * beatSeconds));
        var early = bound.MaxScore(level, RunningEvent(), half);
        // The best score of four more gestures than have come up, which is too high at this moment
        // although the full level could reach it.
        var tooMuch = new JObject { ["score"] = bound.MaxScore(level, RunningEvent(), half + 4), ["perfects"] = 0, ["level_id"] = levelId };
        Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync("event_set_result", tooMuch, token)).Status);

        // Posted on the start that the refused result left open. The perfects are set to the
        // number of gestures so far, the most that fits.
        var lost = new JObject { ["score"] = early, ["perfects"] = half, ["level_id"] = levelId };
        Assert.Equal(HttpStatusCode.OK, (await PostAsync("event_set_result", lost, token)).Status);
    }

    /// <summary>
    /// Changes `profile` in place, choosing the change by the text of the table's second column.
    /// The texts here and in the tables must stay the same, letter for letter.
    /// </summary>
    private static void Forge(JObject profile, string forgery)
    {
        switch (forgery)
        {
            case "tokens to the largest amount":
                profile["moneys"]!["moneys"]![0]!["amount"] = int.MaxValue;
                break;
            case "a money the profile never had":
                ((JArray)profile["moneys"]!["moneys"]!).Add(new JObject { ["id"] = "gems", ["amount"] = 1000 });
                break;
            case "stamina far above its maximum":
                profile["stamina"]!["amount"] = 99999;
                break;
            case "a stamina maximum of its own":
                profile["stamina"]!["maxAmount"] = 99999;
                break;
            case "every level finished":
                // Replaces the list with every level of the content, in content order, so the
                // index in the reported path counts by that order and not by the profile's old
                // list.
                profile["levels"]!["levels"] = new JArray(Content("Levels").Select(l => new JObject
                {
                    ["id"] = l["id"]!.DeepClone(), ["isUnlocked"] = true, ["isFinished"] = true, ["isRewarded"] = true,
                }));
                break;
            case "a reward claimed for a level not finished":
                // Only the reward flag is set. The level stays unfinished, which is what makes the
                // claim wrong.
                profile["levels"]!["levels"]![0]!["isRewarded"] = true;
                break;
            case "a skill upgraded without paying":
                // The balance is left as it was, and the refusal names the money and not the
                // skill: the level can be reached, but its price has not been taken.
                profile["skills"]!["skills"]![0]!["level"] = 3;
                break;
            case "a skill above its last step":
                profile["skills"]!["skills"]![1]!["level"] = 999;
                break;
            case "a skill below its starting level":
                // Here the level itself is out of range, so the refusal names the skill and not
                // the money, unlike the unpaid upgrade above.
                profile["skills"]!["skills"]![0]!["level"] = 0;
                break;
            // The item is added to the worn list but not to the owned one, so the two lists of the
            // upload disagree.
            case "an item worn that is not owned":
                ((JArray)profile["customization"]!["equippedItemIds"]!).Add(NotOwnedItem(profile));
                break;
            case "an avatar the content lacks":
                // The content's own avatars come first and the unknown one last, so only the last
                // index, 3, can be the one refused.
                profile["avatars"]!["availableAvatarIds"] = new JArray(Content("Avatars").Select(a => a["id"]!.DeepClone()).Append("avatar_unknown"));
                profile["avatars"]!["isAvatarUnlocked"] = true;
                break;
            case "battle-pass points, premium and claim indices":
                profile["battlePass"] = new JObject
                {
                    ["pointsAmount"] = 999999, ["nextFreeTierRewardIndex"] = 0, ["nextPremiumTierRewardIndex"] = 0,
                    ["isPremiumTierAvailable"] = true, ["straightVictoriesCount"] = 50,
                };
                break;
            case "an event score of 2e9 and its reward indices":
                profile["events"] = new JObject
                {
                    ["events"] = new JArray(new JObject
                    {
                        ["time"] = DuringEvent.ToUnixTimeMilliseconds(), ["score"] = 2_000_000_000, ["perfects"] = 5000, ["tracks"] = new JArray(),
                        ["scoreNextRewardIndex"] = 0, ["perfectNextRewardIndex"] = 0, ["trackNextRewardIndex"] = 0, ["rewarded"] = false,
                    }),
                };
                break;
            case "another player's social link":
                profile["social"] = new JObject { ["discordId"] = "victim", ["discordName"] = "Victim", ["discordTime"] = 1, ["googleId"] = "", ["googleName"] = "", ["googleTime"] = 0 };
                break;
            case "a rating of its own":
                profile["rating"] = new JObject { ["perfectMovesCount"] = 123456 };
                break;
            case "every hub item":
                profile["hubCustomization"] = new JObject
                {
                    ["equippedItems"] = new JArray(),
                    ["availableItems"] = new JArray(Content("HubCustomizationItems").Select(h => new JObject { ["id"] = h["id"]!.DeepClone() })),
                };
                break;
            case "a booster running":
                profile["boosterActive"] = new JObject
                {
                    ["items"] = new JArray(new JObject { ["id"] = Content("BoosterItems")[0]["id"]!.DeepClone(), ["creationTime"] = DuringEvent.ToUnixTimeMilliseconds(), ["counter"] = 0 }),
                };
                break;
            case "a stock of boosters":
                profile["boosterInventory"] = new JObject
                {
                    ["items"] = new JArray(Content("BoosterItems").Select(b => new JObject { ["id"] = b["id"]!.DeepClone(), ["amount"] = 100 })),
                };
                break;
            case "offers of its own choosing":
                profile["shop"] = new JObject { ["offersNextUpdateTime"] = long.MaxValue / 2, ["offers"] = new JArray(new JObject { ["id"] = "forged_offer" }) };
                break;
            case "a pin equipped":
                profile["pinActive"] = new JObject { ["items"] = new JArray(new JObject { ["instanceId"] = "forged", ["customizationId"] = "body_tshirt", ["slotIndex"] = 0 }) };
                break;
            case "pins":
                profile["pinInventory"] = new JObject
                {
                    ["items"] = new JArray(Content("Pins").Select(p => new JObject { ["pinId"] = p["id"]!.DeepClone(), ["instanceId"] = Guid.NewGuid().ToString("N") })),
                };
                break;
            case "granules":
                profile["granuleInventory"] = new JObject
                {
                    ["items"] = new JArray(Content("Granules").Select(g => new JObject { ["granuleId"] = g["id"]!.DeepClone(), ["amount"] = 100000 })),
                };
                break;
            // Adds to the owned list. The server drops the addition without refusing the upload,
            // although a colour changed on an item already owned is stored from the same list.
            case "clothing not bought":
                ((JArray)profile["customization"]!["available"]!).Add(new JObject { ["id"] = NotOwnedItem(profile), ["colorId"] = "color_white" });
                break;
            case "every quest paid":
                profile["tutorial"]!["nextQuestIndex"] = 100;
                break;
            default:
                // A text without a case stops the test here, so a misspelt row cannot pass by
                // uploading an unchanged profile.
                throw new ArgumentException($"No forgery '{forgery}'.");
        }
    }

    /// <summary>
    /// Picks the first customization of the content whose id is not in the profile's owned list. It
    /// throws if the profile owns them all.
    /// </summary>
    private static string NotOwnedItem(JObject profile)
    {
        var owned = ((JArray)profile["customization"]!["available"]!).Select(i => (string?)i["id"]).ToHashSet();
        return (string)Content("Customizations").First(c => !owned.Contains((string?)c["id"]))["id"]!;
    }

    /// <summary>
    /// Takes the first money by position, not by id. The tests rely on the tokens standing there,
    /// as do the paths `moneys.moneys[0].amount` in the tables.
    /// </summary>
    private static int Money(JObject profile) => (int)profile["moneys"]!["moneys"]![0]!["amount"]!;

    private static void SetMoney(JObject profile, int amount) => profile["moneys"]!["moneys"]![0]!["amount"] = amount;

    /// <summary>
    /// Returns the node inside `profile`, so setting its level changes the profile that will be
    /// uploaded. Throws if there is no skill with that id.
    /// </summary>
    private static JObject Skill(JObject profile, string id) =>
        (JObject)((JArray)profile["skills"]!["skills"]!).First(s => (string?)s["id"] == id);

    private static JObject ContentSettings() => (JObject)Content("Settings", singleton: true);

    /// <summary>
    /// The start counts as inside the event and the finish as outside, so of two events that meet
    /// at one instant only the later one matches. Null if none is on. It uses the fixed
    /// `DuringEvent`, so advancing the fake clock does not change the answer.
    /// </summary>
    private static JObject? RunningEvent() =>
        Content("Events").OfType<JObject>().FirstOrDefault(e =>
            DateTimeOffset.Parse((string)e["startTime"]!, System.Globalization.CultureInfo.InvariantCulture) <= DuringEvent
            && DuringEvent < DateTimeOffset.Parse((string)e["finishTime"]!, System.Globalization.CultureInfo.InvariantCulture));

    private static JArray Content(string collection) => (JArray)Content(collection, singleton: false);

    /// <summary>
    /// Reads and parses the file again on each call; callers cast the result to the array or object
    /// they expect.
    /// </summary>
    private static JToken Content(string collection, bool singleton) =>
        Wire.Parse(File.ReadAllText(Path.Combine(BootHarness.ContentRoot, "collections", collection + ".json")));

    /// <summary>
    /// Signs in with a random device id, so a test starts with a player the backend has not seen
    /// before.
    /// </summary>
    private async Task<string> SignInAsync()
    {
        var (_, login) = await PostAsync("login", new JObject { ["context_id"] = Guid.NewGuid().ToString("N"), ["context_type"] = "device" }, null);
        return (string)login["access_token"]!;
    }

    /// <summary>
    /// Does not look at the status: an error reply would come back as an ordinary object and fail
    /// later, where a section is read.
    /// </summary>
    private async Task<JObject> ProfileAsync(string token) => (await PostAsync("get_user_model", new JObject(), token)).Body;

    /// <summary>
    /// Returns the status instead of throwing on an error, because many tests expect a refusal and
    /// read its text. The reply must be a JSON object, or parsing throws.
    /// </summary>
    private async Task<(HttpStatusCode Status, JObject Body)> PostAsync(string name, JObject body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{_host.ApiAddress}/{name}")
        {
            Content = new StringContent(body.ToString(Formatting.None), Encoding.UTF8, "application/json"),
        };
        // Only the login goes without a token, as it is the call that supplies one.
        if (token != null)
            request.Headers.Add("Authorization", "Bearer " + token);
        using var reply = await _http.SendAsync(request);
        return (reply.StatusCode, JObject.Parse(await reply.Content.ReadAsStringAsync()));
    }
}
