/*
 * Checks that the badge views switch their widget on and off along with the handlers they are
 * bound to. A table of cases pairs each view with the action that puts its badge out, and one
 * theory runs through them by name. LitFixture prepares a profile in which the badges have a
 * reason to be lit. Further tests cover disposal, a view without a widget, and the booster view's
 * choice by skill.
 */
using Platform.UI;
using R3;
using UI;
using UserContent;
using UserServices.GameNotifications;

namespace Tests.Services.Notifications;

public class BadgeViewTests
{
    /// <summary>A view over the fixture, bound to a fresh badge, and the drop that puts it out.</summary>
    private sealed record Case(string Name, Func<BadgeFixture, Widget, IDisposable> Bind, Action<BadgeFixture> Drop);

    /// <summary>
    /// The four wardrobe views share one drop, since the item handler holds the seen state and the
    /// composites only derive from it; the hub views do likewise. The event goal has no drop that
    /// would put it out, so its case empties the profile's event list instead.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new Case("wardrobe", (f, b) => new CustomizationHandlerView(b).Init(new(f.Wardrobe)),
            f => f.Handler<CustomizationItemNotificationHandler>().DropNotification(new CustomizationNotificationParameter("shirt"))),
        new Case("wardrobe tab", (f, b) => new CustomizationTabHandlerView(b, CustomizationTab.Outfit).Init(new(f.Tab)),
            f => f.Handler<CustomizationItemNotificationHandler>().DropNotification(new CustomizationNotificationParameter("shirt"))),
        new Case("wardrobe category", (f, b) => new CustomizationCategoryHandlerView(b, CustomizationCategoryType.Body).Init(new(f.Category)),
            f => f.Handler<CustomizationItemNotificationHandler>().DropNotification(new CustomizationNotificationParameter("shirt"))),
        new Case("wardrobe item", (f, b) => new CustomizationItemNotificationView(b).Init(new(f.Controller, "shirt")),
            f => f.Handler<CustomizationItemNotificationHandler>().DropNotification(new CustomizationNotificationParameter("shirt"))),
        new Case("hub", (f, b) => new HubHandlerView(b).Init(new(f.Hub)),
            f => f.Handler<HubItemNotificationHandler>().DropNotification(new HubNotificationParameter("sofa"))),
        new Case("hub category", (f, b) => new HubCategoryHandlerView(b).Init(new(f.HubCategory, HubCustomizationCategoryType.Furniture)),
            f => f.Handler<HubItemNotificationHandler>().DropNotification(new HubNotificationParameter("sofa"))),
        new Case("hub item", (f, b) => new HubCustomizationHandlerView(b).Init(new(f.Controller, "sofa")),
            f => f.Handler<HubItemNotificationHandler>().DropNotification(new HubNotificationParameter("sofa"))),
        new Case("play", (f, b) => new PlayNotificationHandlerView(b).Init(new(f.Play)),
            f => f.Handler<EventNotificationHandler>().DropNotification(default)),
        new Case("pvp", (f, b) => new PvpNotificationHandlerView(b).Init(new(f.Handler<PvpNotificationHandler>())),
            f => f.Handler<PvpNotificationHandler>().DropNotification(Unit.Default)),
        new Case("token money", (f, b) => new MoneyGameNotificationView(b).Init(new(f.Controller, "tokens")),
            f => f.Handler<MoneyGameNotificationHandler>().DropNotification(new MoneyNotificationParameter("tokens"))),
        new Case("booster item", (f, b) => new BoosterItemGameNotificationView(b).Init(new(f.Controller, "booster_health")),
            f => f.Handler<BoosterItemGameNotificationHandler>().DropNotification(new BoosterItemNotificationParameter("booster_health"))),
        new Case("booster of a skill", (f, b) => new BoosterGameNotificationView(b).Init(new(f.Controller, "skill_energy", f.User, f.Content)),
            f => f.Handler<BoosterGameNotificationHandler>().DropNotification(new BoosterNotificationParameter("booster_health"))),
        new Case("event goal", (f, b) => new EventGoalNotificationView(b).Init(new(f.Controller)),
            f => f.Services.Apply(new UserModels.UserModelPatch { events = new UserModels.UserEventPatch { events = [] } })),
    ];

    /// <summary>
    /// Only names travel through the theory data, and the test looks the case up again with Single,
    /// so two cases with the same name would make it throw.
    /// </summary>
    public static TheoryData<string> Views => new(Cases.Select(c => c.Name));

    /// <summary>
    /// Gives each kind one reason to be lit and keeps the stats badge dark with 0 tokens. The event
    /// is joined before Boot, so it is there when the event service starts; the items follow as
    /// ordinary profile changes.
    /// </summary>
    private static BadgeFixture LitFixture()
    {
        var badges = new BadgeFixture();
        badges.JoinEvent(score: 100, threshold: 100);
        badges.Boot();
        badges.SetTokens(0);
        badges.Own("shirt");
        badges.OwnHub("sofa");
        badges.Hold(("booster_health", 1));
        return badges;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_view_shows_its_badge_from_the_first_frame_and_puts_it_out_on_the_drop(string name)
    {
        var view = Cases.Single(c => c.Name == name);
        using var badges = LitFixture();
        // The play badge's event goal goes with the event, so only the event badge keeps it lit.
        badges.Services.Apply(new UserModels.UserModelPatch { events = new UserModels.UserEventPatch { events = [] } });
        // The goal view needs the event that was just removed for the sake of the play case, so it
        // is joined again before the view is bound.
        if (view.Name == "event goal")
            badges.JoinEvent(score: 100, threshold: 100);
        // Starts switched off, so finding it active right after Bind proves that the view sets the
        // state on its own without waiting for a change signal.
        var badge = new Widget("Badge") { Active = false };

        using var group = view.Bind(badges, badge);
        Assert.True(badge.Active);

        // The view is not touched here; the widget has to follow the handler's change signal.
        view.Drop(badges);
        Assert.False(badge.Active);
    }

    [Fact]
    public void A_disposed_view_stops_listening_and_a_view_without_a_badge_switches_nothing()
    {
        using var badges = LitFixture();
        var badge = new Widget("Badge");
        // The view accepts null for its widget. It stays bound during the drop below, so it
        // receives the change and must cope with having nothing to switch.
        var bare = new PvpNotificationHandlerView(null);
        using var bareGroup = bare.Init(new(badges.Handler<PvpNotificationHandler>()));

        new PvpNotificationHandlerView(badge).Init(new(badges.Handler<PvpNotificationHandler>())).Dispose();
        // Set by hand after the disposal. A view still listening would turn it off on the
        // following drop, so the widget staying active shows the subscription has ended.
        badge.Active = true;
        badges.Handler<PvpNotificationHandler>().DropNotification(Unit.Default);

        Assert.True(badge.Active);
        Assert.Null(bare.Badge);
    }

    [Fact]
    public void The_booster_view_of_a_skill_lights_only_for_held_boosters_of_that_skill()
    {
        // The fixture holds one booster_health, which content assigns to skill_energy, so the earn
        // view starts dark.
        using var badges = LitFixture();
        var energy = new Widget("Energy");
        var earn = new Widget("Earn");
        using var a = new BoosterGameNotificationView(energy).Init(new(badges.Controller, "skill_energy", badges.User, badges.Content));
        using var b = new BoosterGameNotificationView(earn).Init(new(badges.Controller, "skill_earn", badges.User, badges.Content));

        Assert.Equal((true, false), (energy.Active, earn.Active));
        // Replaces the inventory, so booster_health is no longer held. Both views must react to
        // the one change, and the pair flips from (true, false) to (false, true).
        badges.Hold(("booster_money", 1));
        Assert.Equal((false, true), (energy.Active, earn.Active));
    }
}
