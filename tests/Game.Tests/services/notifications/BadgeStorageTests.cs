/*
 * Checks how badge state is kept in preferences: when it is written, how it is read back, and what
 * happens to damaged data. The stored value is base64 over UTF-8 JSON, a map from model name to a
 * string that itself holds JSON. Tests put a value into the fixture's preferences before Boot,
 * which loads it, then push Pause to make the controller write. A second Boot on the same fixture
 * plays the part of a restart. The last tests cover the MD5 helper on its own.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Tests.Data.Network;
using UserServices.GameNotifications;

namespace Tests.Services.Notifications;

public class BadgeStorageTests
{
    /// <summary>
    /// Listed in the order in which the fixture registers its handlers, because the tests compare
    /// the stored names as a sequence. A new kind has to be added at the matching place.
    /// </summary>
    private static readonly string[] Keys =
    [
        "MoneyNotificationModel", "BoosterNotificationModel", "BoosterItemNotificationModel", "CustomizationNotificationModel",
        "HubNotificationModel", "StatsNotificationModel", "EventGoalNotificationModel", "EventNotificationModel", "PvpNotificationModel",
    ];

    private static string Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Undoes the layers in reverse: base64 to bytes, bytes to UTF-8 text, text to a JSON object.
    /// It throws on anything else, so a test also fails if the controller wrote an unreadable
    /// value.
    /// </summary>
    private static JObject Stored(InMemoryPreferences preferences) =>
        JObject.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(preferences.GetString(LocalGameNotificationStorage.StorageKey))));

    /// <summary>
    /// Nothing was dropped here, yet the first pause writes, because the preferences held no stored
    /// state at Boot.
    /// </summary>
    [Fact]
    public void A_first_pause_stores_all_nine_kinds_as_escaped_model_texts_in_base64()
    {
        using var badges = new BadgeFixture().Boot();

        badges.Pause.OnNext(true);

        var stored = Stored(badges.Preferences);
        Assert.Equal(Keys, stored.Properties().Select(p => p.Name));
        // Each model has to be an escaped string and not a nested object; a nested one counts as
        // damage when loading.
        Assert.All(stored.Properties(), p => Assert.Equal(Newtonsoft.Json.Linq.JTokenType.String, p.Value.Type));
        Assert.Equal("{\"isSeen\":false}", (string?)stored["PvpNotificationModel"]);
        Assert.Equal("{\"watchedMoneys\":[]}", (string?)stored["MoneyNotificationModel"]);
        Assert.Equal(1, badges.Preferences.Saves);
    }

    [Fact]
    public void A_pause_with_nothing_changed_since_load_writes_nothing_and_once_changed_every_pause_and_resume_writes()
    {
        using var badges = new BadgeFixture().Boot();
        // The first pause stores a complete state and the second Boot loads it, so the controller
        // starts with nothing left to write.
        badges.Pause.OnNext(true);
        badges.Boot();
        var saves = badges.Preferences.Saves;

        badges.Pause.OnNext(true);
        badges.Pause.OnNext(false);
        Assert.Equal(saves, badges.Preferences.Saves);

        badges.Handler<PvpNotificationHandler>().DropNotification(R3.Unit.Default);
        badges.Pause.OnNext(true);
        badges.Pause.OnNext(false);
        badges.Pause.OnNext(true);
        // One drop leads to three writes, for pause, resume and pause. Writing does not reset the
        // changed state, and both values of the stream trigger it.
        Assert.Equal(saves + 3, badges.Preferences.Saves);
        Assert.Equal("{\"isSeen\":true}", (string?)Stored(badges.Preferences)["PvpNotificationModel"]);
    }

    [Fact]
    public void A_restart_restores_each_kind_and_keeps_entries_no_kind_owns()
    {
        using var badges = new BadgeFixture();
        // The inner quotes are escaped because the entry is a string containing JSON. No handler
        // owns "LegacyModel", so it can survive only if the storage carries unknown entries along.
        badges.Preferences.SetString(LocalGameNotificationStorage.StorageKey, Encode("{\"LegacyModel\":\"{\\\"x\\\":1}\"}"));
        badges.Boot();
        badges.Handler<PvpNotificationHandler>().DropNotification(R3.Unit.Default);
        badges.Handler<MoneyGameNotificationHandler>().DropNotification(new MoneyNotificationParameter("tokens"));
        badges.Pause.OnNext(true);

        // Builds new handlers from the saved text, so the answers below cannot come from objects
        // that were still in memory.
        badges.Boot();

        Assert.False(badges.Handler<PvpNotificationHandler>().HasNotification(R3.Unit.Default));
        Assert.False(badges.Handler<MoneyGameNotificationHandler>().HasNotification(new MoneyNotificationParameter("tokens")));
        Assert.True(badges.Handler<MoneyGameNotificationHandler>().HasNotification(new MoneyNotificationParameter("gems")));
        // Checked after a pause has rewritten the value, which shows that saving keeps the foreign
        // entry with its content unchanged.
        Assert.Equal("{\"x\":1}", (string?)Stored(badges.Preferences)["LegacyModel"]);
    }

    /// <summary>
    /// Each value fails at a later stage than the one before: base64, UTF-8 (0xC3 needs a
    /// continuation byte, which 0x28 is not), JSON syntax, an array where a map is expected, and
    /// finally a map with an object as member. The last one says isSeen is true, so a lit pvp badge
    /// proves that it was not used.
    /// </summary>
    public static TheoryData<string> DamagedValues => new()
    {
        "not base64 at all %%",
        Convert.ToBase64String([0xC3, 0x28]), // not UTF-8
        Encode("{\"PvpNotificationModel\":"), // cut short
        Encode("[\"PvpNotificationModel\"]"),
        Encode("{\"PvpNotificationModel\":{\"isSeen\":true}}"), // a member that is not a string
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_stored_value_gives_every_kind_its_default_and_the_next_pause_replaces_it(string stored)
    {
        using var badges = new BadgeFixture();
        badges.Preferences.SetString(LocalGameNotificationStorage.StorageKey, stored);
        badges.Boot();

        Assert.True(badges.Handler<PvpNotificationHandler>().HasNotification(R3.Unit.Default));
        // No badge was dropped, so this write happens because the load failed; a damaged value is
        // not left in place until something changes.
        badges.Pause.OnNext(true);
        Assert.Equal(Keys, Stored(badges.Preferences).Properties().Select(p => p.Name));
    }

    /// <summary>
    /// Here the outer map is sound and only one entry is bad. The event entry beside it says seen,
    /// so its dark badge proves that it was loaded while pvp fell back to unseen.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"isSeen\":null}")]
    [InlineData("{\"isSeen\":\"maybe\"}")]
    public void An_unreadable_model_entry_gives_that_kind_its_default_only(string pvpEntry)
    {
        using var badges = new BadgeFixture();
        var map = new JObject { ["PvpNotificationModel"] = pvpEntry, ["EventNotificationModel"] = "{\"isNotificationSeen\":true}" };
        badges.Preferences.SetString(LocalGameNotificationStorage.StorageKey, Encode(map.ToString(Newtonsoft.Json.Formatting.None)));
        badges.Boot();

        Assert.True(badges.Handler<PvpNotificationHandler>().HasNotification(R3.Unit.Default));
        Assert.False(badges.Handler<EventNotificationHandler>().HasNotification(default));
    }

    [Fact]
    public void A_stored_json_null_leaves_the_map_empty_and_a_list_holding_nulls_reads_without_them()
    {
        using var badges = new BadgeFixture();
        // Valid JSON, but not a map. Loading must treat it like an empty one and not fail.
        badges.Preferences.SetString(LocalGameNotificationStorage.StorageKey, Encode("null"));
        badges.Boot();
        Assert.True(badges.Handler<PvpNotificationHandler>().HasNotification(R3.Unit.Default));

        // The good record sits between a null element and one with a null id. A dark shirt shows
        // that it was still read, and a lit boots badge shows that the nulls do not match other
        // ids.
        var map = new JObject { ["CustomizationNotificationModel"] = "{\"Customizations\":[null,{\"Id\":\"shirt\"},{\"Id\":null}]}" };
        badges.Preferences.SetString(LocalGameNotificationStorage.StorageKey, Encode(map.ToString(Newtonsoft.Json.Formatting.None)));
        badges.Boot();
        var items = badges.Handler<CustomizationItemNotificationHandler>();
        Assert.False(items.HasNotification(new CustomizationNotificationParameter("shirt")));
        Assert.True(items.HasNotification(new CustomizationNotificationParameter("boots")));
    }

    /// <summary>
    /// Clearing is a static call on the preferences, so it needs no controller. The key has to be
    /// gone, not merely set to an empty map.
    /// </summary>
    [Fact]
    public void Clearing_forgets_the_stored_state()
    {
        var preferences = new InMemoryPreferences();
        preferences.SetString(LocalGameNotificationStorage.StorageKey, Encode("{}"));

        LocalGameNotificationStorage.ClearNotifications(preferences);

        Assert.False(preferences.HasKey(LocalGameNotificationStorage.StorageKey));
    }

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    public void A_digest_is_upper_case_hex_md5(string text, string hex) =>
        Assert.Equal(hex, MD5Generator.ComputeHash(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Pairs that a careless digest would mix up. "ab=c" and "a=bc" give the same text once key and
    /// value are joined, the second row differs only in order, the third has one pair with an empty
    /// value against no pair at all, and the fourth would collide if accents were lost in encoding.
    /// </summary>
    [Theory]
    [InlineData("ab=c", "a=bc")]
    [InlineData("a=b;c=d", "c=d;a=b")]
    [InlineData("a=", "")]
    [InlineData("\u00e9=x", "e=x")]
    public void Different_ordered_pair_lists_never_share_a_digest(string left, string right)
    {
        Assert.NotEqual(Digest(left), Digest(right));
        // Both calls build their own list, so equal digests show that the content counts and not
        // the list object.
        Assert.Equal(Digest(left), Digest(left));
    }

    [Fact]
    public void An_object_without_a_byte_form_has_an_empty_digest() => Assert.Equal("", MD5Generator.GenerateHash(42));

    /// <summary>
    /// Turns "a=b;c=d" into an ordered list of pairs. "a=" gives an empty value, and an empty text
    /// gives no pairs because empty pieces are removed; a piece without "=" would throw at kv[1].
    /// </summary>
    private static string Digest(string pairs) =>
        MD5Generator.GenerateHash(pairs.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .Select(kv => KeyValuePair.Create(kv[0], kv[1]))
            .ToList());
}
