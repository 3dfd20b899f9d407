/*
 * Plays pins, hub items, quests, the tutorial reward, the battle pass and the shop through the
 * client's services or raw network calls against a real backend on loopback. A test starts its own
 * Rig, uploads the profile it needs, sends requests and then reads both copies of the profile.
 * Successful actions end with the touched sections compared as JSON; refused ones check the reason
 * and that neither copy changed. Server and client run on separate fake clocks, so time-based
 * rules move only when a test says so.
 */
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json;
using R3;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;
using static UserContent.BattlePassSettingsContent;

namespace Tests.Integration;

/// <summary>The local backend's meta-game rules played over loopback; after each, the client's profile and the server's copy agree.</summary>
public class MetaRulesBackendTests
{
    /// <summary>
    /// The server's fake clock starts here in each rig and stands still until a test moves it,
    /// which makes timestamps and renewal times exact.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private static readonly long DayMs = (long)TimeSpan.FromHours(24).TotalMilliseconds;

    /// <summary>
    /// One backend, one booted client and the clocks of both. It builds the game's services on
    /// demand from the client's current user, content and network, and offers the ways to send,
    /// upload and compare. Disposing it disposes the client harness.
    /// </summary>
    private sealed class Rig : IAsyncDisposable
    {
        private Rig(ClientHarness client, FakeTimeProvider serverTime)
        {
            Client = client;
            ServerTime = serverTime;
        }

        public ClientHarness Client { get; }

        public FakeTimeProvider ServerTime { get; }

        /// <summary>
        /// Looked up on each access instead of being stored, so the rig follows whatever user the
        /// harness holds after another sign-in. The same goes for Network and Content.
        /// </summary>
        public UserModel User => Client.User!;

        public NetworkService Network => Client.Network!;

        /// <summary>
        /// Unix milliseconds, the unit the profile's time fields use, for example lastRefillTime
        /// and offersNextUpdateTime.
        /// </summary>
        public long ServerNow => ServerTime.GetUtcNow().ToUnixTimeMilliseconds();

        public FakeFrameProvider Frames { get; } = new();

        public NetworkRuleRequests Requests => new(Network);

        /// <summary>
        /// Can't be set in the constructor: it needs Requests, which needs the network of a booted
        /// client. StartAsync fills it before it hands out the rig.
        /// </summary>
        public TimeService Clock { get; private set; } = null!;

        public ContentStorage Content => Client.Content!;

