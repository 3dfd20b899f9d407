/*
 * Checks the rules by which badges light, go dark and announce changes, from single handlers up to
 * the composites for wardrobe, hub and play button. Most tests boot a BadgeFixture, change the
 * profile through its helpers, drop some badges and then ask HasNotification. Where the remembered
 * state matters, they also compare the JSON text from Dump. A drop is the act of marking a badge
 * as seen; some kinds record it, while the stats badge ignores it and follows the profile alone.
 */
using R3;
using Tests.Data.Network;
using UserContent;
using UserServices.GameNotifications;

namespace Tests.Services.Notifications;

public class BadgeRulesTests
{
    /// <summary>
    /// Handlers are looked up by their type. A missing kind is found out only when it is asked for,
    /// while a duplicate already fails in the controller's constructor, so neither case needs Init.
    /// </summary>
    [Fact]
    public void The_controller_refuses_an_unregistered_kind_and_a_kind_registered_twice()
    {
        using var badges = new BadgeFixture().Boot();
        var preferences = new InMemoryPreferences();

        var unregistered = Assert.Throws<KeyNotFoundException>(() =>
            new GameNotificationsController(badges.Pause, [new PvpNotificationHandler()], new LocalGameNotificationStorage(preferences))
                .GetHandler<MoneyGameNotificationHandler>());
        // The message has to name the missing type, so that a forgotten registration can be traced
        // from the error alone.
        Assert.Contains(nameof(MoneyGameNotificationHandler), unregistered.Message);
        Assert.Throws<ArgumentException>(() =>
            new GameNotificationsController(badges.Pause, [new PvpNotificationHandler(), new PvpNotificationHandler()], new LocalGameNotificationStorage(preferences)));
    }

    /// <summary>
    /// The handler is created on its own, without a controller to initialise it. Asking it must
    /// throw instead of answering from a default state.
    /// </summary>
    [Fact]
    public void A_badge_asked_before_the_controller_is_initialised_is_a_clear_error()
    {
        var handler = new PvpNotificationHandler();

        var error = Assert.Throws<InvalidOperationException>(() => handler.HasNotification(Unit.Default));
        Assert.Contains("badge controller", error.Message);
    }

    /// <summary>
    /// Listeners refresh on the change signal, so it is raised for a drop that has no effect on
    /// stats and for a second drop of an already seen pvp badge. Three drops therefore give three
    /// entries, in the order of the calls.
    /// </summary>
    [Fact]
    public void Each_drop_publishes_one_change_even_when_it_changes_nothing()
    {
        using var badges = new BadgeFixture().Boot();
        var stats = badges.Handler<StatsGameNotificationHandler>();
        var pvp = badges.Handler<PvpNotificationHandler>();
        var changes = new List<string>();
        using var a = stats.ObserveChanged().Subscribe(_ => changes.Add("stats"));
        using var b = pvp.ObserveChanged().Subscribe(_ => changes.Add("pvp"));

        stats.DropNotification(default);
        pvp.DropNotification(Unit.Default);
        pvp.DropNotification(Unit.Default);

        Assert.Equal(["stats", "pvp", "pvp"], changes);
    }

    [Fact]
    public void Each_kind_publishes_a_change_on_its_own_profile_signal_only()
    {
        // The watchers are attached after Boot, so changes published during start-up are not
        // counted.
        using var badges = new BadgeFixture().Boot();
        var changes = new List<string>();
        // Puts the subscriptions into the fixture's group, so they end with it, and logs the
        // handler's type name to show which stream fired.
        void Watch<T>(Observable<Unit> stream) => badges.Group.Add(stream.Subscribe(_ => changes.Add(typeof(T).Name)));
        Watch<MoneyGameNotificationHandler>(badges.Handler<MoneyGameNotificationHandler>().ObserveChanged());
        Watch<BoosterGameNotificationHandler>(badges.Handler<BoosterGameNotificationHandler>().ObserveChanged());
        Watch<CustomizationItemNotificationHandler>(badges.Handler<CustomizationItemNotificationHandler>().ObserveChanged());
        Watch<HubItemNotificationHandler>(badges.Handler<HubItemNotificationHandler>().ObserveChanged());
        Watch<PvpNotificationHandler>(badges.Handler<PvpNotificationHandler>().ObserveChanged());

        badges.SetTokens(5);
        badges.Own("shirt");
        badges.OwnHub("sofa");

        // The exact list also proves what stayed silent: subscribing emits nothing by itself,
        // neither the booster nor the pvp stream has fired so far, and each patch woke just one
        // watcher.
        Assert.Equal(["MoneyGameNotificationHandler", "CustomizationItemNotificationHandler", "HubItemNotificationHandler"], changes);
        badges.Hold(("booster_health", 1));
        Assert.Equal("BoosterGameNotificationHandler", changes[^1]);
    }

