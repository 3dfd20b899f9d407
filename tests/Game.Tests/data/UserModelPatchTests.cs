/*
 * Checks how a UserModelPatch goes into a UserModel and comes back out. FillWithData changes the
 * model and its signals without uploading, ApplyPatch does the same and then sends the whole
 * profile to the uploader, and GameLoader.GetUserPatch takes the snapshot used for comparison. The
 * rule running through the tests is that a null section leaves its part of the model alone, while
 * a present section replaces what that part held. Identity fields differ: their empty values count
 * as absent.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using R3;
using UserModels;

namespace Tests.Data;

public class UserModelPatchTests
{
    /// <summary>
    /// Gives the fields under test values other than their defaults, so that a lost or overwritten
    /// value shows. FillWithData does not upload, so a given uploader is still empty when the model
    /// is returned.
    /// </summary>
    private static UserModel FullModel(RecordingUploader? uploader = null)
    {
        var model = new UserModel(uploader);
        model.FillWithData(new UserModelPatch
        {
            _id = "id1",
            version = "v1",
            creation = 42,
            name = "Kim",
            deviceIds = ["dev-a"],
            moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 10 }] },
            skills = new UserSkillsPatch { skills = [new() { id = "skill_earn", level = 2 }] },
            tutorial = new UserTutorialPatch { isTutorialCompleted = true, nextTutorialStepIndex = 12, nextQuestIndex = 3, isNewbieEventsStarted = true },
            stamina = new UserStaminaPatch { amount = 5, maxAmount = 20, lastRefillTime = 1000 },
        });
        return model;
    }

    /// <summary>
    /// A name enters the result only when its signal first fires, so comparing with a one-entry
    /// dictionary also proves that the other watched signals stayed silent. Call it after the model
    /// is filled, or the filling itself is counted. The bag owns the subscriptions and ends them
    /// when disposed.
    /// </summary>
    private static Dictionary<string, int> CountSignals(UserModel model, CompositeDisposable bag)
    {
        var counts = new Dictionary<string, int>();
        void Watch<T>(string name, Observable<T> signal) =>
            signal.Subscribe(_ => counts[name] = counts.GetValueOrDefault(name) + 1).AddTo(bag);
        Watch("social", model.Social.AuthChanged);
        Watch("moneys", model.Moneys.ObserveChange());
        Watch("customization", model.Customization.Changed);
        Watch("avatars", model.Avatars.Changed);
        Watch("levels", model.Levels.Changed);
        Watch("skills", model.Skills.ObserveChange());
        Watch("stamina", model.Stamina.ObserveChange());
        Watch("rating", model.Rating.ObserveChange());
        Watch("hub", model.HubCustomization.ObserveChange());
        Watch("boosterActive", model.BoosterActiveModel.ObserveChange());
        Watch("boosterInventory", model.BoosterInventoryModel.ObserveChange());
        Watch("shop", model.ShopModel.ObserveChange());
        Watch("events", model.EventModel.ObserveChange());
        Watch("pinActive", model.PinActiveModel.ObserveChange());
        Watch("pinInventory", model.PinInventoryModel.ObserveChange());
        Watch("granules", model.GranuleInventoryModel.ObserveChange());
        Watch("review", model.Review.ObserveChange());
        Watch("battlePass", model.BattlePass.ObserveChange());
        return counts;
    }

    [Fact]
    public void A_moneys_patch_changes_only_moneys_and_uploads_every_section()
    {
        var uploader = new RecordingUploader();
        var model = FullModel(uploader);
        using var bag = new CompositeDisposable();
        var counts = CountSignals(model, bag);

        // The section holds two entries but raises one signal: the count is per section, not per
        // entry.
        model.ApplyPatch(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 99 }, new() { id = "dust", amount = 1 }] } });

        Assert.Equal(new Dictionary<string, int> { ["moneys"] = 1 }, counts);
        Assert.Equal(99, model.Moneys.GetMoneyAmount("tokens"));
        Assert.Equal(2, model.Skills.GetSkillLevel("skill_earn"));
        Assert.Equal(5, model.Stamina.Amount.CurrentValue);
        // One ApplyPatch gives one upload, and it is the full profile rather than the patch:
        // skills still carries level 2, which the patch never mentioned. The amount 99 shows that
        // the model is updated before the upload is built.
        var upload = JObject.Parse(Assert.Single(uploader.Uploads));
        foreach (var section in new[] { "social", "moneys", "customization", "avatars", "levels", "tutorial", "settings", "skills", "stamina", "rating", "hubCustomization", "boosterActive", "boosterInventory", "shop", "events", "pinActive", "pinInventory", "granuleInventory", "analytics", "review", "battlePass" })
            Assert.Equal(JTokenType.Object, upload[section]!.Type);
        Assert.Equal(JTokenType.Null, upload["duels"]!.Type);
        Assert.Equal(99, (int)upload["moneys"]!["moneys"]![0]!["amount"]!);
        Assert.Equal(2, (int)upload["skills"]!["skills"]![0]!["level"]!);
    }

    /// <summary>
    /// The second case leaves creation unset, which is 0 for a number, so both cases also cover a
    /// zero creation being ignored.
    /// </summary>
    public static TheoryData<string, UserModelPatch> EmptyIdentities => new()
    {
        { "empty texts", new UserModelPatch { _id = "", version = "", name = "", creation = 0, deviceIds = [] } },
        { "nulls", new UserModelPatch { _id = null, version = null, name = null, deviceIds = null } },
    };

    [Theory]
    [MemberData(nameof(EmptyIdentities))]
    public void Empty_identity_fields_keep_the_current_values(string _, UserModelPatch patch)
    {
        var model = FullModel();

        model.FillWithData(patch);

        Assert.Equal("id1", model.Id);
        Assert.Equal("v1", model.Version);
        Assert.Equal("Kim", model.Name.CurrentValue);
        Assert.Equal(42, model.Creation);
        Assert.Equal(["dev-a"], model.DeviceIds);
    }

    [Fact]
    public void Present_identity_fields_replace_the_current_values()
    {
        var model = FullModel();

        // Only 0 means an absent creation; -1 is taken as a real value. Device ids are replaced as
        // a list, not merged, so dev-a is gone.
        model.FillWithData(new UserModelPatch { _id = "id2", version = "v2", name = "Lee", creation = -1, deviceIds = ["dev-b", "dev-c"] });

        Assert.Equal(("id2", "v2", "Lee", -1L), (model.Id, model.Version, model.Name.CurrentValue, model.Creation));
        Assert.Equal(["dev-b", "dev-c"], model.DeviceIds);
    }

    [Fact]
    public void Applying_a_models_own_snapshot_keeps_its_device_ids()
    {
        var model = FullModel();
        var snapshot = GameLoader.GetUserPatch(model);
        // The snapshot holds the model's own list, not a copy. Clearing that list before reading
        // the patch would therefore empty both and lose dev-a, which the fill below guards
        // against.
        Assert.Same(model.DeviceIds, snapshot.deviceIds);

        model.FillWithData(snapshot);

        Assert.Equal(["dev-a"], model.DeviceIds);
    }

    [Fact]
    public void A_tutorial_section_replaces_every_value_it_holds()
    {
        var model = FullModel();

        // Fields not set here hold 0 and false, and those overwrite the earlier 12, 3 and true.
        // Inside a section a default value is a real value, unlike in the identity fields, so a
        // caller must send the section complete.
        model.FillWithData(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = true } });

        Assert.True(model.Tutorial.IsTutorialCompleted.CurrentValue);
        Assert.Equal(0, model.Tutorial.NextTutorialStepIndex.CurrentValue);
        Assert.Equal(0, model.Tutorial.NextQuestIndex.CurrentValue);
        Assert.False(model.Tutorial.IsNewbieEventStarted.CurrentValue);
    }

    /// <summary>
    /// Derives the other values from the time so entries can be told apart: 2000 gives score 200
    /// and reward index 2.
    /// </summary>
    private static UserEventPatch Events(params long[] times) =>
        new() { events = times.Select(t => new UserEventPatch.EventItem { time = t, score = (int)(t / 10), scoreNextRewardIndex = (int)(t / 1000) }).ToList() };

    [Fact]
    public void Event_entries_are_matched_by_time_and_keep_their_models()
    {
        var model = new UserModel(null);
        model.FillWithData(new UserModelPatch { events = Events(1000, 2000) });
        var kept = model.EventModel.Events[1];
        var indices = new List<int>();
        // Subscribing delivers the current index 2 at once, which is why the expected list starts
        // with it and then holds 7.
        using var sub = kept.ScoreNextRewardIndex.Subscribe(indices.Add);
        var signals = 0;
        using var signal = model.EventModel.ObserveChange().Subscribe(_ => signals++);

        var section = Events(2000, 3000);
        // 7 replaces the 2 that the helper derives, so the kept entry has a change to publish.
        section.events![0].scoreNextRewardIndex = 7;
        model.FillWithData(new UserModelPatch { events = section });

        Assert.Equal([2000L, 3000L], model.EventModel.Events.Select(e => e.RawData!.time));
        Assert.Same(kept, model.EventModel.Events[0]);
        // The entry's model keeps the patch's own item object as its raw data, so changing that
        // item later would also change what the model holds.
        Assert.Same(section.events[0], kept.RawData);
        Assert.Equal([2, 7], indices);
        Assert.Equal(3, model.EventModel.Events[1].ScoreNextRewardIndex.CurrentValue);
        Assert.Equal(1, signals);
    }

    [Fact]
    public void An_empty_events_list_removes_all_and_an_absent_section_keeps_all()
    {
        var model = new UserModel(null);
        model.FillWithData(new UserModelPatch { events = Events(1000, 2000) });
        var signals = 0;
        using var signal = model.EventModel.ObserveChange().Subscribe(_ => signals++);

        // The events section is null in this patch, so both entries stay and no signal fires. The
        // empty list further down is a real value: it removes both and signals once.
        model.FillWithData(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [] } });
        Assert.Equal(2, model.EventModel.Events.Count);
        Assert.Equal(0, signals);

        model.FillWithData(new UserModelPatch { events = new UserEventPatch { events = [] } });
        Assert.Empty(model.EventModel.Events);
        Assert.Equal(1, signals);
    }

    [Fact]
    public void Null_entries_are_skipped_except_avatar_ids()
    {
        var model = new UserModel(null);

        // Null wardrobe entries, null equipped ids and a hub item whose id is null are dropped,
        // while the null avatar id is kept in its place. Code reading AvailableAvatarIds must
        // therefore expect nulls.
        model.FillWithData(new UserModelPatch
        {
            customization = new UserCustomizationPatch { available = [null, new() { id = "hat", colorId = "red" }], equippedItemIds = [null, "hat"] },
            avatars = new UserAvatarPatch { activeAvatarId = "a1", availableAvatarIds = ["a1", null] },
            hubCustomization = new UserHubCustomizationPatch { equippedItems = [null, "lamp"], availableItems = [new() { id = null }, new() { id = "lamp" }] },
        });

        Assert.Equal([new UserCustomizationModel.Customization("hat", "red")], model.Customization.AvailableItems);
        Assert.Equal(["hat"], model.Customization.EquippedItemIds);
        Assert.Equal(["a1", null], model.Avatars.AvailableAvatarIds);
        Assert.Equal(["lamp"], model.HubCustomization.EquippedItems);
        Assert.Equal([new UserHubCustomizationModel.Item("lamp")], model.HubCustomization.AvailableItems);
    }

    [Fact]
    public void A_present_section_with_an_absent_list_empties_it()
    {
        var model = FullModel();

        // Both sections are present, so their lists are replaced even though no entries are given:
        // the 10 tokens and the level 2 skill go. Leaving a section null is the way to keep its
        // data.
        model.FillWithData(new UserModelPatch { moneys = new UserMoneyPatch(), skills = new UserSkillsPatch { skills = null } });

        Assert.Empty(model.Moneys.Moneys);
        Assert.Empty(model.Skills.Skills);
    }

    [Fact]
    public void The_booster_total_is_published_before_the_change_signal()
    {
        var model = new UserModel(null);
        var seen = new List<string>();
        using var total = model.BoosterInventoryModel.ObserveTotalAmountChange().Subscribe(t => seen.Add($"total {t}"));
        using var change = model.BoosterInventoryModel.ObserveChange().Subscribe(_ => seen.Add("change"));

        // The total is 2 + 3 = 5 and arrives first, so a change handler can rely on a fresh total.
        // Neither stream sends anything on subscribing, or an earlier entry would head the list.
        model.FillWithData(new UserModelPatch { boosterInventory = new UserBoosterInventoryPatch { items = [new() { id = "b1", amount = 2 }, new() { id = "b2", amount = 3 }] } });

        Assert.Equal(["total 5", "change"], seen);
    }

    [Fact]
    public void A_signal_handler_sees_earlier_sections_updated_and_later_ones_not()
    {
        var model = FullModel();
        (int Money, int Skill) seenBySkills = default;
        // Sections are filled one after another, and each signals before the next is filled. When
        // moneys signals, the handler reads the new amount 1 but still the old skill level 2, not
        // 9. Reordering the sections in FillWithData would change what such handlers see.
        using var sub = model.Moneys.ObserveChange().Subscribe(_ => seenBySkills = (model.Moneys.GetMoneyAmount("tokens"), model.Skills.GetSkillLevel("skill_earn")));

        model.FillWithData(new UserModelPatch
        {
            moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 1 }] },
            skills = new UserSkillsPatch { skills = [new() { id = "skill_earn", level = 9 }] },
        });

        Assert.Equal((1, 2), seenBySkills);
    }

    [Fact]
    public void A_settings_section_with_the_same_values_publishes_nothing()
    {
        var model = new UserModel(null);
        model.FillWithData(new UserModelPatch { settings = new UserSettingsPatch { musicLevel = 0.5f, effectsLevel = 0.25f, isVibrationActive = true } });
        var published = 0;
        // Skip(1) drops the value each property sends on subscribing, so only publications caused
        // by the second fill are counted.
        using var a = model.Settings.MusicLevel.Skip(1).Subscribe(_ => published++);
        using var b = model.Settings.EffectsLevel.Skip(1).Subscribe(_ => published++);
        using var c = model.Settings.IsVibrationActive.Skip(1).Subscribe(_ => published++);

        model.FillWithData(new UserModelPatch { settings = new UserSettingsPatch { musicLevel = 0.5f, effectsLevel = 0.25f, isVibrationActive = true } });

        Assert.Equal(0, published);
    }

    [Fact]
    public void Duels_on_the_wire_change_nothing_and_are_never_written()
    {
        var uploader = new RecordingUploader();
        var model = new UserModel(uploader);
        var patch = JsonConvert.DeserializeObject<UserModelPatch>("""{"duels":{"duels":[{"id":"d1","awaitTime":5,"stake":{"difficultyId":"hard","stakeIndex":1}}]}}""")!;
        Assert.Equal("d1", patch.duels!.duels![0].id);

        // The parsed patch does hold a duel, yet applying it leaves no trace in the model. The
        // upload still happens and keeps the duels key, with null as its value.
        model.ApplyPatch(patch);

        Assert.Null(GameLoader.GetUserPatch(model).duels);
        Assert.Equal(JTokenType.Null, JObject.Parse(uploader.Uploads[0])["duels"]!.Type);
    }

    [Fact]
    public void The_wire_names_bind_the_identity_and_plural_fields()
    {
        // The JSON names differ from the model's names: isFirstFirstLaunch feeds IsFirstLaunched,
        // and isFirstBattleLevelFinished feeds IsFirstFirstBattleLevelFinished. Json.NET ignores
        // unmatched members by default, so renaming a patch member to look tidier would lose its
        // value without an error.
        var patch = JsonConvert.DeserializeObject<UserModelPatch>("""
            {"_id":"p1","tutorial":{"isNewbieEventsStarted":true},"analytics":{"isFirstFirstLaunch":true,"isFirstBattleLevelFinished":true}}
            """)!;
        var model = new UserModel(null);

        model.FillWithData(patch);

        Assert.Equal("p1", model.Id);
        Assert.True(model.Tutorial.IsNewbieEventStarted.CurrentValue);
        Assert.True(model.AnalyticsModel.IsFirstLaunched.CurrentValue);
        Assert.True(model.AnalyticsModel.IsFirstFirstBattleLevelFinished.CurrentValue);
        Assert.Empty(new UserAvatarPatch().availableAvatarIds!);
    }

    [Fact]
    public void A_written_profile_holds_every_key_in_wire_order_nulls_included()
    {
        var written = JObject.Parse(JsonConvert.SerializeObject(new UserModelPatch()));

        // The comparison covers order as well as names, so a new or moved member of UserModelPatch
        // has to be entered here at the same position. creation is left out of the null check
        // below because it is a plain number and is written as 0.
        Assert.Equal(
            ["_id", "version", "creation", "deviceIds", "name", "social", "moneys", "customization", "avatars", "levels", "tutorial", "settings", "skills", "stamina", "rating",
             "hubCustomization", "boosterActive", "boosterInventory", "shop", "events", "pinActive", "pinInventory", "granuleInventory", "duels", "analytics", "review", "battlePass"],
            written.Properties().Select(p => p.Name));
        Assert.All(written.Properties().Where(p => p.Name != "creation"), p => Assert.Equal(JTokenType.Null, p.Value.Type));
    }

    [Fact]
    public void A_copy_never_uploads_and_reproduces_the_snapshot()
    {
        var uploader = new RecordingUploader();
        var model = FullModel(uploader);
        model.FillWithData(new UserModelPatch { events = Events(1000) });

        // The copy has no link to the uploader, so even ApplyPatch on it uploads nothing, and
        // emptying its moneys leaves the original's 10 tokens.
        var copy = model.MakeACopy();
        copy.ApplyPatch(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [] } });

        Assert.Empty(uploader.Uploads);
        Assert.Equal(10, model.Moneys.GetMoneyAmount("tokens"));
        // A second copy is taken for this comparison because the first one has just lost its
        // moneys.
        Assert.Equal(JsonConvert.SerializeObject(GameLoader.GetUserPatch(model)), JsonConvert.SerializeObject(GameLoader.GetUserPatch(model.MakeACopy())));
        // Copies share the raw event objects with the original, so a change made inside RawData
        // would reach both models.
        Assert.Same(model.EventModel.Events[0].RawData, copy.EventModel.Events[0].RawData);
    }

    [Fact]
    public void The_snapshot_of_an_applied_profile_writes_back_every_value()
    {
        // Starts from the shipped starting profile and overlays further sections with sample
        // entries, so that the round trip covers them with real values.
        var raw = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "collections", "DefaultUser.json")))["raw"]!;
        var profile = (JObject)raw.DeepClone();
        profile["_id"] = "p1";
        profile["creation"] = 7;
        profile["deviceIds"] = new JArray("dev-a");
        profile["events"] = JObject.FromObject(Events(1000, 2000));
        profile["pinInventory"] = JObject.FromObject(new UserPinInventoryPatch { items = [new() { pinId = "pin", instanceId = "i1" }] });
        profile["pinActive"] = JObject.FromObject(new UserPinActivePatch { items = [new() { instanceId = "i1", customizationId = "hat", slotIndex = 2 }] });
        profile["granuleInventory"] = JObject.FromObject(new UserGranuleInventoryPatch { items = [new() { granuleId = "g", amount = 3 }] });
        profile["boosterActive"] = JObject.FromObject(new UserBoosterActivePatch { items = [new() { id = "b", creationTime = 5, counter = 1 }] });
        profile["shop"] = JObject.FromObject(new UserShopPatch { offersNextUpdateTime = 9, offers = [new() { id = "o" }] });
        profile["social"] = JObject.FromObject(new UserSocialPatch { discordId = "d", discordName = "dn", discordTime = 1, googleId = "g", googleName = "gn", googleTime = 2 });
        // The snapshot writes duels as null, so any other value here would make the comparison
        // fail.
        profile["duels"] = null;
        var patch = profile.ToObject<UserModelPatch>()!;
        var model = new UserModel(null);

        model.FillWithData(patch);
        var written = JObject.FromObject(GameLoader.GetUserPatch(model));

        // The expected side passes through the typed patch too, so number formatting and JSON
        // members the patch does not know cannot cause a difference; only values lost or changed
        // by the model can.
        var read = JObject.FromObject(patch);
        // Ties the test to the shipped music level: changing it in DefaultUser.json means changing
        // it here.
        Assert.Equal(0.8f, patch.settings!.musicLevel);
        Assert.True(JToken.DeepEquals(read, written), $"written back differently:\n{written}");
    }

    [Fact]
    public void A_fresh_snapshot_has_every_section_but_duels_with_zero_values()
    {
        // A new model gives sections that are present but empty, not null. Filling another model
        // from such a snapshot would remove that model's events, while the null name would leave
        // its name as it was.
        var snapshot = GameLoader.GetUserPatch(new UserModel(null));

        Assert.Null(snapshot.name);
        Assert.Null(snapshot.duels);
        Assert.Empty(snapshot.moneys!.moneys!);
        Assert.Empty(snapshot.events!.events!);
        Assert.Equal(0, snapshot.stamina!.amount);
        Assert.NotNull(snapshot.battlePass);
    }
}
