/*
 * Checks how progress, settings and skin data are read from and written to a key-value store,
 * including what comes back for a missing or odd value. Context and Skin each give an in-memory
 * store to the object under test, so a test can plant a raw value and read a property, or set a
 * property and look at the raw key. The stamina test also sets a fake clock, which keeps its
 * countdown the same on each run.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Scenes;
using Tests.Data.Network;

namespace Tests.legacy;

public class StoredProgressTests
{
    private static (GameContext Context, InMemoryPreferences Store) Context()
    {
        var store = new InMemoryPreferences();
        var context = new SceneObject("hub").AddComponent<GameContext>();
        context.preferences = store;
        return (context, store);
    }

    /// <summary>
    /// With nothing stored the two flags differ: Vibration starts on, TutorCompleted off. A stored
    /// 2 or 5 reads as false, so these are not "nonzero means true" flags.
    /// </summary>
    [Theory]
    [InlineData("TutorCompleted", null, false)]
    [InlineData("TutorCompleted", 1, true)]
    [InlineData("TutorCompleted", 2, false)]
    [InlineData("Vibration", null, true)]
    [InlineData("Vibration", 0, false)]
    [InlineData("Vibration", 5, false)]
    public void A_stored_flag_is_true_only_when_it_is_exactly_one(string key, int? stored, bool expected)
    {
        var (context, store) = Context();
        if (stored is { } value)
            store.SetInt(key, value);

        var read = key == "Vibration" ? context.Vibration : context.TutorCompleted;

        Assert.Equal(expected, read);
    }

    [Fact]
    public void Numbers_default_and_round_trip_under_their_keys()
    {
        var (context, store) = Context();
        Assert.Equal((10, 10, 0, 0), (context.MusicVolume, context.SfxVolume, context.CurrentLevel, context.Tokens));

        context.CurrentSkin = 2;
        context.TutorStage = 3;
        context.FirstStatDistributed = true;

        Assert.Equal(2, store.GetInt("CurrentSkin"));
        Assert.Equal(3, store.GetInt("TutorStage"));
        Assert.Equal(1, store.GetInt("FirstStatDistributed"));
    }

    [Fact]
    public void Tokens_stored_as_a_float_by_the_other_prototype_read_as_absent()
    {
        var (context, store) = Context();
        store.SetFloat("Tokens", 12.5f);

        // The float sits under the same key but is not converted: the integer read falls back to 0
        // and does not give 12.
        Assert.Equal(0, context.Tokens);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("not a date", 0)]
    [InlineData("2026-12-28T10:00:00.0000000Z", 0)]
    [InlineData("2026-12-28T10:01:30.0000000Z", 89)]
    public void Stamina_time_counts_whole_seconds_to_the_stored_restore(string? stored, int expected)
    {
        var (context, store) = Context();
        // The clock stands half a second past ten. A restore 90 seconds after ten is 89.5 seconds
        // away and counts as 89; one at ten exactly has already passed and gives 0, as do missing
        // and unreadable text.
        context.clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 28, 10, 0, 0, 500, TimeSpan.Zero));
        if (stored != null)
            store.SetString("NextStaminaAutoRestore", stored);

        Assert.Equal(expected, context.StaminaTime);
    }

    [Fact]
    public void The_restore_time_is_stored_in_the_round_trip_form_and_reads_back()
    {
        var (context, store) = Context();
        var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

        context.NextStaminaAutoRestore = when;

        // The exact text matters because DateTime equality compares ticks and ignores the kind;
        // the trailing Z is what shows that the value was stored as UTC.
        Assert.Equal("2026-03-04T05:06:07.0000000Z", store.GetString("NextStaminaAutoRestore"));
        Assert.Equal(when, context.NextStaminaAutoRestore);
    }

    /// <summary>
    /// Hair has two defaults, 1 and then 3, so a test can tell the last from the first. Shoes and
    /// the Health stat have none, which covers the missing case.
    /// </summary>
    private static SkinConfig Skin(InMemoryPreferences store, bool isDefault = false) => new()
    {
        id = 4,
        isDefault = isDefault,
        preferences = store,
        defaultItems =
        [
            new DefaultCustomItem { type = CustomizationItem.Hair, id = 1 },
            new DefaultCustomItem { type = CustomizationItem.Hat, id = 6 },
            new DefaultCustomItem { type = CustomizationItem.Hair, id = 3 },
        ],
        defaultStats = [new DefaultStat { characterStat = CharacterStat.Earn, value = 2 }],
    };

    [Fact]
    public void A_skin_reads_its_stored_choice_or_the_last_default_of_that_kind()
    {
        var store = new InMemoryPreferences();
        var skin = Skin(store);

        Assert.Equal(3, skin.GetItemId(CustomizationItem.Hair));
        Assert.Equal(0, skin.GetItemId(CustomizationItem.Shoes));
        // Zero is a real choice for an item: once stored, it wins over the default of 3. The
        // fallback of -1 in the raw read below tells a stored 0 from a missing key.
        skin.SetItemId(CustomizationItem.Hair, 0);
        Assert.Equal(0, skin.GetItemId(CustomizationItem.Hair));
        Assert.Equal(0, store.GetInt("Customization_Skin_4_Hair", -1));
    }

    [Fact]
    public void A_stat_of_zero_takes_its_default_back_and_stores_it()
    {
        var store = new InMemoryPreferences();
        var skin = Skin(store);
        // Unlike an item, a stat set to 0 does not stay there if it has a default: the read gives
        // 2, and the store holds 2 afterwards. Health has no default, so it reads as 0.
        skin.SetCurrentStat(CharacterStat.Earn, 0);

        Assert.Equal(2, skin.GetCurrentStat(CharacterStat.Earn));
        Assert.Equal(2, store.GetInt("CharStat_4_1"));
        Assert.Equal(0, skin.GetCurrentStat(CharacterStat.Health));
        skin.SetCurrentStat(CharacterStat.Earn, 5);
        Assert.Equal(5, skin.GetCurrentStat(CharacterStat.Earn));
    }

    /// <summary>
    /// A default skin counts as bought even with a stored flag of 0. For other skins the flag must
    /// be 1, so a missing flag or a 2 means not bought.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(false, 1, true)]
    [InlineData(false, 2, false)]
    [InlineData(true, 0, true)]
    public void A_skin_is_bought_by_its_flag_or_by_being_a_default(bool isDefault, int? flag, bool bought)
    {
        var store = new InMemoryPreferences();
        if (flag is { } value)
            store.SetInt("isBought_4", value);

        Assert.Equal(bought, Skin(store, isDefault).isBought);
    }
}