    /// <summary>
    /// Covers the kinds that store a list of seen ids. They are asked about ids the profile does
    /// not own, and an id without a record still counts as lit, so checking ownership is left to
    /// the composites.
    /// </summary>
    [Fact]
    public void Seen_item_kinds_light_until_dropped_and_a_drop_records_an_id_once()
    {
        using var badges = new BadgeFixture().Boot();
        var items = badges.Handler<CustomizationItemNotificationHandler>();
        var hub = badges.Handler<HubItemNotificationHandler>();
        var boosterItems = badges.Handler<BoosterItemGameNotificationHandler>();
        var money = badges.Handler<MoneyGameNotificationHandler>();

        // Dropped twice so that the Dump comparison below can show a single record for the id.
        items.DropNotification(new CustomizationNotificationParameter("shirt"));
        items.DropNotification(new CustomizationNotificationParameter("shirt"));
        hub.DropNotification(new HubNotificationParameter("sofa"));
        boosterItems.DropNotification(new BoosterItemNotificationParameter("booster_health"));
        money.DropNotification(new MoneyNotificationParameter("tokens"));
        money.DropNotification(new MoneyNotificationParameter("tokens"));

        // Ids are compared with regard to case: "Shirt" stays lit although "shirt" has been seen.
        Assert.Equal([false, true], new[] { "shirt", "Shirt" }.Select(id => items.HasNotification(new CustomizationNotificationParameter(id))));
        Assert.Equal([false, true], new[] { "sofa", "arch_gold" }.Select(id => hub.HasNotification(new HubNotificationParameter(id))));
        Assert.Equal([false, true], new[] { "booster_health", "booster_money" }.Select(id => boosterItems.HasNotification(new BoosterItemNotificationParameter(id))));
        Assert.Equal([false, true], new[] { "tokens", "gems" }.Select(id => money.HasNotification(new MoneyNotificationParameter(id))));
        // The exact text pins the stored format, including the property names, which saved
        // preferences depend on.
        Assert.Equal("{\"Customizations\":[{\"Id\":\"shirt\"}]}", items.Dump());
        Assert.Equal("{\"watchedMoneys\":[\"tokens\"]}", money.Dump());
    }

