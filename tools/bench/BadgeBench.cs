/*
 * Measures how long the notification badges take to work out their state for a profile that owns
 * many items. GlobalSetup builds content and a profile in memory, starts the notification
 * controller, marks every owned item as seen, and then binds one view per badge to its handler.
 * Since nothing is left unseen, no wardrobe or hub search can stop early. The benchmarks then
 * reapply a profile patch, refresh all views directly, or ask the wardrobe question alone, through
 * the handlers and by plain scanning. The views' subscriptions live in _group until cleanup.
 */
using BenchmarkDotNet.Attributes;
using Platform.UI;
using R3;
using UI;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;
using UserServices.Network;

namespace Bench;

/// <summary>
/// One profile change with 1,000 owned wardrobe items and 1,000 owned hub items, every one of them seen (the badges
/// scan to the end): the header's four views, the tab and category views and one view per item cell.
/// </summary>
[MemoryDiagnoser]
public class BadgeBench
{
    /// <summary>
    /// Items are dealt out over these eight in turn, so 1,000 items give 125 to each category.
    /// </summary>
    private static readonly string[] Categories =
    [
        CustomizationCategoryType.Body, CustomizationCategoryType.Legs, CustomizationCategoryType.Shoes, CustomizationCategoryType.Hair,
        CustomizationCategoryType.Eyes, CustomizationCategoryType.Skin, CustomizationCategoryType.Makeup, CustomizationCategoryType.EyeBrows,
    ];

    private readonly CompositeDisposable _group = new();
    /// <summary>
    /// Holds one refresh delegate per view, filled by Add, so views with different model types can
    /// be run in one loop.
    /// </summary>
    private readonly List<Action> _refreshes = [];
    private UserModel _user = null!;
    private ContentStorage _content = null!;
    /// <summary>
    /// Kept from setup so that ProfileChange applies the same data on each call, and every run
    /// starts from the same owned items.
    /// </summary>
    private UserModelPatch _customizationChange = null!;
    /// <summary>
    /// The seen list as the item handler dumps it, parsed once so that the scanning baseline does
    /// not pay for JSON.
    /// </summary>
    private CustomizationNotificationModel _seen = null!;
    private CustomizationHandler _wardrobe = null!;

    [Params(1000)]
    public int OwnedItems { get; set; }

