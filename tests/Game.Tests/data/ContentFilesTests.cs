/*
 * Reads the JSON collections from the test output folder through ContentStorageReader and checks
 * them as data rather than testing logic. One test loads them afresh to watch the log; the others
 * share a single lazily loaded ContentStorage and must not change it. They look for broken ids,
 * missing translations and enum values without a record, then for rules that span several
 * collections, such as beat spacing, event length, quest targets and shop offers.
 */
using Presets;
using UserContent;
using UserModels;

namespace Tests.Data;

/// <summary>The game's own data: every collection file loads cleanly and its relations hold.</summary>
public class ContentFilesTests
{
    /// <summary>
    /// Built from the folder of the test binaries, so the result does not depend on the working
    /// directory; the build has to copy the content there.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "collections");

    /// <summary>
    /// Keys each file's text by its name without the extension, the same name that is later
    /// compared with CollectionIds. The ordinal sort gives one reading order on every machine,
    /// since GetFiles promises none. Each call builds a new storage.
    /// </summary>
    internal static ContentStorage LoadAll() =>
        ContentStorageReader.ReadCollections(Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal)
            .Select(f => KeyValuePair.Create(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))));

    /// <summary>
    /// Loaded on first use and then shared by the tests that read Content.Value. A change made
    /// through it in one test would show in the others.
    /// </summary>
    private static readonly Lazy<ContentStorage> Content = new(LoadAll);

    [Fact]
    public void Every_file_names_a_collection_and_loads_without_a_warning()
    {
        // The recorder has to exist before the load. LoadAll is called directly because Content
        // may have been loaded by an earlier test, and its warnings would then have gone
        // unrecorded.
        using var log = new LogRecorder();

        var content = LoadAll();

        Assert.Empty(log.Lines);
        var files = Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        // Both sides are sorted the same way, so this fails on a file without a collection id as
        // well as on an id without a file.
        Assert.Equal(ContentStorageReader.CollectionIds.Order(StringComparer.Ordinal), files);
        // Reflection picks up a newly added public field without a change here. A null value
        // fails, and so does a collection with no elements; any other object only has to be
        // present.
        foreach (var field in typeof(ContentStorage).GetFields())
            Assert.True(field.GetValue(content) is not null and not System.Collections.ICollection { Count: 0 }, $"{field.Name} is empty");
    }

    [Fact]
    public void Every_relation_id_resolves()
    {
        var c = Content.Value;
        // Broken links are gathered and asserted once at the end, so one run finds them all
        // instead of stopping at the first.
        var missing = new List<string>();
        // A link is broken when its lookup gives null. A null id is passed to the lookup too, so a
        // relation left blank is normally reported, as "owner -> null".
        void Check(string what, string? id, Func<string?, object?> find)
        {
            if (find(id) == null)
                missing.Add($"{what} -> {id ?? "null"}");
        }

        // A null list counts as empty here, so a record without impacts is not a broken link.
        void Impacts(string what, IEnumerable<UserServices.Content.ImpactData>? list)
        {
            foreach (var i in list ?? [])
                Check(what, i.impactId, c.GetImpactById);
        }

        // The ! marks only quiet the compiler. A collection that is null throws and ends the test,
        // unlike a bad id, which is added to missing.
        foreach (var l in c.Levels!)
        {
            Check(l.id!, l.trackId, c.GetTrackContentById);
            Check(l.id!, l.difficultyId, c.GetDifficultyContentById);
            Check(l.id!, l.lootBoxId, c.GetLootBoxContentById);
            Check(l.id!, l.bonusMoneyId, c.GetMoneyContentById);
            Check(l.id!, l.unlockMoneyId, c.GetMoneyContentById);
        }

        foreach (var t in c.Tracks!)
            Check(t.id!, t.authorId, c.GetAuthorContentById);
        foreach (var i in c.GameImpacts!)
        {
            // The type decides which id field is in use, so only that field is checked. A type
            // without a case reaches default and is reported, which forces a new impact type to be
            // given a rule here.
            switch (i.ImpactType)
            {
                case ImpactType.Money: Check(i.id!, i.money_moneyId, c.GetMoneyContentById); break;
                case ImpactType.Booster: Check(i.id!, i.booster_boosterId, c.GetBoosterContentById); break;
                case ImpactType.Pin: Check(i.id!, i.pin_pinId, c.GetPinContentById); break;
                case ImpactType.HubCustomization: Check(i.id!, i.hubCustomization_itemId, c.GetHubCustomizationItemById); break;
                case ImpactType.CharacterCustomization: Check(i.id!, i.characterCustomization_itemId, c.GetCustomizationContentById); break;
                case ImpactType.OfferReRoll: Check(i.id!, i.offerReRoll_offerId, c.GetOfferById); break;
                case ImpactType.OpenImpactBox: Check(i.id!, i.openImpactBox_impactBoxId, c.GetImpactBoxById); break;
                case ImpactType.RandomImpact:
                    Impacts(i.id!, i.randomImpact_impacts);
                    // Its reward shows as the random booster box.
                    Check(i.id!, UI.Rewards.RewardModelFactory.RandomBoosterBoxId, c.GetImpactBoxById);
                    break;
                // Nothing is looked up for this type, but without the case it would fall to
                // default and be reported.
                case ImpactType.BattlePassPremiumUnlock: break;
                default: missing.Add($"{i.id} has type {i.ImpactType}"); break;
            }
        }

        foreach (var b in c.ImpactBoxes!)
            Impacts(b.id!, b.impacts);
        foreach (var s in c.ShopItems!)
        {
            Impacts(s.id!, s.impacts);
            Check(s.id!, s.soft_moneyId, c.GetMoneyContentById);
        }

        foreach (var o in c.ShopOffers!)
        {
            // The re-roll is itself sold as a shop item, so it resolves through the same lookup as
            // the offered goods.
            Check(o.id!, o.reRollShopItemId, c.GetShopItemById);
            foreach (var s in o.shopItems!)
                Check(o.id!, s.shopItemId, c.GetShopItemById);
        }

        foreach (var d in c.ShopOfferSettings!.discounts!)
            Check("offer settings", d.shopItemId, c.GetShopItemById);
        foreach (var s in c.StaminaShopItems!)
            Check(s.id!, s.buyMoneyId, c.GetMoneyContentById);
        foreach (var s in c.Skills!)
        {
            foreach (var u in s.upgrades!)
                Check(s.id!, u.moneyId, c.GetMoneyContentById);
        }

        foreach (var b in c.BoosterItems!)
            Check(b.id!, b.boosterSkillId, c.GetSkillContentById);
        foreach (var p in c.Pins!)
        {
            Check(p.id!, p.skillId, c.GetSkillContentById);
            Check(p.id!, p.rarityId, c.GetRarityContentById);
        }

        foreach (var g in c.Granules!)
            Check(g.id!, g.rarityId, c.GetRarityContentById);
        // Craft and dissolve prices are joined as plain objects so that one loop can check both
        // kinds.
        foreach (var price in c.CraftSettings!.craftPrices!.Concat<object>(c.CraftSettings.dissolvePrices!))
        {
            // Either kind is unpacked into the same four-part tuple. Whatever is not a
            // CraftPricesContent is cast to DissolvePricesContent, so a third kind of price would
            // throw here.
            var (skill, rarity, granule, moneys) = price is CraftPricesContent cp ? (cp.skillId, cp.rarityId, cp.granuleId, cp.moneys) : Dissolve((DissolvePricesContent)price);
            Check("craft", skill, c.GetSkillContentById);
            Check("craft", rarity, c.GetRarityContentById);
            Check("craft", granule, c.GetGranuleContentById);
            foreach (var m in moneys!)
                Check("craft", m.moneyId, c.GetMoneyContentById);
        }

        Check("equip price", c.CraftSettings.equipMoneyId, c.GetMoneyContentById);
        foreach (var i in c.Customizations!)
        {
            Check(i.id!, i.categoryId, c.GetCustomizationCategoryContentById);
            // The lookup takes text, so the rarity is passed in its text form.
            Check(i.id!, i.rarityId.ToString(), c.GetRarityContentById);
            foreach (var slot in i.pinSlots!)
            {
                Check(i.id!, slot.skillId, c.GetSkillContentById);
                Check(i.id!, slot.rarityId, c.GetRarityContentById);
            }
        }

        foreach (var link in c.CustomizationColors_CustomizationCategories!)
        {
            Check(link.id!, link.colorId, c.GetCustomizationColorContentById);
            Check(link.id!, link.categoryId, c.GetCustomizationCategoryContentById);
        }

        foreach (var rule in c.CustomizationSettings!.rules!)
            Check("rule", rule.itemId, c.GetCustomizationContentById);
        foreach (var h in c.HubCustomizationItems!)
        {
            // Hub targets are found by searching the list directly, as is done again for the
            // settings further down.
            Check(h.id!, h.targetId, id => c.HubCustomizationTargets!.FirstOrDefault(t => t.id == id));
            // Check carries ids as strings, so the category is written as text and parsed back for
            // a lookup that wants the enum. Enum.Parse throws on unknown text, but here it reads
            // only what ToString has just written.
            Check(h.id!, h.categoryId.ToString(), id => c.GetHubCustomizationCategoryByType(Enum.Parse<HubCustomizationCategoryType>(id!)));
        }

        foreach (var loot in c.LootBoxes!)
        {
            foreach (var item in loot.items!)
            {
                // Anything that is not Money is treated as a customization, so a further loot type
                // would need its own branch.
                if (item.type == LootItemContent.Type.Money)
                    Check(loot.id!, item.moneyId, c.GetMoneyContentById);
                else
                    Check(loot.id!, item.customizationId, c.GetCustomizationContentById);
            }
        }

        var settings = c.Settings!;
        Check("settings", settings.tokensMoneyId, c.GetMoneyContentById);
        Check("settings", settings.dustMoneyId, c.GetMoneyContentById);
        foreach (var skill in new[] { settings.skillEarnId, settings.skillEnergyId, settings.skillHealthId })
            Check("settings", skill, c.GetSkillContentById);
        Check("settings", settings.customizationDefaultColorId, c.GetCustomizationColorContentById);
        foreach (var target in settings.developerControlledHubCustomizationTargets!)
            Check("settings", target.id, id => c.HubCustomizationTargets!.FirstOrDefault(t => t.id == id));

        var tutorial = c.TutorialSettings!;
        Check("tutorial", tutorial.oldTutorialLevelId, c.GetLevelContentById);
        Check("tutorial", tutorial.onFinishImpactId, c.GetImpactById);
        Check("tutorial", tutorial.onFinishImpactId_v2, c.GetImpactById);
        foreach (var l in tutorial.levels!)
            Check("tutorial", l.levelId, c.GetLevelContentById);
        foreach (var l in tutorial.levelsForNewbieEvent!)
            Check("newbie", l.levelId, c.GetLevelContentById);
        foreach (var q in tutorial.quests!)
        {
            Check("quest", q.moneyId, c.GetMoneyContentById);
            foreach (var item in q.customizations!)
                Check("quest", item.itemId, c.GetHubCustomizationItemById);
        }

        foreach (var h in tutorial.hairData!)
            Check("hair", h.hairCustomizationId, c.GetCustomizationContentById);

        foreach (var e in c.Events!)
        {
            foreach (var l in e.levels!)
                Check("event", l.levelId, c.GetLevelContentById);
            foreach (var r in e.finishRewards!)
                Impacts("event finish", r.impacts);
            // The three goal lists share one loop; their label tells them from the finish rewards
            // in the missing list.
            foreach (var r in e.scoreRewards!.Concat(e.perfectRewards!).Concat(e.trackRewards!))
                Impacts("event goal", r.impacts);
            foreach (var r in e.resetSettings!)
            {
                Check("event reset", r.skillId, c.GetSkillContentById);
                Impacts("event reset", r.impacts);
            }
        }

        var pass = c.BattlePassSettings!;
        Check("battle pass", pass.unlockPremiumShopItemId, c.GetShopItemById);
        foreach (var d in pass.difficultyPrices!)
            Check("battle pass", d.difficultyId, c.GetDifficultyContentById);
        foreach (var r in pass.rewards!)
        {
            Check("battle pass", r.freeTierImpactId, c.GetImpactById);
            Check("battle pass", r.premiumTierImpactId, c.GetImpactById);
            foreach (var x in r.freeTierExperiencePoints!.Concat(r.premiumTierExperiencePoints!))
                Check("battle pass", x.difficultyId, c.GetDifficultyContentById);
        }

        foreach (var r in pass.unlockRewards!)
            Check("battle pass unlock", r.impactId, c.GetImpactById);
        foreach (var s in c.DuelSettings!.stakesSettings!)
            Check("duels", s.difficultyId, c.GetDifficultyContentById);

        // The starting profile refers to the same collections, so a record removed from the
        // content but still named by the default user is caught here.
        var user = c.DefaultUser!;
        foreach (var m in user.moneys!.moneys!)
            Check("starting profile", m.id, c.GetMoneyContentById);
        foreach (var i in user.customization!.available!)
        {
            Check("starting profile", i!.id, c.GetCustomizationContentById);
            Check("starting profile", i.colorId, c.GetCustomizationColorContentById);
        }

        // Looked up among the profile's own available items, not in the whole content: an item
        // that exists but that the starting user does not own counts as a broken link.
        foreach (var id in user.customization.equippedItemIds!)
            Check("starting profile equipped", id, i => user.customization.available.FirstOrDefault(a => a!.id == i));
        Check("starting profile", user.avatars!.activeAvatarId, c.GetAvatarContentById);
        foreach (var a in user.avatars.availableAvatarIds!)
            Check("starting profile", a, c.GetAvatarContentById);
        foreach (var l in user.levels!.levels!)
            Check("starting profile", l.id, c.GetLevelContentById);
        foreach (var s in user.skills!.skills!)
            Check("starting profile", s.id, c.GetSkillContentById);
        // Available items are objects while equipped ones are bare ids, so the former are reduced
        // to their ids before the two are joined.
        foreach (var h in user.hubCustomization!.availableItems!.Select(i => i!.id).Concat(user.hubCustomization.equippedItems!))
            Check("starting profile", h, c.GetHubCustomizationItemById);
        foreach (var b in user.boosterInventory!.items!)
            Check("starting profile", b.id, c.GetBoosterContentById);

        Assert.Empty(missing);
    }

    /// <summary>
    /// Returns the same tuple shape as the craft branch, which lets both arms of the conditional
    /// above be taken apart by one declaration.
    /// </summary>
    private static (string?, string?, string?, List<MoneyPair>?) Dissolve(DissolvePricesContent d) => (d.skillId, d.rarityId, d.granuleId, d.moneys);

    [Fact]
    public void Every_text_code_has_an_english_and_a_spanish_text()
    {
        var c = Content.Value;
        var codes = new List<string?>();
        // Goes depth first through public fields and list elements, collecting text codes;
        // properties are not visited. It keeps no record of nodes already seen, so the content has
        // to stay a tree: a cycle would recurse until the stack overflows.
        void Walk(object? node)
        {
            switch (node)
            {
                // This case must come before the IEnumerable one, because a string is itself a
                // sequence of characters. Value types end the descent too, so a code has to sit in
                // a class to be found.
                case null or string or ValueType:
                    return;
                case System.Collections.IEnumerable list:
                    foreach (var item in list)
                        Walk(item);
                    return;
            }

            foreach (var field in node.GetType().GetFields())
            {
                var value = field.GetValue(node);
                // Any string field whose name ends in Code is taken for a text code, so a new
                // field of that kind is covered by its name alone. The user profile is not
                // entered, which keeps its fields out of the list.
                if (field.Name.EndsWith("Code", StringComparison.Ordinal) && field.FieldType == typeof(string))
                    codes.Add((string?)value);
                else if (field.FieldType != typeof(UserModelPatch))
                    Walk(value);
            }
        }

        Walk(c);
        // popUpText holds a text code too, but its name does not end in Code, so Walk passes it
        // by.
        codes.AddRange(c.Notifications!.Select(n => n.popUpText));

        // Without this the test would pass on an empty list, for example if the naming rule
        // stopped matching any field.
        Assert.NotEmpty(codes);
        // The pattern fails for a missing record, a null text and an empty text alike, so a code
        // translated into only one language is listed as well.
        var untranslated = codes.Where(code => c.GetLocalizationById(code) is not { english.Length: > 0, spanish.Length: > 0 }).ToList();
        Assert.Empty(untranslated);
    }

    /// <summary>
    /// Walk sees only codes stored in the content, so keys that the interface asks for have to be
    /// listed here, and a new one is unchecked until it is added. Some keys are whole English
    /// sentences and must match the stored key to the character, line breaks included. The window
    /// constants are used directly, so a changed constant is tested with its new value.
    /// </summary>
    [Theory]
    [InlineData("localization_test_item")]
    [InlineData("unknown_gesture_type")]
    [InlineData("tutorial_hints_00")]
    [InlineData("tutorial_hints_08")]
    [InlineData("tutorial_hints_counter")]
    [InlineData("game_combo")]
    [InlineData("not_enough_stamina_description")]
    [InlineData("Not enough funds")]
    [InlineData("Stamina is full. No need for recovery.")]
    [InlineData("You will get only {0}% money back.")]
    [InlineData("UI_loading")]
    [InlineData("UI_hardware_check")]
    [InlineData("UI_accel_check")]
    [InlineData("UI_gyro_check")]
    [InlineData("UI_true")]
    [InlineData("UI_false")]
    [InlineData("UI_button_ok")]
    [InlineData("UI_button_reward")]
    [InlineData("UI_soon_00")]
    [InlineData("UI_booster_inventory_title")]
    [InlineData("UI_booster_inventory_desc")]
    [InlineData("UI_stats_reset_descr")]
    [InlineData("UI_stats_unable_upgrade")]
    [InlineData("UI_stats_unable_degree")]
    [InlineData("UI_skills_next_lvl_price")]
    [InlineData("UI_settings_delete_title")]
    [InlineData("UI_shop_error_title")]
    [InlineData("UI_shop_error_desc")]
    [InlineData("Unable to upgrade skill")]
    [InlineData("Unable to degrade skill")]
    [InlineData("Upgrade stats?")]
    [InlineData("Reset stats?")]
    [InlineData("Unable to upgrade skills. Reasons:\n- No skills selected\n- Not enough money\n- Maximum level reached")]
    [InlineData("loading_inf_00")]
    [InlineData("loading_inf_bundles")]
    [InlineData("loading_inf_sounds")]
    [InlineData(UI.Windows.BattlePassGuideWindow.TitleKey)]
    [InlineData(UI.Windows.BattlePassGuideWindow.DescriptionKey)]
    [InlineData(UI.Windows.BattlePassGuideWindow.PlayKey)]
    [InlineData(UI.Windows.BattlePassRewardWindow.TitleKey)]
    [InlineData(UI.Windows.BattlePassRewardWindow.ClaimKey)]
    [InlineData(UI.Windows.BattlePassUnlockWindow.TitleKey)]
    [InlineData(UI.Windows.BattlePassUnlockWindow.DescriptionKey)]
    [InlineData(UI.Windows.BattlePassUnlockWindow.UnlockKey)]
    public void Interface_texts_asked_for_by_key_exist_in_both_languages(string key)
    {
        // A missing record leaves text null, and ?. then turns it into the same failure as an
        // empty text, with the key in the message.
        var text = Content.Value.GetLocalizationById(key);

        Assert.False(string.IsNullOrEmpty(text?.english), $"{key} has no English text");
        Assert.False(string.IsNullOrEmpty(text?.spanish), $"{key} has no Spanish text");
    }

    [Fact]
    public void Levels_are_playable_and_together_use_every_gesture()
    {
        var c = Content.Value;

        foreach (var level in c.Levels!)
        {
            var beats = level.gestures!.Select(g => g.beatIndex).ToList();
            Assert.True(beats.Count > 0, $"{level.id} has no gestures");
            // A second distinct type also means at least two gestures, so the spacing check below
            // has at least one pair to compare.
            Assert.True(level.gestures!.Select(g => g.type).Distinct().Count() > 1, $"{level.id} repeats a single gesture");
            // Comparing the beats with their sorted copy proves they never go down. Equal
            // neighbours pass here and are rejected by the next check.
            Assert.Equal(beats.Order(), beats);
            // Zip pairs each beat with the one after it. Beats 1, 2 and 3.5 give gaps of 1 and 1.5
            // and pass; beats 2 and 2.5 would fail.
            Assert.All(beats.Zip(beats.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 1f, $"{level.id}: beats {pair.First} and {pair.Second} are too close"));
            var track = c.GetTrackContentById(level.trackId)!;
            Assert.True(track.durationSec > 0, $"{track.id} has no duration");
        }

        // GetValues returns the enum in ascending order, so the sorted side has to hold every
        // gesture. Distinct is needed here because levels repeat gestures. The next two checks
        // leave it out, so a gesture described twice, or given two tutorial lines, fails.
        Assert.Equal(Enum.GetValues<GestureType>(), c.Levels!.SelectMany(l => l.gestures!).Select(g => g.type).Distinct().Order());
        Assert.Equal(Enum.GetValues<GestureType>(), c.Gestures!.Select(g => g.id).Order());
        Assert.Equal(Enum.GetValues<GestureType>(), c.TutorialSettings!.tutorialGestureLines!.Select(l => l.gestureId).Order());
        // Levels set in the tutorial scene do not count towards the twelve.
        Assert.True(c.Levels!.Count(l => l.sceneName != "Street_Night_tutorial") >= 12);
        Assert.Equal(3, c.Levels!.Select(l => l.difficultyId).Distinct().Count());
        Assert.True(c.Tracks!.Count >= 3);
    }

    [Fact]
    public void Every_impact_and_booster_type_is_present()
    {
        var c = Content.Value;

        // Many impacts or boosters may share a type, hence Distinct. Rarities are compared without
        // it, so each must have exactly one record.
        Assert.Equal(Enum.GetValues<ImpactType>(), c.GameImpacts!.Select(i => i.ImpactType).Distinct().Order());
        Assert.Equal(Enum.GetValues<BoosterType>(), c.BoosterItems!.Select(b => b.boosterType).Distinct().Order());
        Assert.Equal(Enum.GetValues<RarityType>(), c.Rarities!.Select(r => r.id).Order());
    }

    [Fact]
    public void The_event_is_a_first_run_of_days_that_has_begun_and_the_tutorial_data_is_consistent()
    {
        var c = Content.Value;
        // Taken from the real clock, so the shipped start has to lie in the past whenever the test
        // runs. The finish is not compared with it: a first run that has already ended still
        // passes.
        var now = DateTimeOffset.UtcNow.UtcDateTime;

        // The shipped record is the event's first run; the backend brings it round again every run's length.
        var shipped = Assert.Single(c.Events!);
        Assert.True(shipped.startTime <= now);
        // Both ends are allowed. A finish before the start gives a negative length and fails as
        // well.
        Assert.InRange((shipped.finishTime - shipped.startTime).TotalDays, 1, 31);
        Assert.NotNull(c.GetComboByIndex(c.Settings!.comboModifierClampIndex));
        // A level's gesture sets must add up to its gesture count: sets of 2 and 3 need a level
        // with exactly 5. Editing the gestures of a tutorial level therefore means editing its
        // groups too.
        foreach (var level in c.TutorialSettings!.levels!)
            Assert.Equal(c.GetLevelContentById(level.levelId)!.gestures!.Count, c.GetTutorialLevelGesturesSets(level.levelId)!.Sum());
        Assert.Equal(c.Avatars!.Count, c.GetTutorialSelections().Count);
        // An equipped item that the profile does not own is left out of a selection, so the counts
        // differ if the default user wears something missing from its available items.
        Assert.Equal(c.DefaultUser!.customization!.equippedItemIds!.Count, c.GetTutorialSelections()[0].Items.Count());
        Assert.NotEmpty(c.GetShopItemsFromCategory(ShopCategoryType.Boosters));
        Assert.NotEmpty(c.GetShopPacksFromCategory(ShopCategoryType.Customization));
    }

    [Fact]
    public void Tutorial_quests_dress_each_hub_place_once_and_newbie_levels_match_the_tutorial_levels()
    {
        var c = Content.Value;
        var tutorial = c.TutorialSettings!;
        // Targets listed here are off limits to quests; the set holds their ids for the check
        // below.
        var controlled = c.Settings!.developerControlledHubCustomizationTargets!.Select(t => t.id).ToHashSet();

        // Only the number of levels is compared, not which levels they are.
        Assert.Equal(tutorial.levels!.Count, tutorial.levelsForNewbieEvent!.Count);
        foreach (var quest in tutorial.quests!)
        {
            // An id that is no hub item becomes a null target instead of throwing, so the check
            // below can report it with the quest's title.
            var targets = quest.customizations!.Select(i => c.GetHubCustomizationItemById(i.itemId)?.targetId).ToList();
            Assert.NotEmpty(targets);
            Assert.All(targets, t => Assert.True(t != null && !controlled.Contains(t), $"{quest.titleCode} places {t ?? "a non-hub item"}"));
            // Two items on one target shorten the distinct list: targets a, b, a would give 3
            // against 2.
            Assert.Equal(targets.Count, targets.Distinct().Count());
        }
    }

    [Fact]
    public void A_craftable_pin_raises_the_stamina_maximum()
    {
        var c = Content.Value;

        // Exactly one pin may have this effect; a second one would fail here even if it were valid
        // in itself.
        var pin = Assert.Single(c.Pins!, p => p.effectType == Effect.StaminaMaxAmount);
        Assert.True(pin.staminaMaxAmount > 0);
        // Compares references, so another pin with the same rarity and skill that was returned in
        // its place would fail.
        Assert.Same(pin, c.GetPinContentByRarityAndSkillId(pin.rarityId, pin.skillId));
        Assert.NotNull(c.GetCraftPriceBySkillAndRarityId(pin.skillId, pin.rarityId));
        // Only the presence of the preset file is checked; it is not opened.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "bundles", "pack_0", pin.preset + ".json")), $"{pin.preset} has no preset");
    }

    [Fact]
    public void The_battle_pass_tiers_ascend_and_the_unlock_window_shows_no_more_rewards_than_the_season_lists()
    {
        var pass = Content.Value.BattlePassSettings!;
        var thresholds = pass.rewards!.Select(r => r.pointsAmount).ToList();

        Assert.NotEmpty(thresholds);
        // The comparison is strict, so two tiers at the same threshold fail too: 10, 20, 20 breaks
        // on its last pair.
        Assert.All(thresholds.Zip(thresholds.Skip(1)), pair => Assert.True(pair.First < pair.Second, $"the tier of {pair.Second} follows {pair.First}"));
        // The season must list at least as many rewards as the window has anchors, so shortening
        // unlockRewards below that number fails.
        Assert.InRange(UI.Windows.BattlePassUnlockWindow.RewardAnchorCount, 1, pass.unlockRewards!.Count);
        Assert.NotNull(Content.Value.GetShopItemById(pass.unlockPremiumShopItemId));
    }

    [Fact]
    public void The_shop_opens_on_the_Bank_selling_tokens_for_the_other_money_and_every_offer_re_rolls_itself()
    {
        var c = Content.Value;
        var tokens = c.Settings!.tokensMoneyId;
        var map = c.GetShopMap();

        // Relies on the order in which the map yields its keys: the category that comes first must
        // be the Bank.
        Assert.Equal(ShopCategoryType.Bank, map.Keys.First());
        Assert.All(map[ShopCategoryType.Bank].Select(id => c.GetShopItemById(id)!), item =>
        {
            Assert.NotEqual(tokens, item.soft_moneyId);
            // The tuple compares type and money together, so each impact of a Bank item has to pay
            // out tokens. With the check above, tokens are never sold for tokens.
            Assert.All(item.impacts!, i => Assert.Equal((ImpactType.Money, tokens), (c.GetImpactById(i.impactId)!.ImpactType, c.GetImpactById(i.impactId)!.money_moneyId)));
        });
        // Items with several impacts are listed as packs instead, so looking at the first impact
        // is enough.
        Assert.Contains(c.GetShopItemsFromCategory(ShopCategoryType.Customization),
            id => c.GetImpactById(c.GetShopItemById(id)!.impacts![0].impactId)!.ImpactType == ImpactType.HubCustomization);
        Assert.Contains(c.ShopOffers!.GroupBy(o => o.categoryId), g => g.Count() >= 2);
        foreach (var offer in c.ShopOffers!)
        {
            // Single throws unless the re-roll item has exactly one OfferReRoll impact; impacts of
            // other types may stand beside it. That impact must name the offer it was reached
            // from, or buying it would re-roll a different one.
            var reRoll = c.GetShopItemById(offer.reRollShopItemId)!.impacts!.Select(i => c.GetImpactById(i.impactId)!).Single(i => i.ImpactType == ImpactType.OfferReRoll);
            Assert.Equal(offer.id, reRoll.offerReRoll_offerId);
            Assert.NotNull(c.GetShopCategoryByType(offer.categoryId));
        }
        // Items excluded from the shop are skipped, so they may lack a preset file.
        Assert.All(c.ShopItems!.Where(i => !i.isExcludedFromShop), item =>
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "bundles", "pack_0", item.preset + ".json")), $"{item.preset} has no preset"));
    }
}
