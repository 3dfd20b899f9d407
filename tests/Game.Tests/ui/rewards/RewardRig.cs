/*
 * Supplies reward views and the model factory with everything they ask for: content, localization,
 * time and presets. The rig passes itself to the view factory as its dependencies, so preset
 * requests from views end up in LoadPreset. There a request is either answered on subscription or
 * queued until the test calls Release or ReleaseAll, which lets tests observe a view before its
 * preset arrives. Frames advance only through Frame, and disposing the rig disposes the shared
 * Group.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Rendering;
using Platform.UI;
using Presets;
using R3;
using UI;
using UI.Rewards;
using UserContent;
using UserServices.Content;

namespace Tests.ui.rewards;

/// <summary>
/// A small game design with one record of each reward kind, and presets that arrive when the test releases them
/// (or at once with <see cref="Immediate"/>). One fake frame provider drives the views' one-frame delays.
/// </summary>
internal sealed class RewardRig : IRewardViewDependencies, IDisposable
{
    /// <summary>
    /// Shared with the preset table below, so a test can compare a view's colour with the same
    /// value the preset supplies.
    /// </summary>
    public static readonly Rgba Epic = new(0.67f, 0.35f, 0.94f);
    public static readonly Rgba Health = new(0.9f, 0.2f, 0.3f);

    /// <summary>
    /// Loads still subscribed, in the order they were subscribed. The argument of Answer is
    /// ignored; the result is worked out when it is called.
    /// </summary>
    private readonly List<(string? Id, Action<object?> Answer)> _pending = [];
    /// <summary>
    /// Keyed by the preset ids used in the content records. The values are plain objects and
    /// LoadPreset casts them, so the class stored under an id must be the one its view asks for.
    /// </summary>
    private readonly Dictionary<string, object> _presets = new()
    {
        ["money_preset_tokens"] = new MoneyPreset { icon = "icons/tokens", iconBigAmount = "icons/tokens_big" },
        ["booster_preset_drink"] = new BoosterPreset { icon = "icons/drink" },
        ["pin_preset_health"] = new PinPreset { icon = "icons/pin", equippedIcon = "icons/pin_equipped" },
        ["impact_box_preset_surprise"] = new ImpactBoxPreset { icon = "icons/surprise" },
        ["impact_box_preset_random"] = new ImpactBoxPreset { icon = "icons/random" },
        ["customization_preset_hoodie"] = new CustomizationPreset { icon = "icons/hoodie" },
        ["hub_preset_sofa"] = new HubCustomizationItemPreset { icon = "icons/sofa" },
        ["rarity_preset_epic"] = new RarityPreset { color = Epic },
        ["skill_preset_health"] = new SkillPreset { icon = "icons/health", color = Health },
    };

    /// <summary>
    /// Frames and Clock come from property initializers and therefore exist before this body runs.
    /// Content has to be set before the localization service that reads it, and the view factory
    /// receives the rig last, once the rest is in place.
    /// </summary>
    public RewardRig()
    {
        Time = new UiTime(Frames, Clock);
        // The records form chains by id: impact money names tokens, whose record names
        // money_preset_tokens, which is a key in the preset table. Renaming one link means
        // renaming it everywhere, or the lookup ends in a missing record or a null preset.
        Content = new ContentStorage
        {
            Moneys = [new MoneyContent { id = "tokens", preset = "money_preset_tokens" }],
            BoosterItems = [new BoosterContent { id = "booster_drink", preset = "booster_preset_drink" }],
            Pins = [new PinContent { id = "pin_health", skillId = "skill_health", rarityId = "Epic", preset = "pin_preset_health" }],
            Skills = [new SkillContent { id = "skill_health", titleCode = "skill_health_title", preset = "skill_preset_health" }],
            ImpactBoxes =
            [
                new ImpactBoxContent { id = "box_surprise", preset = "impact_box_preset_surprise" },
                new ImpactBoxContent { id = RewardModelFactory.RandomBoosterBoxId, preset = "impact_box_preset_random" },
            ],
            Customizations = [new CustomizationContent { id = "body_hoodie", rarityId = RarityType.Epic, preset = "customization_preset_hoodie" }],
            HubCustomizationItems = [new HubCustomizationItem { id = "hub_sofa", rarityId = RarityType.Epic, preset = "hub_preset_sofa" }],
            Rarities = [new RarityContent { id = RarityType.Epic, preset = "rarity_preset_epic" }],
            Localizations = [new LocalizationContent { id = "skill_health_title", english = "Health" }],
            GameImpacts =
            [
                new GameImpactContent { id = "money", ImpactType = ImpactType.Money, money_moneyId = "tokens", money_moneyAmount = 250 },
                new GameImpactContent { id = "booster", ImpactType = ImpactType.Booster, booster_boosterId = "booster_drink" },
                new GameImpactContent { id = "pin", ImpactType = ImpactType.Pin, pin_pinId = "pin_health" },
                new GameImpactContent { id = "hub", ImpactType = ImpactType.HubCustomization, hubCustomization_itemId = "hub_sofa" },
                new GameImpactContent { id = "wardrobe", ImpactType = ImpactType.CharacterCustomization, characterCustomization_itemId = "body_hoodie" },
                new GameImpactContent { id = "reroll", ImpactType = ImpactType.OfferReRoll, offerReRoll_offerId = "offer_daily" },
                new GameImpactContent { id = "box", ImpactType = ImpactType.OpenImpactBox, openImpactBox_impactBoxId = "box_surprise" },
                new GameImpactContent { id = "random", ImpactType = ImpactType.RandomImpact, randomImpact_impacts = [new ImpactData { impactId = "booster" }] },
                new GameImpactContent { id = "premium", ImpactType = ImpactType.BattlePassPremiumUnlock },
            ],
        };
        LocalizationService = new LocalizationService(Content, SystemLanguage.English);
        Factory = new global::Platform.Scenes.SceneObject("Root").AddComponent<RewardViewFactory>();
        Factory.Dependencies = this;
    }

    public FakeFrameProvider Frames { get; } = new();

    public FakeTimeProvider Clock { get; } = new();

    public UiTime Time { get; }

    public ContentStorage? Content { get; }

    public LocalizationService? LocalizationService { get; }

    public RewardViewFactory Factory { get; }

    public CompositeDisposable Group { get; } = new();

    /// <summary>When true a preset arrives on subscription; otherwise it waits for <see cref="Release"/>.</summary>
    public bool Immediate { get; set; }

    /// <summary>Preset ids that load as missing (null), as a preset absent from the bundles does.</summary>
    public HashSet<string> Missing { get; } = [];

    /// <summary>
    /// A copy taken at the time of the call. An id occurs once per waiting subscription, so
    /// duplicates show that several loads are open, and a null id is listed as well.
    /// </summary>
    public IReadOnlyList<string?> PendingIds => [.. _pending.Select(p => p.Id)];

    /// <summary>
    /// Creates a new factory over the same content on every read.
    /// </summary>
    public RewardModelFactory Models => new(Content!);

    public RewardViewFactory Initialized()
    {
        // The subscription returned by Init joins Group, so it lives until the rig is disposed.
        Group.Add(Factory.Init(Unit.Default));
        return Factory;
    }

    /// <summary>
    /// Nothing is requested until someone subscribes, and each subscription gets its own entry. The
    /// stream delivers values but never completes, so a subscriber that needs just one must stop by
    /// itself.
    /// </summary>
    public Observable<T?> LoadPreset<T>(string? presetId)
        where T : class => Observable.Create<T?>(observer =>
        {
            // Missing is consulted when the answer is given, so a test may add an id after the
            // view has subscribed and before the release. A null, missing or unknown id yields
            // null instead of an error.
            void Answer(object? _) => observer.OnNext(presetId != null && !Missing.Contains(presetId) && _presets.TryGetValue(presetId, out var p) ? (T)p : null);
            // Read at subscription time; switching it on later does not deliver loads that are
            // already waiting.
            if (Immediate)
            {
                Answer(null);
                return Disposable.Empty;
            }
            var entry = (presetId, (Action<object?>)Answer);
            _pending.Add(entry);
            // Unsubscribing withdraws the request, so a view disposed before the release gets no
            // answer and its id leaves PendingIds.
            return Disposable.Create(() => _pending.Remove(entry));
        });

    /// <summary>Delivers the waiting loads of that preset id.</summary>
    public void Release(string presetId)
    {
        // Works on a copy because an answer can make the subscriber unsubscribe, which changes the
        // list during the loop. Answering does not remove an entry by itself: a load that stays
        // subscribed remains pending and is answered again by the next release.
        foreach (var entry in _pending.Where(p => p.Id == presetId).ToList())
            entry.Answer(null);
    }

    public void ReleaseAll()
    {
        // The copy also fixes the set to be answered, so a load started by one of these answers
        // waits for another release.
        foreach (var entry in _pending.ToList())
            entry.Answer(null);
    }

    /// <summary>
    /// Advances the frame provider by one frame and leaves Clock where it is, so waits measured in
    /// time do not progress through it.
    /// </summary>
    public void Frame() => Frames.Advance();

    public void Dispose() => Group.Dispose();
}