    [GlobalSetup]
    public void GlobalSetup()
    {
        // Four digits keep the ids at equal length, from item_0000 to item_0999, so string
        // comparisons cost about the same for each.
        var ids = Enumerable.Range(0, OwnedItems).Select(i => $"item_{i:D4}").ToList();
        var hubIds = Enumerable.Range(0, OwnedItems).Select(i => $"hub_{i:D4}").ToList();
        // The only skill upgrade costs 1,000,000 tokens while the profile below holds 10, so it
        // cannot be afforded. Hub items cycle through the category values 0, 1 and 2, and there
        // are no events.
        _content = new ContentStorage
        {
            Settings = new SettingsContent { tokensMoneyId = "tokens" },
            Skills = [new SkillContent { id = "skill_earn", upgrades = [new() { moneyId = "tokens", moneyAmount = 1_000_000 }] }],
            Customizations = ids.Select((id, i) => new CustomizationContent { id = id, categoryId = Categories[i % Categories.Length] }).ToList(),
            HubCustomizationItems = hubIds.Select((id, i) => new HubCustomizationItem { id = id, categoryId = (HubCustomizationCategoryType)(i % 3) }).ToList(),
            BoosterItems = [new BoosterContent { id = "booster_health", boosterSkillId = "skill_earn" }],
            Events = [],
        };
        _user = new UserModel(null);
        _customizationChange = new UserModelPatch
        {
            customization = new UserCustomizationPatch { available = ids.Select(id => (UserCustomizationPatch.Customization?)new UserCustomizationPatch.Customization { id = id }).ToList() },
        };
        // Fills every section but the wardrobe, which comes from the separate patch right after,
        // the one the benchmark applies again.
        _user.FillWithData(new UserModelPatch
        {
            moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 10 }] },
            skills = new UserSkillsPatch { skills = [new() { id = "skill_earn", level = 1 }] },
            hubCustomization = new UserHubCustomizationPatch { availableItems = hubIds.Select(id => (UserHubCustomizationPatch.Item?)new UserHubCustomizationPatch.Item { id = id }).ToList() },
        });
        _user.FillWithData(_customizationChange);

        // One object stands in for both the time and the event requests; its streams never emit,
        // so no reply can change a badge during a measurement.
        var requests = new NoRequests();
        var clock = new TimeService(requests, TimeProvider.System);
        var events = new EventService(_user, _content, requests, clock, TimeProvider.System);
        // The fake frame provider moves only when told to, and no code here does so, so no
        // frame-driven work mixes with the timings.
        var skills = new SkillsService(_user, _content, new MoneyService(_user), new NoPins(), new FakeFrameProvider());
        // The later GetHandler calls and the views find their handlers in this list, so a handler
        // that one of them needs must be added here. The preferences path has a new GUID, so seen
        // marks from an earlier run cannot be read back.
        var controller = new GameNotificationsController(Observable.Never<bool>(),
        [
            new MoneyGameNotificationHandler(_user),
            new BoosterGameNotificationHandler(_user),
            new BoosterItemGameNotificationHandler(_user),
            new CustomizationItemNotificationHandler(_user),
            new HubItemNotificationHandler(_user),
            new StatsGameNotificationHandler(_user, _content, skills),
            new EventGoalGameNotificationHandler(_user, events),
            new EventNotificationHandler(events),
            new PvpNotificationHandler(),
        ], new LocalGameNotificationStorage(new Platform.Storage.Preferences(Path.Combine(Path.GetTempPath(), "badge-bench-" + Guid.NewGuid().ToString("N")))));
        _group.Add(events.Init());
        _group.Add(controller.Init());
        var items = controller.GetHandler<CustomizationItemNotificationHandler>();
        var hubItems = controller.GetHandler<HubItemNotificationHandler>();
        // Dropping the notification is what marks an item as seen. A single item left out would
        // let a search return at its first hit and make the figures look far better.
        foreach (var id in ids)
            items.DropNotification(new CustomizationNotificationParameter(id));
        foreach (var id in hubIds)
            hubItems.DropNotification(new HubNotificationParameter(id));
        // Must follow the drops above, since the dump is a snapshot and the baseline would
        // otherwise find unseen items.
        _seen = Newtonsoft.Json.JsonConvert.DeserializeObject<CustomizationNotificationModel>(items.Dump())!;

        // Each level is built on the one below: items, category, tab, and the whole wardrobe at
        // the top. The hub has the same chain without the tab step.
        var category = new CustomizationCategoryHandler(items, _user, _content);
        var tab = new CustomizationTabHandler(category);
        var hubCategory = new HubCategoryHandler(hubItems, _user, _content);
        var play = new PlayNotificationHandler(controller.GetHandler<StatsGameNotificationHandler>(), controller.GetHandler<BoosterGameNotificationHandler>(),
            controller.GetHandler<EventGoalGameNotificationHandler>(), controller.GetHandler<EventNotificationHandler>());

        // Kept in a field because WardrobeButton asks this handler directly, with no view between.
        _wardrobe = new CustomizationHandler(tab);
        // The second argument is a target-typed new: the view fixes TModel, so each line builds
        // the model type that its view expects.
        Add(new CustomizationHandlerView(Badge()), new(_wardrobe));
        Add(new HubHandlerView(Badge()), new(new HubHandler(hubCategory)));
        Add(new PlayNotificationHandlerView(Badge()), new(play));
        Add(new PvpNotificationHandlerView(Badge()), new(controller.GetHandler<PvpNotificationHandler>()));
        Add(new MoneyGameNotificationView(Badge()), new(controller, "tokens"));
        Add(new StatsGameNotificationView(Badge()), new(controller));
        Add(new EventGoalNotificationView(Badge()), new(controller));
        Add(new BoosterGameNotificationView(Badge()), new(controller, "skill_earn", _user, _content));
        Add(new BoosterItemGameNotificationView(Badge()), new(controller, "booster_health"));
        // Tab, category and hub category views share the handlers built above and differ only in
        // the value they ask about.
        foreach (var value in Enum.GetValues<CustomizationTab>())
            Add(new CustomizationTabHandlerView(Badge(), value), new(tab));
        foreach (var id in Categories)
            Add(new CustomizationCategoryHandlerView(Badge(), id), new(category));
        foreach (var value in Enum.GetValues<HubCustomizationCategoryType>())
            Add(new HubCategoryHandlerView(Badge()), new(hubCategory, value));
        // One view per owned item, so with the default 1,000 these two loops add 2,000 views, far
        // more than all the badges above them.
        foreach (var id in ids)
            Add(new CustomizationItemNotificationView(Badge()), new(controller, id));
        foreach (var id in hubIds)
            Add(new HubCustomizationHandlerView(Badge()), new(controller, id));
    }

    /// <summary>
    /// Ends the subscriptions of the services and of every view, all of which were put in the group
    /// during setup.
    /// </summary>
    [GlobalCleanup]
    public void GlobalCleanup() => _group.Dispose();

    /// <summary>The wardrobe section of the profile changes: every wardrobe view asks again through its handler.</summary>
    [Benchmark]
    public void ProfileChange() => _user.FillWithData(_customizationChange);

    /// <summary>Every badge view of every kind asks again, as if each kind had changed at once.</summary>
    [Benchmark]
    public void EveryViewRefreshed()
    {
        // Calls the views directly in the order they were added and leaves the profile untouched,
        // so this is refresh cost without the cost of applying a patch.
        foreach (var refresh in _refreshes)
            refresh();
    }

    /// <summary>The wardrobe button's rule the plain way: content looked up by scanning, seen items by scanning the stored list.</summary>
    [Benchmark(Baseline = true)]
    public bool WardrobeButtonByScanning()
    {
        foreach (var tab in new[] { CustomizationTab.Appearance, CustomizationTab.Outfit })
        {
            foreach (var category in CustomizationCategoryType.CategoryMap[tab])
            {
                // All owned items are walked again for each category. The seen list is searched
                // only when the item's category matches, and an item without content has a null
                // category and is passed over.
                foreach (var item in _user.Customization.AvailableItems)
                {
                    if (_content.GetCustomizationContentById(item.Id)?.categoryId == category && !_seen.Customizations.Any(c => c.Id == item.Id))
                        return true;
                }
            }
        }
        // Reached on each run, because setup marked everything as seen; this is the longest path
        // through the loops.
        return false;
    }

    /// <summary>The same rule through the handlers.</summary>
    [Benchmark]
    public bool WardrobeButton() => _wardrobe.HasNotification();

    /// <summary>
    /// Every view gets a widget of its own, so no two badges write to the same one.
    /// </summary>
    private static Widget Badge() => new("Badge");

    private void Add<TModel>(NotificationView<TModel> view, TModel model)
        where TModel : class
    {
        // Init binds the model and returns the subscription, which the group owns from here on;
        // the refresh is recorded only once the view has its model.
        _group.Add(view.Init(model));
        _refreshes.Add(view.RefreshNotification);
    }

    private sealed class NoPins : IRunningPinsSource
    {
        /// <summary>
        /// An empty sequence tells the skills service that no pin is running.
        /// </summary>
        public IEnumerable<PinContent> GetRunningPinsContent() => [];
    }

    /// <summary>
    /// Never neither emits nor completes, so subscribers simply keep waiting; an empty stream would
    /// complete and could set off their completion handling.
    /// </summary>
    private sealed class NoRequests : ITimeRequests, IEventRequests
    {
        public Observable<long> GetTime() => Observable.Never<long>();

        public Observable<Unit> SetEventResult(int score, int perfects, string levelId) => Observable.Never<Unit>();

        public Observable<NetworkProtocol.EventRewardResponse.RewardData?> GetEventReward() => Observable.Never<NetworkProtocol.EventRewardResponse.RewardData?>();

        public Observable<Unit> GetEventInstantReward(EventInstantRewardType type) => Observable.Never<Unit>();

        public Observable<NetworkProtocol.EventBoard?> GetEventBoard() => Observable.Never<NetworkProtocol.EventBoard?>();
    }
}