    // Recorded at 3 on the drop; the badge comes back only above 3.
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(0, false)] // the inventory no longer holds it
    public void A_booster_badge_relights_only_above_the_count_recorded_at_its_drop(int count, bool lit)
    {
        // Walks through three counts: 3 at the drop, then down to 1, then to the row's count. The
        // badge must compare the last count with the recorded 3, not with the 1 in between.
        using var badges = new BadgeFixture().Boot();
        var boosters = badges.Handler<BoosterGameNotificationHandler>();
        var health = new BoosterNotificationParameter("booster_health");
        badges.Hold(("booster_health", 3));
        Assert.True(boosters.HasNotification(health));
        boosters.DropNotification(health);

        // If the record followed the count down to 1, the row with 3 would light again, since 3 is
        // above 1; it is expected to stay dark.
        badges.Hold(("booster_health", 1));
        Assert.False(boosters.HasNotification(health));
        // Zero is expressed by an empty inventory, not by an entry with the amount 0.
        if (count > 0)
            badges.Hold(("booster_health", count));
        else
            badges.Hold();

        Assert.Equal(lit, boosters.HasNotification(health));
        // The record still says 3 in all four rows, so using boosters up or gaining more does not
        // rewrite it; only a drop set it.
        Assert.Equal("{\"Boosters\":[{\"BoosterId\":\"booster_health\",\"Amount\":3}]}", boosters.Dump());
    }

    /// <summary>
    /// With no recorded count to compare against, holding a single booster is enough to light the
    /// badge.
    /// </summary>
    [Fact]
    public void A_booster_never_dropped_is_lit_while_held_and_dark_when_not_held()
    {
        using var badges = new BadgeFixture().Boot();
        var boosters = badges.Handler<BoosterGameNotificationHandler>();

        Assert.False(boosters.HasNotification(new BoosterNotificationParameter("booster_health")));
        badges.Hold(("booster_health", 1));
        Assert.True(boosters.HasNotification(new BoosterNotificationParameter("booster_health")));
    }

    // Upgrading the energy skill from level 1 costs 10 tokens.
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_stats_badge_follows_whether_a_skill_can_be_raised_now_and_a_drop_leaves_it(int tokens, bool lit)
    {
        using var badges = new BadgeFixture().Boot();
        var stats = badges.Handler<StatsGameNotificationHandler>();
        // Replaces the first skill with a skill_earn whose next step is set at 50, out of reach
        // for both rows. The result then depends on the energy skill alone: 9 tokens are too few
        // and 10 are enough.
        badges.Services.Content.Skills![0] = ServiceFixture.Skill("skill_earn", (0, 1f), (50, 1.5f));
        badges.SetTokens(tokens);

        // The drop comes before the question, so the row with 10 tokens shows that marking this
        // badge as seen does not put it out.
        stats.DropNotification(default);

        Assert.Equal(lit, stats.HasNotification(default));
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void The_event_goal_badge_is_lit_while_a_goal_reward_can_be_claimed(int score, bool lit)
    {
        // The event is joined before Boot, so it is already in the profile when the event service
        // is initialised. The limit is inclusive: 99 of 100 is dark and 100 is lit.
        using var badges = new BadgeFixture();
        badges.JoinEvent(score, threshold: 100);
        badges.Boot();

        Assert.Equal(lit, badges.Handler<EventGoalGameNotificationHandler>().HasNotification(default));
    }

    /// <summary>
    /// Follows one cycle: the badge is dropped, an event ends and its result waits, then the result
    /// is dropped as the lobby would do after showing it. Only that last step lights the badge
    /// again.
    /// </summary>
    [Fact]
    public void The_event_badge_lights_again_each_time_the_lobby_has_shown_an_ended_events_results()
    {
        using var badges = new BadgeFixture().Boot();
        var handler = badges.Handler<EventNotificationHandler>();
        var changes = 0;
        using var watch = handler.ObserveChanged().Subscribe(_ => changes++);
        handler.DropNotification(default);
        Assert.False(handler.HasNotification(default));

        // The arrival of the result alone must leave the badge dark, which is why it is asked both
        // before and after DropEventResult.
        badges.EndEventWithResult();
        Assert.NotNull(badges.Events.EventResult.CurrentValue);
        Assert.False(handler.HasNotification(default));
        badges.Events.DropEventResult();

        Assert.True(handler.HasNotification(default));
        // One change belongs to the first drop, which leaves one for the whole ending of the
        // event.
        Assert.Equal(2, changes);
        // The stored flag is back to unseen, so the badge would still be lit after a save and a
        // restart.
        Assert.Equal("{\"isNotificationSeen\":false}", handler.Dump());
    }

    [Fact]
    public void Wardrobe_badges_light_by_category_and_tab_never_through_an_item_without_a_record_or_a_category_of_no_tab()
    {
        using var badges = new BadgeFixture().Boot();
        // Neither id can light a tab: "no_record" has no content entry and so no category, and
        // "freckles" is in Skin, which no tab contains. The Skin category itself is still lit.
        badges.Own("no_record", "freckles");

        Assert.False(badges.Category.HasNotification(CustomizationCategoryType.Body));
        Assert.True(badges.Category.HasNotification(CustomizationCategoryType.Skin));
        Assert.All(Enum.GetValues<CustomizationTab>(), tab => Assert.False(badges.Tab.HasNotification(tab)));
        Assert.False(badges.Wardrobe.HasNotification());

        // Adds one item for each of two tabs: boots count for the outfit side and curls for the
        // appearance side.
        badges.Own("no_record", "freckles", "boots", "curls");
        Assert.Equal(["boots"], badges.Category.GetCustomizationCategoryIds(CustomizationCategoryType.Shoes));
        // Sorts the tabs by their numeric value, so the expected list follows the enum and not the
        // order of declaration. The third tab has no owned item and stays dark.
        Assert.Equal([true, true, false], Enum.GetValues<CustomizationTab>().OrderBy(t => t).Select(badges.Tab.HasNotification));

        var items = badges.Handler<CustomizationItemNotificationHandler>();
        // Drops the two items one at a time: without curls the appearance tab goes dark while
        // boots keep the wardrobe lit, and without boots nothing is left to light it.
        items.DropNotification(new CustomizationNotificationParameter("curls"));
        Assert.False(badges.Tab.HasNotification(CustomizationTab.Appearance));
        Assert.True(badges.Wardrobe.HasNotification());
        items.DropNotification(new CustomizationNotificationParameter("boots"));
        Assert.False(badges.Wardrobe.HasNotification());
    }

    [Fact]
    public void Hub_badges_light_by_category_and_the_hub_button_while_any_category_is_lit()
    {
        using var badges = new BadgeFixture().Boot();
        // Only the sofa has a content record, so it lights Furniture, while the unknown id adds
        // nothing to any of the three categories asked.
        badges.OwnHub("sofa", "no_record");

        Assert.Equal([false, true, false], new[] { HubCustomizationCategoryType.Arch, HubCustomizationCategoryType.Furniture, HubCustomizationCategoryType.Gadgets }
            .Select(badges.HubCategory.HasNotification));
        Assert.Equal(["sofa"], badges.HubCategory.GetCustomizationCategoryIds(HubCustomizationCategoryType.Furniture));
        Assert.True(badges.Hub.HasNotification());

        // The composites are not dropped themselves; marking the single lit item as seen is what
        // turns the hub button off.
        badges.Handler<HubItemNotificationHandler>().DropNotification(new HubNotificationParameter("sofa"));
        Assert.False(badges.Hub.HasNotification());
    }

    [Fact]
    public void The_play_badge_follows_goal_stats_and_event_badges_and_booster_changes_only_refresh_it()
    {
        using var badges = new BadgeFixture().Boot();
        // Makes the play badge dark first: no tokens for an upgrade, the event badge seen, and no
        // event joined that could offer a goal reward.
        badges.SetTokens(0);
        badges.Handler<EventNotificationHandler>().DropNotification(default);
        var refreshes = 0;
        // Subscribed only after the set-up, so the count below covers the booster change alone.
        using var watch = badges.Play.ObserveChanged().Subscribe(_ => refreshes++);

        // The booster's own badge is lit but does not light the play badge; the play stream still
        // fires once, so listeners ask again.
        badges.Hold(("booster_health", 2));
        Assert.True(badges.Handler<BoosterGameNotificationHandler>().HasNotification(new BoosterNotificationParameter("booster_health")));
        Assert.False(badges.Play.HasNotification());
        Assert.Equal(1, refreshes);

        badges.SetTokens(10);
        Assert.True(badges.Play.HasNotification());
        // Takes the tokens away again, so the reached goal is the only remaining reason for the
        // last assertion to hold.
        badges.SetTokens(0);
        badges.JoinEvent(score: 100, threshold: 100);
        Assert.True(badges.Play.HasNotification());
    }
}