        /// <summary>
        /// The order matters: the backend gets the fake clock, the client boots and signs in, and
        /// only then can the time service be built on its network. The sync is awaited last, so
        /// services made by a test start from a clock that has been matched with the server's.
        /// </summary>
        public static async Task<Rig> StartAsync()
        {
            var serverTime = new FakeTimeProvider(Start);
            var client = await ClientHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = serverTime }));
            await client.BootAsync();
            var rig = new Rig(client, serverTime);
            rig.Clock = new TimeService(rig.Requests, client.Time);
            await client.AwaitAsync(rig.Clock.SyncTime());
            return rig;
        }

        /// <summary>
        /// Builds a new service per call, as the other factories below do. Tests that need state
        /// kept between steps, such as a timer, hold on to one instance.
        /// </summary>
        public PinService Pins() => new(User, Content, Requests, Frames);

        public BoosterService Boosters() => new(User, Content, Clock, Requests, new Tests.Services.SilentServiceAnalytics(), Client.Time);

        /// <summary>
        /// The booster service is passed in so that the Tirelessness check reads the same boosters
        /// that the test has initialised.
        /// </summary>
        public BattlePassService BattlePass(BoosterService boosters) =>
            new(User, Content, Requests, Clock, new ControllerTirelessness(new Battle.BoostersController(User, Content, boosters)));

        public ShopService Shop() => new(User, Content, Requests, Clock, new Tests.Services.SilentServiceAnalytics(), Client.Time);

        /// <summary>Both clocks move on: the server's and the device's that the client's timers run on.</summary>
        public void Advance(TimeSpan server, TimeSpan device)
        {
            // The spans are separate so that a test can let one clock run ahead of the other, as a
            // device's clock may.
            ServerTime.Advance(server);
            Client.Time.Advance(device);
        }

        /// <summary>
        /// Applies the patch to the client's model and waits for the call to finish. Sections left
        /// out keep their starting values: a test that uploads just a battle pass still counts from
        /// 500 tokens.
        /// </summary>
        public Task UploadAsync(UserModelPatch patch) => Client.AwaitAsync(User.ApplyPatch(patch));

        public Task<T> SendAsync<T>(Observable<T> request) => Client.AwaitAsync(request);

        /// <summary>
        /// Expects the request to fail and returns the failure, so that a test can check the reason
        /// in its message.
        /// </summary>
        public Task<Exception> RefusedAsync<T>(Observable<T> request) => Client.AwaitFailureAsync(request);

        public async Task<UserModelPatch> ServerAsync()
        {
            // Uploads still in flight would make the server's copy look old, so the client is left
            // to settle before the profile is read.
            await Client.IdleAsync();
            return await Client.ServerProfileAsync();
        }

        /// <summary>The section as the client holds it and as the server holds it, as JSON, after the uploads in flight.</summary>
        public async Task<(string Client, string Server)> BothAsync(Func<UserModelPatch, object?> section)
        {
            // The server is read first because that read waits for the client to settle; the
            // client's section is taken afterwards, from the settled model.
            var server = await ServerAsync();
            return (Json(section(GameLoader.GetUserPatch(User))), Json(section(server)));
        }

        public async Task AssertAgreeAsync(params Func<UserModelPatch, object?>[] sections)
        {
            // Compares section by section, so a failure shows the JSON of the part that differs
            // and not two whole profiles.
            foreach (var section in sections)
            {
                var (client, server) = await BothAsync(section);
                Assert.Equal(server, client);
            }
        }

        /// <summary>
        /// Both full profiles as one pair of strings. A test compares the pair from before a
        /// refused request with the pair after it, which covers the client's and the server's copy
        /// in one assertion.
        /// </summary>
        public async Task<(string Client, string Server)> WholeAsync() =>
            (Json(GameLoader.GetUserPatch(User)), Json(await ServerAsync()));

        /// <summary>Posts a body as it is, past the client's records; the status and the reply's text.</summary>
        public async Task<(System.Net.HttpStatusCode Status, string Body)> RawAsync(string name, string body)
        {
            // Uses its own HttpClient, so bodies that the typed client could not produce reach the
            // backend, and the reply comes back without pumping the queue.
            using var http = new HttpClient();
            using var request = new HttpRequestMessage(HttpMethod.Post, $"{Client.Host!.ApiAddress}/{name}")
            {
                Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
            };
            // Sends the signed-in user's token, so what is refused is the body and not the caller.
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Network.AccessToken);
            using var reply = await http.SendAsync(request);
            return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
        }

        public ValueTask DisposeAsync() => Client.DisposeAsync();
    }

    // Each field of the wrong type is refused for every request in MistypedRequestTests; here, the fields a rule cannot do without.
    [Theory]
    [InlineData("tutorial_complete", """{}""", "tutorial_impact_id_field as a text; it was missing")]
    [InlineData("pin_craft", """{"skill_id":"skill_health"}""", "rarity_id as a text; it was missing")]
    [InlineData("pin_equip", """{"instance_id":"a","customization_id":"body_tshirt","slot_index":null}""", "slot_index as a whole number; it was missing")]
    [InlineData("battle_pass_add_points", """{"points_amount":30}""", "battle_status as a text; it was missing")]
    [InlineData("battle_pass_get_reward", """{}""", "is_free_tier as true or false; it was missing")]
    [InlineData("shop_item_buy", """{"item_id":"","platform_id":"beep","receipt":"beep","is_debug":true}""", "item_id as a text; it was empty")]
    public async Task A_missing_or_empty_field_a_rule_needs_is_a_clear_error_and_changes_nothing(string name, string body, string reason)
    {
        await using var rig = await Rig.StartAsync();
        // The raw reply, status and text together, is the reference. Reading it again at the end
        // shows that the stored profile is the same.
        var before = await rig.RawAsync("get_user_model", "{}");

        // A field set to null counts as missing, as in the pin_equip case with slot_index, while
        // an empty text is reported as "it was empty".
        var (status, text) = await rig.RawAsync(name, body);

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, status);
        Assert.Contains($"{name} needs {reason}", text);
        Assert.Equal(before, await rig.RawAsync("get_user_model", "{}"));
    }

    private static string Json(object? value) => JsonConvert.SerializeObject(value);

    /// <summary>
    /// A money that has no row counts as 0. Two rows with the same id would make SingleOrDefault
    /// throw, so a duplicated money fails the test.
    /// </summary>
    private static int Money(UserModelPatch profile, string id) => profile.moneys!.moneys!.SingleOrDefault(m => m.id == id)?.amount ?? 0;

    /// <summary>
    /// Writes both moneys, so leaving out dust sets it to 0 and doesn't keep an older amount.
    /// Moneys(1000) is 1000 tokens and no dust.
    /// </summary>
    private static UserMoneyPatch Moneys(int tokens, int dust = 0) =>
        new() { moneys = [new() { id = "tokens", amount = tokens }, new() { id = "dust", amount = dust }] };

    /// <summary>
    /// A granule section with a single row; the other rarities are simply absent from it.
    /// </summary>
    private static UserGranuleInventoryPatch Granules(string id, int amount) => new() { items = [new() { granuleId = id, amount = amount }] };

    // ---- pins

    [Fact]
    public async Task A_crafted_pin_is_paid_in_full_equipped_unequipped_and_dissolved_for_its_dust()
    {
        await using var rig = await Rig.StartAsync();
        // Exactly the price of the common health pin: 100 tokens, 20 dust and 3 common granules.
        // After the craft all three amounts are 0, so an over- or undercharge would be visible.
        await rig.UploadAsync(new UserModelPatch { moneys = Moneys(100, 20), granuleInventory = Granules("granule_common", 3) });

        var pins = rig.Pins();
        var pin = await rig.SendAsync(pins.PinCraft("skill_health", "Common"));

        Assert.Equal("pin_health_common", pin!.pinId);
        // The server chooses the instance id, and the client must store that same id, since later
        // requests refer to the pin by it.
        Assert.Equal(pin.instanceId, rig.User.PinInventoryModel.Items.Single().InstanceId);
        var crafted = await rig.ServerAsync();
        // The spent granule's row stays in the inventory with amount 0; Single would throw if the
        // server removed it.
        Assert.Equal((0, 0, 0), (Money(crafted, "tokens"), Money(crafted, "dust"), crafted.granuleInventory!.items!.Single().amount));
        await rig.AssertAgreeAsync(p => p.pinInventory, p => p.moneys, p => p.granuleInventory);

        await rig.SendAsync(pins.PinEquip(pin.instanceId!, "body_tshirt", 0));
        Assert.True(pins.IsPinActive(pin.instanceId!));
        var placed = rig.User.PinActiveModel.Items.Single();
        Assert.Equal((pin.instanceId, "body_tshirt", 0), (placed.InstanceId, placed.CustomizationId, placed.SlotIndex));
        await rig.AssertAgreeAsync(p => p.pinActive);

        // Goes straight to the network, past the pin service, so it is the server's own rule that
        // answers.
        var refused = await rig.RefusedAsync(rig.Network.PinDissolve(pin.instanceId!));
        Assert.Contains("is equipped", refused.Message);

        await rig.SendAsync(pins.PinUnEquip(pin.instanceId!));
        Assert.Empty(rig.User.PinActiveModel.Items);
        await rig.SendAsync(pins.PinDissolve(pin.instanceId!));

        // The craft left 0 dust, so the 10 checked below comes from the dissolve alone.
        Assert.Empty(rig.User.PinInventoryModel.Items);
        Assert.Equal(10, rig.User.Moneys.GetMoneyAmount("dust"));
        Assert.Equal(0, rig.User.Moneys.GetMoneyAmount("tokens")); // a dissolve yields its dust only
        await rig.AssertAgreeAsync(p => p.pinInventory, p => p.pinActive, p => p.moneys);
    }

    [Fact]
    public async Task A_maximum_stamina_pin_on_a_worn_item_raises_the_maximum_the_client_and_the_server_use()
    {
        await using var rig = await Rig.StartAsync();
        // Gives enough for an epic craft and leaves stamina at 6 of 20. The refill time is the
        // server's current time, and the clocks stand still from here on, so no natural refill
        // disturbs the amounts.
        await rig.UploadAsync(new UserModelPatch
        {
            moneys = Moneys(400, 80),
            granuleInventory = Granules("granule_epic", 12),
            stamina = new UserStaminaPatch { amount = 6, maxAmount = 20, lastRefillTime = rig.ServerNow },
        });
        var pins = rig.Pins();
        // Gets the same pin service that does the equipping below; that is where it learns about
        // pins which raise the maximum.
        var stamina = new StaminaService(rig.User, rig.Content, rig.Clock, new Tests.Services.SilentServiceAnalytics(), pins, new NoWindow(), rig.Frames, rig.Client.Time);
        using var staminaGroup = stamina.Init();
        var pin = await rig.SendAsync(pins.PinCraft("skill_energy", "Epic"));
        // Owning the pin isn't enough: the maximum is still 20 until the pin sits on a worn item.
        Assert.Equal(20, stamina.MaxStaminaAmount);

        await rig.SendAsync(pins.PinEquip(pin.instanceId!, "body_tshirt", 0));

        Assert.Equal(25, stamina.MaxStaminaAmount);
        // The server prices the energy drink from its own maximum: a quarter of 25, rounded, where 20 gives 5.
        await rig.SendAsync(rig.Requests.BoosterApply("booster_energy_drink"));
        // 25 / 4 = 6.25 rounds to 6, and 6 + 6 = 12. Had the server still used a maximum of 20,
        // the drink would give 5 and the result would be 11.
        Assert.Equal(12, rig.User.Stamina.Amount.CurrentValue);
        await rig.AssertAgreeAsync(p => p.pinActive, p => p.stamina);

        await rig.SendAsync(pins.PinUnEquip(pin.instanceId!));
        // The bonus goes with the pin: the maximum falls back as soon as it leaves its slot.
        Assert.Equal(20, stamina.MaxStaminaAmount);
    }

    [Fact]
    public async Task A_maximum_stamina_pin_on_an_item_not_worn_does_not_run()
    {
        await using var rig = await Rig.StartAsync();
        // The hoodie is owned but the T-shirt is what is worn. The pin is placed directly in the
        // inventory, with a known instance id, so no craft is needed.
        await rig.UploadAsync(new UserModelPatch
        {
            pinInventory = new UserPinInventoryPatch { items = [new() { pinId = "pin_energy_epic", instanceId = "epic" }] },
            customization = new UserCustomizationPatch
            {
                available = [new() { id = "body_tshirt", colorId = "color_white" }, new() { id = "body_hoodie", colorId = "color_white" }],
                equippedItemIds = ["body_tshirt"],
            },
            stamina = new UserStaminaPatch { amount = 6, maxAmount = 20, lastRefillTime = rig.ServerNow },
        });
        var pins = rig.Pins();

        // Equipping is allowed on an item that is owned but not worn; what depends on wearing is
        // whether the pin has an effect.
        await rig.SendAsync(pins.PinEquip("epic", "body_hoodie", 0));

        Assert.Empty(pins.GetRunningPinsContent(Effect.StaminaMaxAmount));
        await rig.SendAsync(rig.Requests.BoosterApply("booster_energy_drink"));
        Assert.Equal(11, rig.User.Stamina.Amount.CurrentValue); // a quarter of 20
    }

    /// <summary>
    /// Stands in for the window that StaminaService asks for, as there is no interface to open in
    /// these tests.
    /// </summary>
    private sealed class NoWindow : IStaminaRecoveredWindow
    {
        public void Open()
        {
        }
    }

    [Fact]
    public async Task A_pin_equipped_where_another_sits_takes_the_slot_and_leaves_its_own()
    {
        await using var rig = await Rig.StartAsync();
        // Two pins of the same kind, "a" already in the T-shirt's slot and "b" free, with two worn
        // items to move between.
        await rig.UploadAsync(new UserModelPatch
        {
            pinInventory = new UserPinInventoryPatch { items = [new() { pinId = "pin_health_common", instanceId = "a" }, new() { pinId = "pin_health_common", instanceId = "b" }] },
            pinActive = new UserPinActivePatch { items = [new() { instanceId = "a", customizationId = "body_tshirt", slotIndex = 0 }] },
            customization = new UserCustomizationPatch
            {
                available = [new() { id = "body_tshirt", colorId = "color_white" }, new() { id = "legs_jeans", colorId = "color_white" }],
                equippedItemIds = ["body_tshirt", "legs_jeans"],
            },
        });

        // The newcomer pushes out "a", which ends up in no slot. The list has one entry
        // afterwards, not two for the same slot.
        await rig.SendAsync(rig.Network.PinEquip("b", "body_tshirt", 0));
        Assert.Equal([("b", "body_tshirt")], rig.User.PinActiveModel.Items.Select(p => (p.InstanceId, p.CustomizationId)));

        // The same pin moves on to the jeans. Its T-shirt entry must disappear, as a pin sits in
        // one slot at a time.
        await rig.SendAsync(rig.Network.PinEquip("b", "legs_jeans", 0));
        Assert.Equal([("b", "legs_jeans")], rig.User.PinActiveModel.Items.Select(p => (p.InstanceId, p.CustomizationId)));
        await rig.AssertAgreeAsync(p => p.pinActive);
    }

    /// <summary>
    /// Requests looked up by the text in InlineData, since attribute arguments can't be delegates.
    /// The second argument is the id of a pin that another player owns; most entries ignore it.
    /// Select turns the craft replies into Unit so that the entries share one type.
    /// </summary>
    private static readonly Dictionary<string, Func<NetworkService, string, Observable<Unit>>> ForgedPinRequests = new()
    {
        ["craft an unknown pair"] = (n, _) => n.PinCraft("skill_unknown", "Common").Select(_ => Unit.Default),
        ["craft without any granule of the rarity"] = (n, _) => n.PinCraft("skill_health", "Epic").Select(_ => Unit.Default),
        ["dissolve a placed pin"] = (n, _) => n.PinDissolve("placed"),
        ["craft without the granules"] = (n, _) => n.PinCraft("skill_energy", "Uncommon").Select(_ => Unit.Default),
        ["craft without every money"] = (n, _) => n.PinCraft("skill_earn", "Common").Select(_ => Unit.Default),
        ["dissolve an unknown pin"] = (n, _) => n.PinDissolve("missing"),
        ["dissolve a foreign pin"] = (n, foreign) => n.PinDissolve(foreign),
        ["equip a foreign pin"] = (n, foreign) => n.PinEquip(foreign, "body_tshirt", 0),
        ["equip on an item not owned"] = (n, _) => n.PinEquip("mine", "body_jacket", 0),
        ["equip past the item's slots"] = (n, _) => n.PinEquip("mine", "body_tshirt", 1),
        ["equip before the first slot"] = (n, _) => n.PinEquip("mine", "body_tshirt", -1),
        ["unequip a pin in no slot"] = (n, _) => n.PinUnEquip("mine"),
    };

    [Theory]
    [InlineData("craft an unknown pair", "No pin is crafted")]
    [InlineData("craft without the granules", "Not enough granule_uncommon")]
    [InlineData("craft without any granule of the rarity", "Not enough granule_epic")]
    [InlineData("dissolve a placed pin", "is equipped")]
    [InlineData("craft without every money", "Not enough dust")] // the tokens are there; the second money is not
    [InlineData("dissolve an unknown pin", "is owned")]
    [InlineData("dissolve a foreign pin", "is owned")]
    [InlineData("equip a foreign pin", "is owned")]
    [InlineData("equip on an item not owned", "not owned")]
    [InlineData("equip past the item's slots", "no pin slot 1")]
    [InlineData("equip before the first slot", "no pin slot -1")]
    [InlineData("unequip a pin in no slot", "not equipped")]
    public async Task A_forged_pin_request_is_refused_and_changes_neither_copy(string forged, string reason)
    {
        await using var rig = await Rig.StartAsync();
        // A second player on the same backend. Its pin is really crafted, so the "foreign" id
        // exists on the server, just in someone else's profile.
        await using var rival = ClientHarness.Attached(rig.Client.Host!);
        rival.UseBackend(rig.Client.Host!.ApiAddress);
        await rival.SignInAsync();
        await rival.AwaitAsync(rival.User!.ApplyPatch(new UserModelPatch { moneys = Moneys(100, 20), granuleInventory = Granules("granule_common", 3) }));
        var foreign = (await rival.AwaitAsync(rival.Network!.PinCraft("skill_health", "Common")))!.instanceId!;
        // Chosen so that each case fails for its own reason. Tokens are plentiful but dust is 0;
        // there are 9 common granules, 5 uncommon, too few for the uncommon craft, and no epic
        // row. "mine" lies in no slot, and "placed" sits in the T-shirt's slot 0.
        await rig.UploadAsync(new UserModelPatch
        {
            moneys = Moneys(1000),
            granuleInventory = new UserGranuleInventoryPatch { items = [new() { granuleId = "granule_common", amount = 9 }, new() { granuleId = "granule_uncommon", amount = 5 }] },
            pinInventory = new UserPinInventoryPatch { items = [new() { pinId = "pin_health_common", instanceId = "mine" }, new() { pinId = "pin_health_common", instanceId = "placed" }] },
            pinActive = new UserPinActivePatch { items = [new() { instanceId = "placed", customizationId = "body_tshirt", slotIndex = 0 }] },
        });
        // Taken after the upload, so the comparison at the end covers the forged request and not
        // the setup.
        var before = await rig.WholeAsync();

        var refused = await rig.RefusedAsync(ForgedPinRequests[forged](rig.Network, foreign));

        Assert.Contains(reason, refused.Message);
        Assert.Equal(before, await rig.WholeAsync());
    }

    // ---- hub decoration

    [Fact]
    public async Task A_hub_item_replaces_the_one_worn_in_its_target_and_fills_an_empty_target()
    {
        await using var rig = await Rig.StartAsync();
        // Starts with an arch and a sign placed. The neon arch shares the brick arch's target,
        // while the sofa's target is still empty.
        await rig.UploadAsync(new UserModelPatch
        {
            hubCustomization = new UserHubCustomizationPatch
            {
                equippedItems = ["hub_arch_brick", "hub_sign_studio"],
                availableItems = [new() { id = "hub_arch_brick" }, new() { id = "hub_arch_neon" }, new() { id = "hub_sofa" }, new() { id = "hub_sign_studio" }],
            },
        });

        var hub = new HubCustomizationService(rig.Content, rig.User, rig.Requests);

        await rig.SendAsync(hub.EquipItem("hub_arch_neon"));
        await rig.SendAsync(hub.EquipItem("hub_sofa"));

        // The order counts: the neon arch takes the brick arch's position in the list, the sign is
        // left alone and the sofa is added at the end.
        Assert.Equal(["hub_arch_neon", "hub_sign_studio", "hub_sofa"], rig.User.HubCustomization.EquippedItems);
        Assert.Equal("hub_arch_neon", hub.GetCurrentCustomizationMap()["hub_target_wall"]);
        await rig.AssertAgreeAsync(p => p.hubCustomization);
    }

    [Theory]
    [InlineData("hub_missing", "Unknown hub item")]
    [InlineData("hub_console", "not owned")]
    [InlineData("hub_arch_brick", "already placed")]
    [InlineData("hub_sign_studio", "only the developers place")]
    public async Task A_forged_hub_item_is_refused_and_changes_neither_copy(string itemId, string reason)
    {
        // Uses the starting profile, in which the brick arch is already placed and the console is
        // not owned.
        await using var rig = await Rig.StartAsync();
        var before = await rig.WholeAsync();

        var refused = await rig.RefusedAsync(rig.Network.HubEquipItem(itemId));

        Assert.Contains(reason, refused.Message);
        Assert.Equal(before, await rig.WholeAsync());
    }

    // ---- quests and the tutorial reward

    [Fact]
    public async Task A_quest_is_paid_and_moves_the_index_keeping_the_rest_of_the_tutorial_section()
    {
        await using var rig = await Rig.StartAsync();
        // Quest indexes count from 0, so 1 means the second quest is next. The step index and the
        // newbie flag get values that differ from the defaults, so that losing them would be
        // noticed.
        await rig.UploadAsync(new UserModelPatch
        {
            tutorial = new UserTutorialPatch { nextTutorialStepIndex = 12, nextQuestIndex = 1, isNewbieEventsStarted = true },
        });

        var quests = new QuestService(rig.User, rig.Content, rig.Requests);
        await rig.SendAsync(quests.CompleteQuest(1));

        Assert.Equal(300, rig.User.Moneys.GetMoneyAmount("tokens")); // 500 less the second quest's 200
        var tutorial = (await rig.ServerAsync()).tutorial!;
        // The quest index went from 1 to 2. The other three fields must come back as uploaded, or
        // as their default for the completed flag; a server that rebuilt the section from the
        // index alone would fail here.
        Assert.Equal((2, 12, true, false), (tutorial.nextQuestIndex, tutorial.nextTutorialStepIndex, tutorial.isNewbieEventsStarted, tutorial.isTutorialCompleted));
        await rig.AssertAgreeAsync(p => p.tutorial, p => p.moneys);
    }

    [Theory]
    [InlineData(3, 500, "No tutorial quest is left")]
    [InlineData(0, 149, "Not enough tokens")]
    public async Task A_quest_past_the_last_or_unaffordable_is_refused(int nextQuest, int tokens, string reason)
    {
        await using var rig = await Rig.StartAsync();
        // One case moves the index past the last quest with money to spare; the other stays on the
        // first quest with 149 tokens, which is too little.
        await rig.UploadAsync(new UserModelPatch { tutorial = new UserTutorialPatch { nextQuestIndex = nextQuest }, moneys = Moneys(tokens) });
        var before = await rig.WholeAsync();

        var refused = await rig.RefusedAsync(rig.Network.CompleteQuest());

        Assert.Contains(reason, refused.Message);
        Assert.Equal(before, await rig.WholeAsync());
    }

    /// <summary>
    /// Builds level_newbie_1, level_newbie_2 and so on, one per argument, all unlocked.
    /// Levels(true, false, true) leaves just level_newbie_2 unfinished.
    /// </summary>
    private static UserLevelsPatch Levels(params bool[] finished) => new()
    {
        levels = finished.Select((f, i) => new UserLevelsPatch.Level { id = $"level_newbie_{i + 1}", isUnlocked = true, isFinished = f }).ToList(),
    };

    [Fact]
    public async Task The_tutorial_reward_is_granted_once_and_a_repeat_succeeds_with_nothing()
    {
        await using var rig = await Rig.StartAsync();
        // The reward is open only once the levels are finished, which is what IsRewardActive is
        // checked for below.
        await rig.UploadAsync(new UserModelPatch { levels = Levels(true, true, true) });
        var tokens = rig.User.Moneys.GetMoneyAmount("tokens");
        var tutorial = new TutorialService(rig.User, rig.Content, rig.Requests, rig.Frames);
        Assert.True(tutorial.IsRewardActive);

        // The impact id comes from the content here, and the repeat below spells it out; both name
        // the same reward.
        await rig.SendAsync(tutorial.SendCompleteTutorialEvent(rig.Content.TutorialSettings!.onFinishImpactId_v2!));

        Assert.Equal(tokens + 500, rig.User.Moneys.GetMoneyAmount("tokens"));
        Assert.Contains(rig.User.Customization.AvailableItems, i => i.Id == "body_hoodie");
        await rig.AssertAgreeAsync(p => p.moneys, p => p.customization, p => p.boosterInventory);

        // Taken after the first grant, so equality after the repeat means that it paid nothing,
        // although the request itself succeeded.
        var afterFirst = await rig.WholeAsync();
        await rig.SendAsync(tutorial.SendCompleteTutorialEvent("impact_box_tutorial_v2"));
        Assert.Equal(afterFirst, await rig.WholeAsync());

        // What the server remembers of it stays on the server: an upload keeps it, a read never shows it.
        await rig.UploadAsync(new UserModelPatch { moneys = Moneys(tokens) });
        // The upload before this put the tokens back to the amount from before the reward. If it
        // had wiped the server's memory of the grant, this request would pay 500 again and the
        // next check would fail.
        await rig.SendAsync(rig.Network.CompleteTutorialEvent("impact_box_tutorial_v2"));
        Assert.Equal(tokens, Money(await rig.ServerAsync(), "tokens"));
        Assert.DoesNotContain(BackendApi.ServerStateMember, (await rig.RawAsync("get_user_model", "{}")).Body);
    }

    [Theory]
    [InlineData("impact_tokens_1000", true, "not the tutorial's finishing reward")]
    [InlineData("impact_box_tutorial_v2", false, "every level is finished")]
    public async Task A_tutorial_reward_of_another_impact_or_before_the_levels_is_refused(string impactId, bool allFinished, string reason)
    {
        await using var rig = await Rig.StartAsync();
        // Just the second level varies. In the first case the levels are finished, so the wrong
        // impact id is what gets refused; in the second the id is right and a level is open.
        await rig.UploadAsync(new UserModelPatch { levels = Levels(true, allFinished, true) });
        var before = await rig.WholeAsync();

        var refused = await rig.RefusedAsync(rig.Network.CompleteTutorialEvent(impactId));

        Assert.Contains(reason, refused.Message);
        Assert.Equal(before, await rig.WholeAsync());
    }

    // ---- battle pass

    [Theory]
    [InlineData(false, 17)]
    [InlineData(true, 20)] // Tirelessness: no stamina, the tokens still
    public async Task A_match_start_takes_its_stamina_and_tokens(bool tireless, int stamina)
    {
        await using var rig = await Rig.StartAsync();
        // The booster is uploaded as already active from the server's current time, so it is
        // running when the match starts. The other case runs with no such upload.
        if (tireless)
        {
            await rig.UploadAsync(new UserModelPatch
            {
                boosterActive = new UserBoosterActivePatch { items = [new() { id = "booster_tirelessness", creationTime = rig.ServerNow, counter = 0 }] },
            });
        }

        var boosters = rig.Boosters();
        // Initialised before the battle pass is used, because the Tirelessness check asks this
        // service, and disposed at the end of the test.
        using var boostersGroup = boosters.Init();
        var pass = rig.BattlePass(boosters);
        Assert.True(pass.CanPlayLevel("difficulty_normal"));

        var difficulty = await rig.SendAsync(pass.PlayLevel("difficulty_normal"));

        Assert.Equal("difficulty_normal", difficulty);
        // A normal match costs 3 stamina and 100 tokens: 20 becomes 17 and 500 becomes 400. With
        // Tirelessness the stamina stays at 20 while the tokens are still taken.
        Assert.Equal((stamina, 400), (rig.User.Stamina.Amount.CurrentValue, rig.User.Moneys.GetMoneyAmount("tokens")));
        await rig.AssertAgreeAsync(p => p.stamina, p => p.moneys);
    }

    [Theory]
    [InlineData(0, BattleResult.Victory, 60, 1)] // the first tier's free table at normal: 60
    [InlineData(2, BattleResult.Victory, 90, 3)] // the streak reaches the threshold: × 1.5
    [InlineData(5, BattleResult.Defeat, 40, 4)] // still one beyond it after the defeat: 20 × 2
    [InlineData(3, BattleResult.Draw, 45, 3)] // a draw keeps the streak and its multiplier: 30 × 1.5
    [InlineData(10, BattleResult.Victory, 150, 11)] // past the list: its last multiplier, × 2.5
    [InlineData(0, BattleResult.Defeat, 20, 0)] // the streak never goes below 0
    public async Task A_scored_match_grants_its_points_times_the_on_fire_multiplier(int streak, BattleResult result, int granted, int newStreak)
    {
        await using var rig = await Rig.StartAsync();
        // Points start from 0, so the amount afterwards is exactly what the match granted.
        await rig.UploadAsync(new UserModelPatch { battlePass = new UserBattlePassPatch { pointsAmount = 0, straightVictoriesCount = streak } });
        var boosters = rig.Boosters();
        var service = rig.BattlePass(boosters);

        // Points are accepted for a started match only, so the start has to come first.
        await rig.SendAsync(service.PlayLevel("difficulty_normal"));
        // The claim is the plain table value. The streak's multiplier is applied on top when the
        // points are granted.
        await rig.SendAsync(service.AddPoints(service.GetDifficultyReward("difficulty_normal", result), result));

        var pass = rig.User.BattlePass;
        // The multiplier follows the streak after the result: 3 gives 1.5, 4 gives 2, 5 and more
        // give 2.5. From 5, a defeat leads to 4, so 20 × 2 = 40; from 2, a victory leads to 3, so
        // 60 × 1.5 = 90.
        Assert.Equal((granted, newStreak), (pass.PointsAmount.CurrentValue, pass.StraightVictoriesCount.CurrentValue));
        await rig.AssertAgreeAsync(p => p.battlePass);
    }

    [Fact]
    public async Task Points_are_worth_the_premium_table_of_the_last_tier_reached()
    {
        await using var rig = await Rig.StartAsync();
        // 300 points reach a later tier than the first, and the premium flag selects the premium
        // table there.
        await rig.UploadAsync(new UserModelPatch { battlePass = new UserBattlePassPatch { pointsAmount = 300, isPremiumTierAvailable = true } });

        await rig.SendAsync(rig.Network.BattlePassStartLevel("difficulty_hard"));
        var wrong = await rig.RefusedAsync(rig.Network.BattlePassAddPoints(90, "victory")); // the free table's value
        Assert.Contains("worth 135 points", wrong.Message);
        // The refused claim left the match waiting, so the right value still counts. The streak is
        // 1 after this win, below the threshold, so 300 + 135 = 435 with no multiplier.
        await rig.SendAsync(rig.Network.BattlePassAddPoints(135, "victory"));

        Assert.Equal(435, rig.User.BattlePass.PointsAmount.CurrentValue);
        await rig.AssertAgreeAsync(p => p.battlePass);
    }

    [Fact]
    public async Task Each_row_grants_its_next_tier_times_its_count_and_moves_on()
    {
        await using var rig = await Rig.StartAsync();
        // 300 points reach the second tier, so the free row can be claimed twice and the premium
        // row has its first tier open.
        await rig.UploadAsync(new UserModelPatch { battlePass = new UserBattlePassPatch { pointsAmount = 300, isPremiumTierAvailable = true } });

        var service = rig.BattlePass(rig.Boosters());

        await rig.SendAsync(service.GetReward(0, isFreeTier: true));
        Assert.Equal(600, rig.User.Moneys.GetMoneyAmount("tokens")); // tier 0 free: 100 once
        await rig.SendAsync(service.GetReward(0, isFreeTier: false));
        Assert.Equal(1100, rig.User.Moneys.GetMoneyAmount("tokens")); // tier 0 premium: 250 twice
        await rig.SendAsync(service.GetReward(1, isFreeTier: true));
        Assert.Equal(3, rig.User.BoosterInventoryModel.Items.Single(i => i.Id == "booster_energy_drink").Amount); // tier 1 free

        var pass = rig.User.BattlePass;
        // The rows advance independently: two free claims move one index to 2, and one premium
        // claim moves the other to 1.
        Assert.Equal((2, 1), (pass.NextFreeTierRewardIndex.CurrentValue, pass.NextPremiumTierRewardIndex.CurrentValue));
        await rig.AssertAgreeAsync(p => p.battlePass, p => p.moneys, p => p.boosterInventory);
    }

    /// <summary>
    /// Looked up by the case text, as with the pins. Two entries send the same free-tier claim; the
    /// uploaded points and index decide whether it is refused as not reached or as past the last
    /// tier.
    /// </summary>
    private static readonly Dictionary<string, Func<NetworkService, Observable<Unit>>> ForgedPassRequests = new()
    {
        ["start an unknown difficulty"] = n => n.BattlePassStartLevel("difficulty_insane").Select(_ => Unit.Default),
        ["start without the tokens"] = n => n.BattlePassStartLevel("difficulty_hard").Select(_ => Unit.Default),
        ["points without a match"] = n => n.BattlePassAddPoints(60, "victory"),
        ["points for an unknown result"] = n => n.BattlePassAddPoints(60, "forfeit"),
        ["premium tier without the premium track"] = n => n.BattlePassGetReward(false),
        ["free tier not reached"] = n => n.BattlePassGetReward(true),
        ["free tier past the last"] = n => n.BattlePassGetReward(true),
    };

    [Theory]
    [InlineData("start an unknown difficulty", 99, 0, "Unknown difficulty")]
    [InlineData("start without the tokens", 99, 0, "Not enough tokens")]
    [InlineData("points without a match", 99, 0, "No started match")]
    [InlineData("points for an unknown result", 99, 0, "Unknown battle_status")]
    [InlineData("premium tier without the premium track", 99999, 0, "premium track")]
    [InlineData("free tier not reached", 99, 0, "needs 100 points")]
    [InlineData("free tier past the last", 99999, 10, "Every free tier is already claimed")]
    public async Task A_forged_battle_pass_request_is_refused_and_changes_neither_copy(string forged, int points, int nextFree, string reason)
    {
        await using var rig = await Rig.StartAsync();
        // 100 tokens are too few for a hard match. No match is started, yet the unknown result is
        // reported as such, so the server looks at the status first. 99 points fall one short of
        // the first free tier, and index 10 lies past the last.
        await rig.UploadAsync(new UserModelPatch
        {
            moneys = Moneys(100),
            battlePass = new UserBattlePassPatch { pointsAmount = points, nextFreeTierRewardIndex = nextFree },
        });
        var before = await rig.WholeAsync();

        var refused = await rig.RefusedAsync(ForgedPassRequests[forged](rig.Network));

        Assert.Contains(reason, refused.Message);
        Assert.Equal(before, await rig.WholeAsync());
    }

    [Theory]
    [InlineData(99999, 10, "Every premium tier is already claimed")]
    [InlineData(299, 1, "needs 300 points")]
    public async Task A_premium_claim_past_the_row_or_below_its_tier_is_refused_with_premium_held(int points, int nextPremium, string reason)
    {
        await using var rig = await Rig.StartAsync();
        // Premium is held, so the refusal can't be about the track. The first case is past the
        // last tier with points to spare; the second is 1 point short of the tier at index 1.
        await rig.UploadAsync(new UserModelPatch
        {
            battlePass = new UserBattlePassPatch { pointsAmount = points, nextPremiumTierRewardIndex = nextPremium, isPremiumTierAvailable = true },
        });
        var before = await rig.WholeAsync();

        var refused = await rig.RefusedAsync(rig.Network.BattlePassGetReward(false));

        Assert.Contains(reason, refused.Message);
        Assert.Equal(before, await rig.WholeAsync());
    }

    [Fact]
    public async Task A_match_is_scored_once_and_wrong_points_leave_it_waiting()
    {
        await using var rig = await Rig.StartAsync();
        await rig.SendAsync(rig.Network.BattlePassStartLevel("difficulty_easy"));

        // An easy victory is worth 30, so 300 is refused. The next line shows that the match was
        // not used up by the wrong claim.
        var inflated = await rig.RefusedAsync(rig.Network.BattlePassAddPoints(300, "victory"));
        Assert.Contains("worth 30 points, not 300", inflated.Message);
        await rig.SendAsync(rig.Network.BattlePassAddPoints(30, "victory"));
        // The accepted claim closed the match; the same request now finds none to score.
        var again = await rig.RefusedAsync(rig.Network.BattlePassAddPoints(30, "victory"));

        Assert.Contains("No started match", again.Message);
        Assert.Equal(30, (await rig.ServerAsync()).battlePass!.pointsAmount);
    }

    // Easy at the first tier is worth 30, 10 and 15; the shipped streak threshold is 3 with multipliers 1.5, 2 and 2.5.
    [Theory]
    [InlineData(0, "victory", 30, 30, 1)]
    [InlineData(2, "victory", 30, 45, 3)] // the streak reaches the threshold
    [InlineData(9, "victory", 30, 75, 10)] // past the list: the last multiplier
    [InlineData(5, "defeat", 10, 20, 4)] // threshold + 2, down one: the second multiplier
    [InlineData(3, "draw", 15, 22, 3)] // unchanged streak at the threshold, cut toward zero
    [InlineData(0, "defeat", 10, 10, 0)] // the streak never goes below zero
    public async Task A_paid_match_grants_its_worth_times_the_streaks_multiplier_once_and_moves_the_streak(int streak, string status, int claimed, int granted, int streakAfter)
    {
        await using var rig = await Rig.StartAsync();
        await rig.UploadAsync(new UserModelPatch { battlePass = new UserBattlePassPatch { straightVictoriesCount = streak } });
        // The profile before the start, so that the cost can be checked as a difference and not
        // against fixed amounts.
        var paidFrom = await rig.ServerAsync();

        await rig.SendAsync(rig.Network.BattlePassStartLevel("difficulty_easy"));
        var started = await rig.ServerAsync();
        // Starting an easy match costs 2 stamina and 50 tokens, taken at the start and not when it
        // is scored.
        Assert.Equal((paidFrom.stamina!.amount - 2, Tokens(paidFrom) - 50), (started.stamina!.amount, Tokens(started)));
        // Another difficulty's worth, or another result's, is not this match's claim; it changes nothing and the match still waits.
        var waiting = await rig.WholeAsync();
        // 30 more than the match is worth, for example 60 for an easy victory, which is what a
        // normal one pays.
        var different = await rig.RefusedAsync(rig.Network.BattlePassAddPoints(claimed + 30, status));
        Assert.Contains($"worth {claimed} points", different.Message);
        Assert.Equal(waiting, await rig.WholeAsync());
        await rig.SendAsync(rig.Network.BattlePassAddPoints(claimed, status));
        var second = await rig.RefusedAsync(rig.Network.BattlePassAddPoints(claimed, status));

        Assert.Contains("No started match", second.Message);
        var server = await rig.ServerAsync();
        // Checked on the server's copy. Worked through: 9 wins become 10 and 30 × 2.5 = 75; 5
        // become 4 after a defeat and 10 × 2 = 20; a draw at 3 gives 15 × 1.5 = 22.5, stored as
        // 22.
        Assert.Equal((granted, streakAfter), (server.battlePass!.pointsAmount, server.battlePass.straightVictoriesCount));
        await rig.AssertAgreeAsync(p => p.battlePass, p => p.moneys, p => p.stamina);
    }

    /// <summary>
    /// Unlike Money, this throws when the profile has no tokens row, so a missing row isn't
    /// mistaken for a balance of 0.
    /// </summary>
    private static int Tokens(UserModelPatch profile) => profile.moneys!.moneys!.First(m => m!.id == "tokens")!.amount;

    // ---- soft shop and offers

    [Theory]
    [InlineData("shop_booster_money_box", 400)] // from the board
    [InlineData("shop_offer_boosters", 280)] // from the offer on show
    public async Task A_bought_item_takes_its_price_and_grants_its_impacts(string itemId, int tokens)
    {
        await using var rig = await Rig.StartAsync();
        // The draw picks one of two offers: the daily one is put on show.
        await rig.UploadAsync(new UserModelPatch { shop = new UserShopPatch { offersNextUpdateTime = rig.ServerNow + DayMs, offers = [new() { id = "offer_daily" }] } });

        var shop = rig.Shop();

        // From 500 tokens the board's money box costs 100 and the offer's item 220, which gives
        // the 400 and 280 expected below.
        var result = await rig.SendAsync(shop.BuyShopItem(itemId, "shop"));

        Assert.Equal((true, "beep"), result);
        Assert.Equal(tokens, rig.User.Moneys.GetMoneyAmount("tokens"));
        // Both ways of buying must add one money box; Single also fails if the booster got two
        // rows.
        Assert.Equal(1, rig.User.BoosterInventoryModel.Items.Single(i => i.Id == "booster_money_box").Amount);
        await rig.AssertAgreeAsync(p => p.moneys, p => p.boosterInventory);
    }

    [Theory]
    [InlineData("offer_daily", "shop_offer_reroll", "offer_weekly")]
    [InlineData("offer_weekly", "shop_offer_reroll_weekly", "offer_daily")]
    public async Task A_re_roll_is_paid_and_re_draws_its_offer_keeping_the_renewal_time(string shown, string reRoll, string drawn)
    {
        await using var rig = await Rig.StartAsync();
        // Set by the test, a day ahead, so that no scheduled renewal falls in between and a
        // re-roll that reset the time would show.
        var renewal = rig.ServerNow + DayMs;
        await rig.UploadAsync(new UserModelPatch { shop = new UserShopPatch { offersNextUpdateTime = renewal, offers = [new() { id = shown }] } });

        var result = await rig.SendAsync(rig.Shop().BuyShopItem(reRoll, "shop"));

        Assert.True(result.Success);
        Assert.Equal(450, rig.User.Moneys.GetMoneyAmount("tokens"));
        // With two offers in the content, a draw that leaves out the one on show has a single
        // possible result, so the test doesn't depend on chance.
        Assert.Equal([drawn], rig.User.ShopModel.Offers.Select(o => o.Id)); // the one offer not on show
        Assert.Equal(renewal, rig.User.ShopModel.OffersNextUpdateTime);
        await rig.AssertAgreeAsync(p => p.shop, p => p.moneys);
    }

    [Fact]
    public async Task The_premium_unlock_excluded_from_the_shop_is_sold_once()
    {
        await using var rig = await Rig.StartAsync();
        // Enough for two unlocks at 1000 each, so the second is not refused for lack of money;
        // 1500 remain after one.
        await rig.UploadAsync(new UserModelPatch { moneys = Moneys(2500) });

        var shop = rig.Shop();
        await rig.SendAsync(shop.BuyShopItem(rig.Content.BattlePassSettings!.unlockPremiumShopItemId!, "battle_pass_premium_unlock"));
        Assert.True(rig.User.BattlePass.IsPremiumTierAvailable.CurrentValue);
        // Sent directly to the server, which has to see for itself that the premium track is
        // already open.
        var again = await rig.RefusedAsync(rig.Network.ValidatePurchase("shop_battle_pass_premium", "beep", "beep", true));

        Assert.Contains("already unlocked", again.Message);
        Assert.Equal(1500, Money(await rig.ServerAsync(), "tokens"));
        await rig.AssertAgreeAsync(p => p.battlePass, p => p.moneys);
    }

    [Theory]
    [InlineData("shop_missing", 500, true, "Unknown shop item")]
    [InlineData("shop_body_jacket", 249, true, "Not enough tokens")]
    [InlineData("shop_bank_tokens_100", 500, true, "Not enough dust")] // the Bank takes the other money
    [InlineData("shop_offer_hoodie", 500, false, "not on show")]
    [InlineData("shop_offer_reroll", 500, false, "not on show")]
    public async Task A_forged_purchase_is_refused_and_changes_neither_copy(string itemId, int tokens, bool offerShown, string reason)
    {
        await using var rig = await Rig.StartAsync();
        // The renewal lies a day ahead, so the uploaded offers stay as they are. With an empty
        // list the offer items and the re-roll are off show, even though the 500 tokens are there.
        var shop = new UserShopPatch { offersNextUpdateTime = rig.ServerNow + DayMs, offers = offerShown ? [new() { id = "offer_daily" }] : [] };
        // Moneys leaves dust at 0, which is what the Bank item is refused for. 249 tokens are one
        // short of the jacket's 250.
        await rig.UploadAsync(new UserModelPatch { moneys = Moneys(tokens), shop = shop });
        var before = await rig.WholeAsync();

        // platform_id, receipt and is_debug prove nothing: only the stored money pays.
        var refused = await rig.RefusedAsync(rig.Network.ValidatePurchase(itemId, "store", "receipt", false));

        Assert.Contains(reason, refused.Message);
        Assert.Equal(before, await rig.WholeAsync());
    }

    [Theory]
    [InlineData("shop_body_hoodie")] // a clothing item
    [InlineData("shop_hair_curly")] // a look
    [InlineData("shop_hub_beanbag")] // a hub decoration
    public async Task What_the_player_owns_is_not_sold_again_and_the_second_purchase_changes_neither_copy(string itemId)
    {
        await using var rig = await Rig.StartAsync();
        // Raised to 1000 so that the second attempt can be judged on ownership and not on the
        // balance.
        await rig.UploadAsync(new UserModelPatch { moneys = Moneys(1000) });
        await rig.SendAsync(rig.Network.ValidatePurchase(itemId, "beep", "beep", true));
        // Recorded after the successful purchase: the second one must neither charge again nor add
        // a duplicate.
        var owned = await rig.WholeAsync();

        var again = await rig.RefusedAsync(rig.Network.ValidatePurchase(itemId, "beep", "beep", true));

        Assert.Contains("already owns", again.Message);
        Assert.Equal(owned, await rig.WholeAsync());
    }

    [Fact]
    public async Task A_pack_that_still_adds_something_is_sold_while_one_of_its_items_is_owned()
    {
        await using var rig = await Rig.StartAsync();
        // Covers the jacket at 250 and the pack at 600, and leaves 250.
        await rig.UploadAsync(new UserModelPatch { moneys = Moneys(1100) });
        await rig.SendAsync(rig.Network.ValidatePurchase("shop_body_jacket", "beep", "beep", true));

        // The pack contains the jacket, which is already owned, and the joggers, which are not.
        // One new item is enough for it to be sold, at its full price.
        await rig.SendAsync(rig.Network.ValidatePurchase("shop_wardrobe_pack", "beep", "beep", true));

        var server = await rig.ServerAsync();
        Assert.Equal(1100 - 250 - 600, Tokens(server));
        // Single makes sure that the pack didn't add a second jacket row.
        Assert.Single(server.customization!.available!, i => i!.id == "body_jacket");
        Assert.Contains(server.customization.available!, i => i!.id == "legs_joggers");
        // The joggers came with the pack and not from a purchase of their own, and still count as
        // owned.
        var joggers = await rig.RefusedAsync(rig.Network.ValidatePurchase("shop_legs_joggers", "beep", "beep", true));
        Assert.Contains("already owns", joggers.Message);
    }

    [Fact]
    public async Task Offers_renew_when_due_a_second_early_at_most()
    {
        await using var rig = await Rig.StartAsync();
        var due = rig.ServerNow + DayMs; // the sign-in drew the first offers
        Assert.Equal(due, rig.User.ShopModel.OffersNextUpdateTime);
        Assert.Contains(Assert.Single(rig.User.ShopModel.Offers).Id, ContentOffers(rig));

        // 1001 ms before the due time is one millisecond outside the allowed second; 1000 ms
        // before, below, is just inside.
        rig.ServerTime.SetUtcNow(DateTimeOffset.FromUnixTimeMilliseconds(due - 1001));
        var early = await rig.RefusedAsync(rig.Network.ShopOfferUpdate());
        Assert.Contains("not due", early.Message);

        rig.ServerTime.SetUtcNow(DateTimeOffset.FromUnixTimeMilliseconds(due - 1000));
        await rig.SendAsync(rig.Network.ShopOfferUpdate());

        // The next renewal is counted from the moment of this draw, not from the old due time, so
        // drawing a second early moves the schedule a second forward.
        Assert.Equal(due - 1000 + DayMs, rig.User.ShopModel.OffersNextUpdateTime);
        Assert.Contains(Assert.Single(rig.User.ShopModel.Offers).Id, ContentOffers(rig));
        await rig.AssertAgreeAsync(p => p.shop);
    }

    [Fact]
    public async Task The_shop_service_renews_the_offers_when_its_timer_comes_and_re_arms_for_the_next_draw()
    {
        await using var rig = await Rig.StartAsync();
        var shop = rig.Shop();
        // Init sets the timer for the next renewal on the device's fake clock. The group is
        // disposed with the test, so the timer doesn't outlive it.
        using var shopGroup = shop.Init();
        var due = rig.User.ShopModel.OffersNextUpdateTime;
        Assert.Equal(DayMs, shop.GetOfferTimeLeft());

        // The device's clock runs half a second ahead of the server's: still inside the second the server allows.
        rig.Advance(TimeSpan.FromMilliseconds(DayMs - 500), TimeSpan.FromMilliseconds(DayMs - 1));
        // The device is 1 ms short of the due time, so the timer must not have fired. Letting the
        // client settle first means a request sent too early would have changed the offers by now.
        await rig.Client.IdleAsync();
        Assert.Equal(due, rig.User.ShopModel.OffersNextUpdateTime);
        // The last millisecond passes on the device alone. The server still stands 500 ms before
        // the due time, which it accepts as less than a second early.
        rig.Advance(TimeSpan.Zero, TimeSpan.FromMilliseconds(1));
        await rig.Client.Queue.PumpUntilAsync(() => rig.User.ShopModel.OffersNextUpdateTime != due);

        // The server drew at its own time, due - 500, and added a day to that; the device's clock
        // plays no part in the stored value.
        Assert.Equal(due - 500 + DayMs, rig.User.ShopModel.OffersNextUpdateTime);
        Assert.Contains(Assert.Single(rig.User.ShopModel.Offers).Id, ContentOffers(rig));
        Assert.Empty(rig.Client.Errors);
        await rig.AssertAgreeAsync(p => p.shop);
    }

    [Fact]
    public async Task A_player_back_after_an_absence_signs_in_to_renewed_offers()
    {
        await using var rig = await Rig.StartAsync();
        // Starts with no offers, so the one found at the end must come from the new sign-in.
        await rig.UploadAsync(new UserModelPatch { shop = new UserShopPatch { offersNextUpdateTime = rig.ServerNow + DayMs, offers = [] } });

        // Moves the server's clock alone, two days past the due time.
        rig.ServerTime.Advance(TimeSpan.FromDays(3));
        await rig.Client.SignInAsync();

        // Counted from the sign-in, not from the missed date: the days of absence are not caught
        // up one by one.
        Assert.Equal(rig.ServerNow + DayMs, rig.User.ShopModel.OffersNextUpdateTime);
        Assert.Contains(Assert.Single(rig.User.ShopModel.Offers).Id, ContentOffers(rig));
        await rig.AssertAgreeAsync(p => p.shop);
    }

    // A draw picks one of the content's offers.
    private static IEnumerable<string?> ContentOffers(Rig rig) => rig.Content.ShopOffers!.Select(o => o.id);
}
