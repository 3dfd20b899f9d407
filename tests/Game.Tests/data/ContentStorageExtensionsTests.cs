/*
 * Exercises the lookups of ContentStorageExtensions on a small hand-made ContentStorage instead of
 * the shipped files, so an expected result can be traced to a record in Store. Store builds a new
 * object on each call, which lets a test add avatars or a default user to its own copy. Where a
 * lookup also reports a problem, a LogRecorder opened before the call captures the line for the
 * test to read.
 */
using Presets;
using UserContent;
using UserModels;
using UserServices.Content;

namespace Tests.Data;

public class ContentStorageExtensionsTests
{
    /// <summary>
    /// Several records are there to trip a careless lookup: two levels share an id, the combos are
    /// out of order, the two events touch at 2000, and one tutorial link points to a level that
    /// does not exist. Tests depend on these details, so changing a record here can alter the
    /// expected values further down.
    /// </summary>
    private static ContentStorage Store() => new()
    {
        Levels = [new LevelContent { id = "level_a", trackId = "first" }, new LevelContent { id = "level_a", trackId = "second" }, new LevelContent { id = "level_b" }],
        Rarities = [new RarityContent { id = RarityType.Common }, new RarityContent { id = RarityType.Epic, order = 3 }, new RarityContent { id = RarityType.Legendary, order = 4 }],
        Combos = [new ComboContent { id = "c3", order = 3 }, new ComboContent { id = "c0", order = 0 }, new ComboContent { id = "c1", order = 1 }, new ComboContent { id = "c2", order = 2 }],
        Events =
        [
            new EventSettingsContent { scoreThreshold = 1, startTime = At(1000), finishTime = At(2000) },
            new EventSettingsContent { scoreThreshold = 2, startTime = At(2000), finishTime = At(3000) },
        ],
        TutorialSettings = new TutorialSettingsContent
        {
            levels = [new LevelTutorialLinkData { levelId = "level_b", gesturesGroups = [new() { counter = 2 }, new() { counter = 3 }] }, new LevelTutorialLinkData { levelId = "gone" }],
            tutorialGestureLines = [new TutorialGestureLine { gestureId = GestureType.Right, lineIndex = 2 }],
        },
        ShopItems =
        [
            new ShopItemContent { id = "single", categoryId = ShopCategoryType.Boosters, impacts = [new ImpactData()] },
            new ShopItemContent { id = "pack", categoryId = ShopCategoryType.Boosters, impacts = [new ImpactData(), new ImpactData()] },
            new ShopItemContent { id = "reroll", categoryId = ShopCategoryType.Boosters, impacts = [new ImpactData()] },
            new ShopItemContent { id = "offered", categoryId = ShopCategoryType.Boosters, impacts = [new ImpactData()] },
        ],
        ShopOffers = [new ShopOfferContent { id = "o", reRollShopItemId = "reroll", shopItems = [new() { shopItemId = "offered" }] }],
        CraftSettings = new CraftSettingsContent
        {
            craftPrices = [new CraftPricesContent { skillId = "s", rarityId = "Rare", moneys = [new() { moneyId = "tokens", moneyAmount = 5 }, new() { moneyId = "dust", moneyAmount = 7 }] }],
            dissolvePrices = [new DissolvePricesContent { skillId = "s", rarityId = "Rare", moneys = [new() { moneyId = "dust", moneyAmount = 2 }] }],
        },
        Customizations =
        [
            new CustomizationContent { id = "shirt", categoryId = CustomizationCategoryType.Body },
            new CustomizationContent { id = "jeans", categoryId = CustomizationCategoryType.Legs },
            new CustomizationContent { id = "hoodie", categoryId = CustomizationCategoryType.Body },
            new CustomizationContent { id = "freckles", categoryId = CustomizationCategoryType.Skin },
        ],
    };

