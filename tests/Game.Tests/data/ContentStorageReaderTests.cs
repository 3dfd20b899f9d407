/*
 * Checks how pairs of collection id and JSON text become a typed ContentStorage, and how its
 * lookups behave afterwards. Tests of the whole reader go through Read, while the relation tests
 * call FixIdToken on a parsed tree, because it changes that tree in place. Tests that look at
 * logging create a LogRecorder before reading, since it hears only lines written after it
 * subscribes.
 */
using Newtonsoft.Json.Linq;
using UserContent;

namespace Tests.Data;

public class ContentStorageReaderTests
{
    private static ContentStorage Read(params (string Collection, string Data)[] collections) =>
        ContentStorageReader.ReadCollections(collections.Select(c => KeyValuePair.Create(c.Collection, c.Data)));

    [Fact]
    public void Missing_null_and_unknown_members_keep_the_defaults()
    {
        using var log = new LogRecorder();

        // Three kinds of missing value meet here: a null for an int, a member the type does not
        // know (colour) and a member the JSON lacks (trackId). The fields keep 0 and null, and
        // none of the three may log a warning.
        var content = Read(("Levels", """[{"id":"l1","missesPerOneHp":null,"staminaRequiredAmount":3,"colour":"red"}]"""));

        var level = Assert.Single(content.Levels!);
        Assert.Equal(("l1", 0, 3, (string?)null), (level.id, level.missesPerOneHp, level.staminaRequiredAmount, level.trackId));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_unreadable_value_is_logged_and_skipped_while_the_rest_is_read()
    {
        using var log = new LogRecorder();

        var content = Read(("Levels", """[{"id":"l1","missesPerOneHp":"many","staminaRequiredAmount":3}]"""), ("Tracks", """[{"id":"t1"}]"""));

        var level = Assert.Single(content.Levels!);
        Assert.Equal((0, 3), (level.missesPerOneHp, level.staminaRequiredAmount));
        Assert.Equal("t1", content.Tracks![0].id);
        // Only the prefix and the member name are matched, so the message may be reworded as long
        // as it tells which value was dropped.
        Assert.Contains(log.Lines, l => l.StartsWith("[ContentStorageReader] Unable to read", StringComparison.Ordinal) && l.Contains("missesPerOneHp", StringComparison.Ordinal));
    }

    /// <summary>
    /// 1772359200000 is 10:00 UTC on that day. Text without a zone must give it whatever zone the
    /// machine runs in, 12:00 at +02:00 is the same instant, and the .250 fraction adds 250 ms.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T10:00:00", 1772359200000)]
    [InlineData("2026-03-01T10:00:00Z", 1772359200000)]
    [InlineData("2026-03-01T12:00:00+02:00", 1772359200000)]
    [InlineData("2026-03-01T10:00:00.250", 1772359200250)]
    public void Times_without_a_zone_read_as_utc(string text, long unixMs)
    {
        var content = Read(("Events", $$"""[{"startTime":"{{text}}"}]"""));

        Assert.Equal(unixMs, ContentStorageExtensions.ToUnixMs(content.Events![0].startTime));
    }

    [Fact]
    public void Millisecond_durations_hold_more_than_a_32_bit_number()
    {
        // Both numbers exceed the int maximum of 2,147,483,647, so an int field could not hold
        // them. Settings is read from a single object, not from an array like Levels.
        var content = Read(("Settings", """{"reviewAttemptPeriodMs":5000000000,"staminaRefillPeriodMs":3000000000}"""));

        Assert.Equal(5_000_000_000L, content.Settings!.reviewAttemptPeriodMs);
        Assert.Equal(3_000_000_000L, content.Settings.staminaRefillPeriodMs);
    }

    [Fact]
    public void The_starting_profile_comes_from_the_raw_member_unflattened()
    {
        var content = Read(("DefaultUser", """{"raw":{"name":"new","moneys":{"moneys":[{"id":{"key":"tokens","collection":"Moneys"},"amount":5}]}}}"""));
        var document = new JObject();
        // Without a raw member the entry is still added, as a JSON null; nothing falls back to
        // data.
        ContentStorageReader.AddCollection(document, "DefaultUser", """{"data":{"id":1}}""");

        Assert.Equal("new", content.DefaultUser!.name);
        Assert.Equal(JTokenType.Null, document["DefaultUser"]!.Type);
    }

    [Fact]
    public void Relation_objects_become_their_keys_one_level_into_arrays()
    {
        // trackId becomes 7 and the type inside a gestures element becomes 3. The object named
        // only stays, having a key but no collection. The tags element stays although it has both:
        // members of array elements are replaced, not the elements themselves.
        var data = JToken.Parse("""
            [{"trackId":{"key":7,"collection":"Tracks"},"only":{"key":1},"gestures":[{"type":{"key":3,"collection":"Gestures"}}],
              "tags":[{"key":"k","collection":"c"}]}]
            """);

        ContentStorageReader.FixIdToken(data);

        Assert.Equal(7, (int)data[0]!["trackId"]!);
        Assert.Equal(JTokenType.Object, data[0]!["only"]!.Type);
        Assert.Equal(3, (int)data[0]!["gestures"]![0]!["type"]!);
        Assert.Equal(JTokenType.Object, data[0]!["tags"]![0]!.Type);
    }

    [Fact]
    public void A_singletons_own_members_stay_while_deeper_relations_flatten()
    {
        // The root is an object here, so its direct member tokens is left whole, while money, a
        // member of a list element, becomes m.
        var data = JToken.Parse("""{"tokens":{"key":"t","collection":"Moneys"},"list":[{"money":{"key":"m","collection":"Moneys"}}]}""");

        ContentStorageReader.FixIdToken(data);

        Assert.Equal(JTokenType.Object, data["tokens"]!.Type);
        Assert.Equal("m", (string)data["list"]![0]!["money"]!);
    }

    [Fact]
    public void A_collection_id_in_another_letter_case_fills_its_field()
    {
        var content = Read(("levels", """[{"id":"l1"}]"""), ("Unknown", "[]"));

        Assert.Equal("l1", content.Levels![0].id);
        Assert.Null(content.Tracks);
    }

    [Fact]
    public void The_maps_are_built_once_in_content_order()
    {
        // Categories appear in the order of their first item, so 2 (Customization) precedes 1
        // (Boosters). s3 is left out by isExcludedFromShop, and h2 belongs to category 0, not to
        // Furniture.
        var content = Read(("ShopItems", """
            [{"id":"s1","categoryId":2},{"id":"s2","categoryId":1},{"id":"s3","categoryId":2,"isExcludedFromShop":true},{"id":"s4","categoryId":2}]
            """), ("HubCustomizationItems", """[{"id":"h1","categoryId":1},{"id":"h2","categoryId":0},{"id":"h3","categoryId":1}]"""));

        var shop = content.GetShopMap();
        var hub = content.GetHubCustomizationMap();

        Assert.Equal([ShopCategoryType.Customization, ShopCategoryType.Boosters], shop.Keys);
        Assert.Equal(["s1", "s4"], shop[ShopCategoryType.Customization]);
        Assert.Equal(["h1", "h3"], hub[HubCustomizationCategoryType.Furniture]);
        Assert.Same(shop, content.GetShopMap());
        Assert.Same(hub, content.GetHubCustomizationMap());
    }

    [Fact]
    public void A_test_device_is_found_only_in_a_non_empty_list()
    {
        var empty = Read(("Settings", """{"testDeviceIds":[]}"""));
        var listed = Read(("Settings", """{"testDeviceIds":[{"deviceId":"hw-1"}]}"""));

        // The device id is passed as a function so that an empty list can answer without calling
        // it; the throw proves this.
        Assert.False(empty.IsTestDeviceId(() => throw new InvalidOperationException("read without need")));
        Assert.True(listed.IsTestDeviceId(() => "hw-1"));
        Assert.False(listed.IsTestDeviceId(() => "HW-1"));
    }

    [Fact]
    public void Notification_data_is_new_on_every_call()
    {
        var settings = new SettingsContent { staminaNotificationId = 3, eventStartedNotificationTitleCode = "t" };

        Assert.NotSame(settings.GetStaminaNotificationData(), settings.GetStaminaNotificationData());
        Assert.Equal((3, "roadmap"), (settings.GetStaminaNotificationData().id, settings.GetStaminaNotificationData().payload));
        Assert.Equal(("t", "event_description"), (settings.GetEventStartedNotificationData().titleCode, settings.GetEventStartedNotificationData().payload));
        Assert.Equal("roadmap", settings.GetEventNotificationData().payload);
    }
}
