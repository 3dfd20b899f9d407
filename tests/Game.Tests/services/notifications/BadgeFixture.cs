/*
 * Builds the badge controller, its nine handlers and the composite handlers over in-memory content
 * and preferences, so that badge tests can run without a real backend. The constructor makes the
 * services and content once, while Boot makes a new controller and composites from whatever
 * Preferences holds, so calling Boot a second time acts as a restart. Tests change the profile
 * through helpers that apply patches to the shared user, and push values into Pause by hand to
 * trigger saving. Subscriptions gather in Group, which Boot empties and Dispose ends. Handlers can
 * be reached only after Boot.
 */
using R3;
using Tests.Data.Network;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;
using UserServices.Network;

namespace Tests.Services.Notifications;

/// <summary>The nine badge kinds and their composites over a small design, as the root builds them, with a hand-driven pause stream.</summary>
internal sealed class BadgeFixture : IDisposable
{
    /// <summary>
    /// One day before the fixture's start time, so an event beginning here is already running
    /// unless its finish time says otherwise.
    /// </summary>
    public static readonly DateTime EventStart = DateTimeOffset.FromUnixTimeMilliseconds(ServiceFixture.Start).UtcDateTime.AddDays(-1);

    public BadgeFixture()
    {
        Services = new ServiceFixture();
        // One item for each of four categories. The rules tests rely on freckles being in Skin, a
        // category that belongs to no tab.
        Content.Customizations =
        [
            new CustomizationContent { id = "shirt", categoryId = CustomizationCategoryType.Body },
            new CustomizationContent { id = "boots", categoryId = CustomizationCategoryType.Shoes },
            new CustomizationContent { id = "curls", categoryId = CustomizationCategoryType.Hair },
            new CustomizationContent { id = "freckles", categoryId = CustomizationCategoryType.Skin },
        ];
        Content.HubCustomizationItems =
        [
            new HubCustomizationItem { id = "arch_gold", categoryId = HubCustomizationCategoryType.Arch },
            new HubCustomizationItem { id = "sofa", categoryId = HubCustomizationCategoryType.Furniture },
        ];
        // Ties each booster to a different skill, which lets a test tell a badge for one skill
        // from a badge for the other.
        Content.BoosterItems =
        [
            new BoosterContent { id = "booster_health", boosterSkillId = "skill_energy" },
            new BoosterContent { id = "booster_money", boosterSkillId = "skill_earn" },
        ];
        // Events and Skills are made once and outlive a reboot; only the controller, its handlers
        // and the composites are replaced by Boot.
        Events = new EventService(User, Content, Services.Requests, Services.Clock, Services.Time);
        Skills = Services.Skills();
    }

    public ServiceFixture Services { get; }

    public UserModel User => Services.User;

    public ContentStorage Content => Services.Content;

    public EventService Events { get; }

    public SkillsService Skills { get; }

    public Subject<bool> Pause { get; } = new();

    /// <summary>
    /// Kept across Boot calls, so what one controller saved on a pause is what the next one loads.
    /// </summary>
    public InMemoryPreferences Preferences { get; } = new();

    /// <summary>
    /// Null until Boot has run, so Handler and the composite properties must not be used on a
    /// fixture that was only constructed.
    /// </summary>
    public GameNotificationsController Controller { get; private set; } = null!;

    public CompositeDisposable Group { get; } = new();

    public CustomizationCategoryHandler Category { get; private set; } = null!;

    public CustomizationTabHandler Tab { get; private set; } = null!;

    public CustomizationHandler Wardrobe { get; private set; } = null!;

    public PlayNotificationHandler Play { get; private set; } = null!;

    public HubCategoryHandler HubCategory { get; private set; } = null!;

    public HubHandler Hub { get; private set; } = null!;