    /// <summary>
    /// Event times are stored as DateTime while GetEventByTime takes unix milliseconds; this lets
    /// Store use the same numbers as the test rows.
    /// </summary>
    private static DateTime At(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime;

    [Fact]
    public void The_first_record_with_an_exactly_equal_id_wins()
    {
        var content = Store();

        Assert.Equal("first", content.GetLevelContentById("level_a")!.trackId);
        Assert.Null(content.GetLevelContentById("Level_A"));
    }

    [Fact]
    public void An_absent_id_gives_nothing_in_every_finding_lookup()
    {
        var content = Store();
        // Nothing is set on this one, so its lookups also have to cope with collections that were
        // never filled in.
        var empty = new ContentStorage();

        // Some ids miss only narrowly: "rare" differs from the stored "Rare" by case alone, and
        // "gems" is asked of an entry that does exist. The array is built before the assertion
        // runs, so a lookup that throws also fails the test.
        Assert.All(new object?[]
        {
            content.GetLevelContentById("nope"), empty.GetLevelContentById("level_a"), empty.GetTrackContentById(null),
            empty.GetImpactById("x"), empty.GetBoosterContentByType(BoosterType.Alacrity), empty.GetGestureContentByType(GestureType.Jump),
            content.GetCraftPriceBySkillAndRarityId("s", "rare"), content.GetMoneyContentBySkillAndRarityId("t", "Rare"),
            content.GetMoneyContentBySkillRarityMoneyId("s", "Rare", "gems"), content.GetDissolveMoneyContentBySkillRarityMoneyId("s", "Common", "dust"),
            empty.GetEventByTime(1500), empty.GetFirstTutorialLevelContent(), empty.GetTutorialLevelGesturesSets("level_b"),
        }, Assert.Null);
    }

    [Theory]
    [InlineData("epic", RarityType.Epic)]
    [InlineData("Epic", RarityType.Epic)]
    [InlineData("4", RarityType.Epic)]
    [InlineData("LEGENDARY", RarityType.Legendary)]
    [InlineData("mythic", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_text_rarity_is_read_by_name_or_number(string? text, RarityType? expected)
    {
        // The text "4" must mean the enum's number, not the record's order: in Store it is
        // Legendary that has order 4, and Epic has 3. The ?. turns a rarity that was not found
        // into the null expected by the last rows.
        Assert.Equal(expected, Store().GetRarityContentById(text)?.id);
    }

    [Theory]
    [InlineData(-3, "c0")]
    [InlineData(0, "c0")]
    [InlineData(3, "c3")]
    [InlineData(4, "c3")]
    [InlineData(100, "c3")]
    public void A_combo_index_is_clamped_to_the_sorted_combos(int index, string expected)
    {
        // Store lists c3 first, so the index has to count along the order field and not along the
        // list. Four combos allow 0 to 3: -3 is raised to 0 and 100 is lowered to 3.
        Assert.Equal(expected, Store().GetComboByIndex(index)!.id);
    }

    [Fact]
    public void No_combos_logs_unable_to_and_gives_nothing()
    {
        using var log = new LogRecorder();

        // An empty list has no nearest combo to clamp to, so the lookup must return null instead
        // of indexing into it.
        Assert.Null(new ContentStorage { Combos = [] }.GetComboByIndex(1));

        // Only the start of the line is compared, so the rest of the message may change freely.
        Assert.Contains(log.Lines, l => l.StartsWith("[ContentStorageExtensions] Unable to", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(999, null)]
    [InlineData(1000, 1)]
    [InlineData(1999, 1)]
    [InlineData(2000, 2)]
    [InlineData(2999, 2)]
    [InlineData(3000, null)]
    public void The_running_event_includes_its_start_and_excludes_its_finish(long time, int? threshold)
    {
        // At 2000 the first event finishes and the second starts; leaving out the finish means
        // just one matches, the one with threshold 2. Before 1000 and from 3000 on no event runs,
        // and ?. gives null.
        Assert.Equal(threshold, Store().GetEventByTime(time)?.scoreThreshold);
    }

    [Fact]
    public void Tutorial_lookups_follow_the_road_map_list()
    {
        var content = Store();

        // The link to "gone" stays as a null entry instead of being dropped, so positions still
        // line up with the tutorial list.
        Assert.Equal(["level_b", null], content.GetTutorialLevels().Select(l => l?.id));
        Assert.Equal("level_b", content.GetFirstTutorialLevelContent()!.id);
        Assert.Equal([2, 3], content.GetTutorialLevelGesturesSets("level_b"));
        // level_a exists as a level but has no tutorial entry, so it has no gesture sets.
        Assert.Null(content.GetTutorialLevelGesturesSets("level_a"));
        Assert.Equal(2, content.GetGestureLineByType(GestureType.Right));
        // Left has no line record and falls back to 0, which a caller cannot tell from a stored 0.
        Assert.Equal(0, content.GetGestureLineByType(GestureType.Left));
    }

    [Fact]
    public void Shop_lists_leave_out_offer_items_and_split_by_impact_count()
    {
        var content = Store();

        // All four items are in this category. "reroll" and "offered" drop out because an offer
        // uses them; "single" has one impact and "pack" has two, which puts them in different
        // lists.
        Assert.Equal(["single"], content.GetShopItemsFromCategory(ShopCategoryType.Boosters));
        Assert.Equal(["pack"], content.GetShopPacksFromCategory(ShopCategoryType.Boosters));
        Assert.Empty(content.GetShopItemsFromCategory(ShopCategoryType.Customization));
    }

    [Fact]
    public void Price_lookups_pick_the_entry_then_the_money()
    {
        var content = Store();

        // Without a money id the first price of the entry is taken, here 5 tokens; naming dust
        // picks the 7. Dissolve prices are a separate list, so the same skill, rarity and money
        // give 2 there.
        Assert.Equal(5, content.GetMoneyContentBySkillAndRarityId("s", "Rare")!.moneyAmount);
        Assert.Equal(7, content.GetMoneyContentBySkillRarityMoneyId("s", "Rare", "dust")!.moneyAmount);
        Assert.Equal(2, content.GetDissolveMoneyContentBySkillRarityMoneyId("s", "Rare", "dust")!.moneyAmount);
    }

    [Fact]
    public void Default_selections_pair_each_equipped_item_with_its_colour()
    {
        var content = Store();
        // Store leaves Avatars and DefaultUser unset, so they are added here; one selection is
        // expected per avatar.
        content.Avatars = [new AvatarContent { id = "a1" }, new AvatarContent { id = "a2" }];
        content.DefaultUser = new UserModelPatch
        {
            customization = new UserCustomizationPatch { available = [new() { id = "shirt", colorId = "red" }, new() { id = "jeans", colorId = "blue" }], equippedItemIds = ["jeans", "shirt"] },
        };

        var selections = content.GetTutorialSelections();

        Assert.Equal(["a1", "a2"], selections.Select(s => s.AvatarId));
        // The items follow equippedItemIds, jeans first, not the order in which they are owned.
        // Checking the second selection shows that each avatar gets the same clothes. The cast
        // gives the tuples a nullable colour.
        Assert.Equal([("jeans", (string?)"blue"), ("shirt", "red")], selections[1].Items);
    }

    [Fact]
    public void An_equipped_item_the_starting_profile_does_not_own_logs_and_is_left_out()
    {
        var content = Store();
        content.DefaultUser = new UserModelPatch
        {
            customization = new UserCustomizationPatch { available = [new() { id = "shirt", colorId = "red" }], equippedItemIds = ["jeans", "shirt"] },
        };
        using var log = new LogRecorder();

        // ToList walks the items before the log is read, so a sequence that is evaluated lazily
        // has written its line by then.
        var items = ContentStorageExtensions.GetDefaultSelection("a1", content).Items.ToList();

        Assert.Equal([("shirt", (string?)"red")], items);
        Assert.Contains(log.Lines, l => l.StartsWith("[ContentStorageExtensions] Unable to", StringComparison.Ordinal));
    }

    [Fact]
    public void Overrides_replace_base_items_of_their_category()
    {
        var content = Store();

        Assert.Equal(["shirt", "jeans"], content.OverrideCustomization([], ["shirt", "jeans"]));
        // hoodie takes the place of shirt because both are Body, and jeans stays since no override
        // is in Legs. freckles is in Skin, a category no base item has, so it is not added.
        Assert.Equal(["hoodie", "jeans"], content.OverrideCustomization(["freckles", "hoodie"], ["shirt", "jeans"]));
    }

    [Fact]
    public void Ids_of_unknown_customizations_are_logged_and_left_out_of_overrides()
    {
        var content = Store();
        using var log = new LogRecorder();

        // One unknown id is among the overrides and one among the base items. Each is logged once,
        // which gives the count of 2 below, and the known item still comes through.
        Assert.Equal(["jeans"], content.OverrideCustomization(["ghost"], ["missing", "jeans"]));

        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("[ContentStorageExtensions] Unable to", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(CustomizationCategoryType.Skin, "CustomizationHead")]
    [InlineData(CustomizationCategoryType.Body, "CustomizationTop")]
    [InlineData(CustomizationCategoryType.Legs, "CustomizationBottom")]
    [InlineData("customization_category_cape", "CustomizationHead")]
    public void An_items_category_picks_the_avatar_trigger(string categoryId, string trigger)
    {
        var content = new ContentStorage { Customizations = [new CustomizationContent { id = "item", categoryId = categoryId }] };

        // A category without a trigger of its own falls back to CustomizationHead, the same
        // trigger that Skin uses.
        Assert.Equal(trigger, CustomizationCategoryType.GetTriggerByItemId("item", content));
    }
}
