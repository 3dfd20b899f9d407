/*
 * Builds the services and content that the lobby view tests run on, and passes itself to the views
 * as their dependencies. The constructor fills the fixture's content, creates the localisation,
 * time and shop services over it, and boots last. Views ask for icons through LoadPreset, whose
 * requests wait in a list until Release or ReleaseAll answers them, while Step moves the clock and
 * runs a frame. Error lines are collected from the static log until Dispose, so each rig has to be
 * disposed.
 */
using Platform.Logging;
using Platform.UI;
using Presets;
using R3;
using Tests.Services.Notifications;
using UI;
using UI.Rewards;
using UserContent;
using UserServices;
using UserServices.Content;
using UserServices.GameNotifications;

namespace Tests.Lobby.Views;

/// <summary>
/// The lobby's list and shop views over a small design: the badge kinds as the root builds them, a shop service,
/// the game pool, and presets that arrive when the test releases them (or at once with <see cref="Immediate"/>).
/// Frames and time are stepped by hand.
/// </summary>
internal sealed class LobbyViewRig : IRewardViewDependencies, IDisposable
{
    /// <summary>
    /// One entry for each live subscription. Answering does not remove an entry, only disposing the
    /// subscription does, so PendingIds can still list a preset that was already delivered.
    /// </summary>
    private readonly List<(string? Id, Action Answer)> _pending = [];
    private readonly List<(LogLevel Level, string Line)> _log = [];

    public LobbyViewRig()
    {
        // Hooked up before anything is built, so errors logged during construction are collected
        // too.
        Log.LineWritten += OnLine;
        Badges = new BadgeFixture();
        var content = Badges.Content;
        // The ratio, duration and description code feed the card's text: 0.3 and 3600 seconds fill
        // the template below as 30 and 60.
        content.BoosterItems =
        [
            new BoosterContent { id = "booster_drink", preset = "booster_preset_drink", boosterType = BoosterType.EnergyDrink, energyRecoveryRatio = 0.3f, restrictionType = RestrictionType.Timer, boosterDurationSec = 3600, descriptionCode = "booster_drink_description" },
        ];
        content.Customizations = [new CustomizationContent { id = "body_hoodie", categoryId = CustomizationCategoryType.Body, preset = "customization_preset_hoodie" }];
        content.HubCustomizationItems =
        [
            new HubCustomizationItem { id = "hub_sofa", categoryId = HubCustomizationCategoryType.Furniture, preset = "hub_preset_sofa" },
            new HubCustomizationItem { id = "hub_arch", categoryId = HubCustomizationCategoryType.Arch, preset = "hub_preset_arch" },
        ];
        // Each category has its own preset id, so a test can release the icon of one tab and leave
        // the others waiting.
        content.HubCustomizationCategories =
        [
            new HubCustomizationCategory { id = HubCustomizationCategoryType.Arch, preset = "hub_category_preset_arch" },
            new HubCustomizationCategory { id = HubCustomizationCategoryType.Furniture, preset = "hub_category_preset_furniture" },
            new HubCustomizationCategory { id = HubCustomizationCategoryType.Gadgets, preset = "hub_category_preset_gadgets" },
        ];
        content.ShopCategories =
        [
            new ShopCategoryContent { id = ShopCategoryType.Bank, preset = "shop_category_preset_bank" },
            new ShopCategoryContent { id = ShopCategoryType.Boosters, preset = "shop_category_preset_boosters" },
            new ShopCategoryContent { id = ShopCategoryType.Customization, preset = "shop_category_preset_customization" },
        ];
        // One reward of money and one that is not, the two cases a shop cell's money label has to
        // tell apart.
        content.GameImpacts =
        [
            new GameImpactContent { id = "impact_tokens_500", ImpactType = ImpactType.Money, money_moneyId = "tokens", money_moneyAmount = 500 },
            new GameImpactContent { id = "impact_drink", ImpactType = ImpactType.Booster, booster_boosterId = "booster_drink" },
        ];
        // The order of impacts matters: pack_tokens starts with money and shows 500, while
        // pack_drinks has the same two reversed and shows 0. An item with no impacts covers the
        // empty case.
        content.ShopItems =
        [
            Item("pack_tokens", 30, "impact_tokens_500", "impact_drink"),
            Item("pack_drinks", 40, "impact_drink", "impact_tokens_500"),
            Item("single_drink", 10, "impact_drink"),
            Item("single_empty", 5),
            Item("offer_a", 15, "impact_drink"),
            Item("offer_b", 25, "impact_tokens_500"),
            Item("reroll_daily", 3),
        ];
        content.ShopOffers =
        [
            new ShopOfferContent
            {
                id = "offer_daily",
                categoryId = ShopCategoryType.Boosters,
                reRollShopItemId = "reroll_daily",
                shopItems = [new() { shopItemId = "offer_a" }, new() { shopItemId = "offer_b" }],
            },
        ];
        content.ShopOfferSettings = new ShopOfferSettingsContent
        {
            discounts = [new() { shopItemId = "pack_tokens", isSale = true }, new() { shopItemId = "single_drink", isBest = true }],
        };
        content.Localizations = [new LocalizationContent { id = "booster_drink_description", english = "Refills {0}% of stamina for {1} min" }];
        LocalizationService = new LocalizationService(content, SystemLanguage.English);
        Time = new UiTime(Badges.Services.Frames, Badges.Services.Time);
        Shop = new ShopService(Badges.User, content, Badges.Services.Requests, Badges.Services.Clock, Badges.Services.Analytics, Badges.Services.Time);
        // Runs after the content is filled and the services over it exist, so that booting finds
        // all of them in place.
        Badges.Boot();
    }