    /// <summary>Builds and initialises everything from what the preferences hold now, as one boot does.</summary>
    public BadgeFixture Boot()
    {
        // Ends the previous boot's subscriptions first; otherwise the old controller would still
        // hear Pause and write its own state into the same preferences. Clear leaves the group
        // usable, whereas after Dispose anything added would be disposed at once.
        Group.Clear();
        // The storage tests compare the saved entries in sequence, so their key list has to follow
        // this registration order.
        Controller = new GameNotificationsController(Pause,
        [
            new MoneyGameNotificationHandler(User),
            new BoosterGameNotificationHandler(User),
            new BoosterItemGameNotificationHandler(User),
            new CustomizationItemNotificationHandler(User),
            new HubItemNotificationHandler(User),
            new StatsGameNotificationHandler(User, Content, Skills),
            new EventGoalGameNotificationHandler(User, Events),
            new EventNotificationHandler(Events),
            new PvpNotificationHandler(),
        ], new LocalGameNotificationStorage(Preferences));
        // The composites are given handlers taken from the new controller, so they must be rebuilt
        // with it. Each layer wraps the one below: item handler, category, tab, then the whole
        // wardrobe.
        Category = new CustomizationCategoryHandler(Handler<CustomizationItemNotificationHandler>(), User, Content);
        Tab = new CustomizationTabHandler(Category);
        Wardrobe = new CustomizationHandler(Tab);
        Play = new PlayNotificationHandler(Handler<StatsGameNotificationHandler>(), Handler<BoosterGameNotificationHandler>(),
            Handler<EventGoalGameNotificationHandler>(), Handler<EventNotificationHandler>());
        HubCategory = new HubCategoryHandler(Handler<HubItemNotificationHandler>(), User, Content);
        Hub = new HubHandler(HubCategory);
        // Initialises events before the controller, whose goal and event handlers read from that
        // service.
        Group.Add(Events.Init());
        Group.Add(Controller.Init());
        return this;
    }

    public T Handler<T>()
        where T : IGameNotificationHandler => Controller.GetHandler<T>();

    /// <summary>
    /// Sends the complete list of owned ids, so a test that adds an item later repeats the earlier
    /// ones. Ids without a content record are accepted, which the tests use on purpose.
    /// </summary>
    public void Own(params string[] customizationIds) =>
        Services.Apply(new UserModelPatch
        {
            customization = new UserCustomizationPatch { available = customizationIds.Select(id => (UserCustomizationPatch.Customization?)new UserCustomizationPatch.Customization { id = id }).ToList() },
        });

    public void OwnHub(params string[] itemIds) =>
        Services.Apply(new UserModelPatch
        {
            hubCustomization = new UserHubCustomizationPatch { availableItems = itemIds.Select(id => (UserHubCustomizationPatch.Item?)new UserHubCustomizationPatch.Item { id = id }).ToList() },
        });

    /// <summary>
    /// The given boosters become the whole inventory: holding only booster_money afterwards means
    /// booster_health is gone, and a call without arguments empties it.
    /// </summary>
    public void Hold(params (string Id, int Amount)[] boosters) =>
        Services.Apply(new UserModelPatch
        {
            boosterInventory = new UserBoosterInventoryPatch { items = boosters.Select(b => new UserBoosterInventoryPatch.Item { id = b.Id, amount = b.Amount }).ToList() },
        });

    public void SetTokens(int amount) =>
        Services.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = amount }] } });

    /// <summary>A running event whose score goal of <paramref name="threshold"/> the profile's score has or has not reached.</summary>
    public void JoinEvent(int score, int threshold)
    {
        // The event ends six days after the fixture's start time, so it stays open during a test.
        // With a threshold of 100, a score of 99 leaves the goal unreached and 100 reaches it.
        Content.Events!.Add(new EventSettingsContent
        {
            startTime = EventStart,
            finishTime = EventStart.AddDays(7),
            scoreRewards = [new() { threshold = threshold }],
            perfectRewards = [],
            trackRewards = [],
        });
        // The profile's event entry carries the start time of the content added above, in Unix
        // milliseconds, which links the score to that event.
        Services.Apply(new UserModelPatch
        {
            events = new UserEventPatch { events = [new() { time = ContentStorageExtensions.ToUnixMs(EventStart), score = score }] },
        });
    }

    /// <summary>An event that has just ended, with its reward answered by the backend: the service then holds its result.</summary>
    public void EndEventWithResult()
    {
        // One second before the current service time, so the event is already over when the
        // profile patch arrives.
        var finish = DateTimeOffset.FromUnixTimeMilliseconds(Services.Now - 1000).UtcDateTime;
        Content.Events!.Add(new EventSettingsContent { startTime = EventStart, finishTime = finish, scoreRewards = [], perfectRewards = [], trackRewards = [] });
        // The answer is set up before the patch, so a reward request made while the patch is
        // applied already finds it. Observable.Return answers synchronously, so no waiting is
        // needed.
        Services.Requests.OnGetEventReward = () => Observable.Return<NetworkProtocol.EventRewardResponse.RewardData?>(
            new NetworkProtocol.EventRewardResponse.RewardData { rewardImpacts = [], resetImpacts = [] });
        Services.Apply(new UserModelPatch
        {
            events = new UserEventPatch { events = [new() { time = ContentStorageExtensions.ToUnixMs(EventStart) }] },
        });
    }

    public void Dispose() => Group.Dispose();
}