    public BadgeFixture Badges { get; }

    public GameNotificationsController Controller => Badges.Controller;

    public ShopService Shop { get; }

    public IGamePool Pool { get; } = new GamePoolWrapper();

    public UiCanvas Canvas { get; } = new();

    public ContentStorage? Content => Badges.Content;

    public LocalizationService? LocalizationService { get; }

    public UiTime Time { get; }

    /// <summary>When true a preset arrives on subscription; otherwise it waits for <see cref="Release"/>.</summary>
    public bool Immediate { get; set; }

    /// <summary>
    /// A fresh copy on each read, so later requests do not change a list that a test already holds.
    /// </summary>
    public IReadOnlyList<string?> PendingIds => [.. _pending.Select(p => p.Id)];

    public IEnumerable<string> Errors
    {
        // The list is built inside the lock shared with OnLine, so the caller can walk it while
        // more lines are being written.
        get
        {
            lock (_log)
                return _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();
        }
    }

    /// <summary>
    /// Nothing happens until a view subscribes, and each subscription gets its own answer. A null
    /// id is answered with null, and the stream never completes, so a view stays subscribed until
    /// it disposes.
    /// </summary>
    public Observable<T?> LoadPreset<T>(string? presetId)
        where T : class => Observable.Create<T?>(observer =>
        {
            // Every preset here is an icon preset; the view asks for its base type.
            void Answer() => observer.OnNext(presetId == null ? null : (T)(object)new IconItemPreset { icon = "icons/" + presetId });
            if (Immediate)
            {
                Answer();
                return Disposable.Empty;
            }
            var entry = (presetId, (Action)Answer);
            _pending.Add(entry);
            // Each entry holds a delegate bound to its own observer, so two requests for the same
            // id stay distinct and removing one leaves the other.
            return Disposable.Create(() => _pending.Remove(entry));
        });

    /// <summary>
    /// Answers each subscription waiting for this id and does nothing if there is none. The copy is
    /// needed because an answer may make a view unsubscribe, which changes the list during the
    /// loop.
    /// </summary>
    public void Release(string presetId)
    {
        foreach (var entry in _pending.Where(p => p.Id == presetId).ToList())
            entry.Answer();
    }

    public void ReleaseAll()
    {
        foreach (var entry in _pending.ToList())
            entry.Answer();
    }

    /// <summary>Advances the clock, then runs one frame.</summary>
    public void Step(double seconds = 1.0 / 60) => Badges.Services.Step((long)Math.Round(seconds * 1000));

    /// <summary>
    /// Rounds up to whole steps of 0.05 s: 0.12 runs three steps and advances 0.15 s, while zero or
    /// less runs none. The small margin keeps rounding in the running sum from adding a step.
    /// </summary>
    public void Run(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
            Step(0.05);
    }

    /// <summary>
    /// The log is released after the fixture, so lines written while it shuts down are still
    /// collected. Without the removal, the static event would keep this rig alive and feeding on
    /// later tests' lines.
    /// </summary>
    public void Dispose()
    {
        Badges.Dispose();
        Log.LineWritten -= OnLine;
    }

    private void OnLine(LogLevel level, string line)
    {
        lock (_log)
            _log.Add((level, line));
    }

    /// <summary>
    /// Makes an item priced in tokens whose preset is its id behind a fixed prefix, so pack_tokens
    /// asks for shop_preset_pack_tokens. Leaving out the impacts gives an empty list, not null.
    /// </summary>
    private static ShopItemContent Item(string id, int price, params string[] impacts) => new()
    {
        id = id,
        priceType = UserContent.PriceType.Soft,
        soft_moneyId = "tokens",
        soft_moneyAmount = price,
        preset = "shop_preset_" + id,
        impacts = impacts.Select(i => new ImpactData { impactId = i }).ToList(),
        categoryId = ShopCategoryType.Boosters,
    };
}
