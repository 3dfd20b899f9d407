/*
 * Gives each service test its own in-memory world: a fake clock, fake frames, small content, a
 * filled profile and fakes that record what the services do. The constructor builds the clock
 * first, then the content and the profile; service factories such as Skills and Stamina wrap those
 * shared objects, so a patch passed to Apply is seen by the services. Step drives time-based code
 * by moving the clock before running a frame. FakeRequests stands in for the backend: Answer
 * records each request and rejects unscripted ones, while Replied can fail or patch the profile
 * before it delivers a value.
 */
using Microsoft.Extensions.Time.Testing;
using R3;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Services;

/// <summary>A small game design, a detached profile, fake frames and a fake device clock shared by the service tests.</summary>
internal sealed class ServiceFixture
{
    /// <summary>
    /// Unix time in milliseconds at which the fake clock starts; the profile's last refill is
    /// stored at the same moment, so a new fixture has no elapsed refill time.
    /// </summary>
    public const long Start = 1_700_000_000_000;
    /// <summary>
    /// Milliseconds per stamina refill, one minute. Tests write their expected times as multiples
    /// of it.
    /// </summary>
    public const long Period = 60_000;

    /// <summary>
    /// Builds in dependency order: TimeService needs both the requests and the fake time, and the
    /// profile is filled last. Stamina starts full at 10 of 10, tokens at 100 and both skills at
    /// level 1.
    /// </summary>
    public ServiceFixture()
    {
        Time = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(Start));
        Requests = new FakeRequests();
        Clock = new TimeService(Requests, Time);
        Content = new ContentStorage
        {
            Settings = new SettingsContent
            {
                tokensMoneyId = "tokens",
                skillEarnId = "skill_earn",
                skillEnergyId = "skill_energy",
                staminaMaxAmount = 10,
                staminaRefillPeriodMs = Period,
                staminaAmountPerPeriod = 1,
                skillsResetProfitModificator = 0.5f,
            },
            Skills =
            [
                Skill("skill_earn", (0, 1f), (10, 1.5f), (5, 2f)),
                Skill("skill_energy", (0, 0f), (10, 2.5f), (20, 5f)),
            ],
            Levels =
            [
                new LevelContent { id = "level_a", bonusMoneyId = "tokens", staminaRequiredAmount = 3, earnMultiplier = 0.5f, gestures = [new(), new(), new()] },
            ],
            StaminaShopItems = [new StaminaShopItemContent { id = "stamina_quarter", buyMoneyId = "tokens", buyMoneyAmount = 50, effectRatio = 0.25f }],
            TutorialSettings = new TutorialSettingsContent { levels = [new LevelTutorialLinkData { levelId = "level_tutorial", reward = 40 }] },
            DefaultUser = new UserModelPatch { skills = Skills(("skill_earn", 1), ("skill_energy", 1)) },
            BoosterItems = [],
            Events = [],
        };
        // The model starts without data and gets its values through the same FillWithData call
        // that Apply uses, so starting values and later patches take one path.
        User = new UserModel(null);
        User.FillWithData(new UserModelPatch
        {
            name = "Player",
            moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 100 }] },
            skills = Skills(("skill_earn", 1), ("skill_energy", 1)),
            stamina = new UserStaminaPatch { amount = 10, maxAmount = 10, lastRefillTime = Start },
            levels = new UserLevelsPatch { levels = [new() { id = "level_a", isUnlocked = true }] },
        });
    }

    public FakeTimeProvider Time { get; }

    public FakeFrameProvider Frames { get; } = new();

    public FakeRequests Requests { get; }

    public TimeService Clock { get; }

    public ContentStorage Content { get; }

    public UserModel User { get; }

    public Pins RunningPins { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public WindowSpy RecoveredWindow { get; } = new();

    /// <summary>
    /// Each read makes a new service over the same User, so the balance lives in the profile and
    /// not in the service.
    /// </summary>
    public MoneyService Money => new(User);

    /// <summary>
    /// Returns a new instance per call, wired to the shared profile, content, pins and frames. A
    /// test that follows one service over time has to keep the returned instance.
    /// </summary>
    public SkillsService Skills() => new(User, Content, Money, RunningPins, Frames);

    /// <summary>
    /// Takes the clock twice, as the TimeService and as the raw fake provider; both run on Time, so
    /// moving Time moves both. The service does its refill work only after the test calls Init on
    /// it.
    /// </summary>
    public StaminaService Stamina() => new(User, Content, Clock, Analytics, RunningPins, RecoveredWindow, Frames, Time);

    /// <summary>Moves the device clock, then runs one frame.</summary>
    public void Step(long milliseconds)
    {
        // The clock moves first so that the frame's callbacks already see the new time. In the
        // opposite order each frame would work with the time of the step before.
        Time.Advance(TimeSpan.FromMilliseconds(milliseconds));
        Frames.Advance();
    }

    /// <summary>
    /// Patches only what it carries: a patch with skills alone leaves the token balance as it was.
    /// </summary>
    public void Apply(UserModelPatch patch) => User.FillWithData(patch);

    /// <summary>
    /// Replaces amount, maximum and last refill time together. The maxAmount given here is the
    /// stored one, which may differ from what the service works out from content, skills and pins.
    /// </summary>
    public void SetStamina(int amount, long lastRefillTime, int maxAmount = 10) =>
        Apply(new UserModelPatch { stamina = new UserStaminaPatch { amount = amount, maxAmount = maxAmount, lastRefillTime = lastRefillTime } });

    public long Now => Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Turns the steps into upgrades in the given order. Level n uses the entry at index n - 1, so
    /// the first step describes the starting level and costs 0; skill_earn from level 1 to 3 costs
    /// 10 + 5 = 15.
    /// </summary>
    public static SkillContent Skill(string id, params (int Price, float Modificator)[] steps) => new()
    {
        id = id,
        upgrades = steps.Select(s => new SkillContent.UpgradePrice { moneyId = "tokens", moneyAmount = s.Price, modificator = s.Modificator }).ToList(),
    };

    public static UserSkillsPatch Skills(params (string Id, int Level)[] skills) =>
        new() { skills = skills.Select(s => new UserSkillsPatch.Skill { id = s.Id, level = s.Level }).ToList() };

    internal sealed class Pins : IRunningPinsSource
    {
        /// <summary>
        /// Handed out as the live list, so a test can add or clear pins after a service has been
        /// built and the service sees the change on its next read.
        /// </summary>
        public List<PinContent> Running { get; } = [];

        public IEnumerable<PinContent> GetRunningPinsContent() => Running;
    }

    internal sealed class RecordingAnalytics : IServiceAnalytics
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// The item id is put in quotes so that an empty one still shows in the recorded line, as
        /// in "refill '' 10".
        /// </summary>
        public void SendResourceEvent(ResourceCurrencyType currencyType, ResourceFlowType flowType, string itemType, string itemId, int amount) =>
            Events.Add($"resource {currencyType} {flowType} {itemType} '{itemId}' {amount}");

        public void SendBoosterEvent(string boosterId) => Events.Add($"booster {boosterId}");

        /// <summary>
        /// The line puts the parts in another order than the parameters: source, category, item,
        /// then price.
        /// </summary>
        public void SendSoftPurchaseEvent(string price, ShopCategoryType category, string itemName, string from) =>
            Events.Add($"purchase_soft {from} {category} {itemName} {price}");
    }

    internal sealed class WindowSpy : IStaminaRecoveredWindow
    {
        public int Opened { get; private set; }

        public void Open() => Opened++;
    }
}

/// <summary>Answers only the requests a test scripts; every call is recorded, and an unscripted one fails loudly.</summary>
internal sealed class FakeRequests : ITimeRequests, IBoosterRequests, IEventRequests, IPinRequests, IBattlePassRequests,
    IHubCustomizationRequests, ITutorialRequests, IShopRequests
{
    /// <summary>
    /// One line per request in call order, written when the method is called and not when its
    /// observable is subscribed. Replied also reads the last entry to learn which request it
    /// answers.
    /// </summary>
    public List<string> Sent { get; } = [];

    public Func<Observable<long>>? OnGetTime { get; set; }

    public Func<string, Observable<Unit>>? OnBoosterApply { get; set; }

    public Func<Observable<NetworkProtocol.EventRewardResponse.RewardData?>>? OnGetEventReward { get; set; }

    public Func<Observable<NetworkProtocol.EventBoard?>>? OnGetEventBoard { get; set; }

    public Observable<long> GetTime() => Answer("get_time", OnGetTime);

    /// <summary>
    /// A missing script is passed on as null instead of being wrapped in a lambda, so that Answer
    /// can still reject the call as unscripted.
    /// </summary>
    public Observable<Unit> BoosterApply(string boosterId) =>
        Answer<Unit>($"booster_apply {boosterId}", OnBoosterApply == null ? null : () => OnBoosterApply(boosterId));

    /// <summary>
    /// Succeeds without a script. The recorded line names the level before score and perfects,
    /// unlike the parameter order.
    /// </summary>
    public Observable<Unit> SetEventResult(int score, int perfects, string levelId) =>
        Answer<Unit>($"event_set_result {levelId} {score} {perfects}", () => Observable.Return(Unit.Default));

    public Observable<NetworkProtocol.EventRewardResponse.RewardData?> GetEventReward() => Answer("event_get_reward", OnGetEventReward);

    /// <summary>The answer to a goal claim; at once and empty when null.</summary>
    public Func<EventInstantRewardType, Observable<Unit>>? OnGetEventInstantReward { get; set; }

    public Observable<Unit> GetEventInstantReward(EventInstantRewardType type) =>
        Answer<Unit>($"event_get_instant_reward {type}", () => OnGetEventInstantReward?.Invoke(type) ?? Observable.Return(Unit.Default));

    public Observable<NetworkProtocol.EventBoard?> GetEventBoard() => Answer("event_get_board", OnGetEventBoard);

    /// <summary>The diff a rule request's reply carries, applied before it delivers; none when null.</summary>
    public Func<string, UserModelPatch?>? Diff { get; set; }

    /// <summary>
    /// The profile that Diff patches. It must be set before Diff returns a patch, since Replied
    /// uses it without a null check.
    /// </summary>
    public UserModel? DiffTarget { get; set; }

    /// <summary>The failure a rule request's reply carries instead of a diff; none when null.</summary>
    public Func<string, Exception?>? Failure { get; set; }

    public Func<NetworkProtocol.PinCraftResponse.Pin?>? OnPinCraft { get; set; }

    public Func<Observable<Unit>>? OnShopOfferUpdate { get; set; }

    /// <summary>
    /// OnPinCraft runs once, when the request is made; its result is then delivered through
    /// Replied, so Failure and Diff apply to it as well.
    /// </summary>
    public Observable<NetworkProtocol.PinCraftResponse.Pin?> PinCraft(string skillId, string rarityId) =>
        Answer<NetworkProtocol.PinCraftResponse.Pin?>($"pin_craft {skillId} {rarityId}", OnPinCraft == null ? null : () => Replied(OnPinCraft()));

    public Observable<Unit> PinDissolve(string instanceId) => Ruled($"pin_dissolve {instanceId}");

    public Observable<Unit> PinEquip(string instanceId, string customizationId, int slotIndex) => Ruled($"pin_equip {instanceId} {customizationId} {slotIndex}");

    public Observable<Unit> PinUnEquip(string instanceId) => Ruled($"pin_unequip {instanceId}");

    /// <summary>
    /// Echoes the requested difficulty id as the reply's value, after Failure and Diff have had
    /// their turn.
    /// </summary>
    public Observable<string?> BattlePassStartLevel(string difficultyId) =>
        Answer($"battle_pass_start_level {difficultyId}", () => Replied<string?>(difficultyId));

    public Observable<Unit> BattlePassAddPoints(int pointsAmount, string battleStatus) => Ruled($"battle_pass_add_points {pointsAmount} {battleStatus}");

    public Observable<Unit> BattlePassGetReward(bool isFreeTier) => Ruled($"battle_pass_get_reward {(isFreeTier ? "free" : "premium")}");

    public Observable<Unit> HubEquipItem(string itemId) => Ruled($"hub_equip_item {itemId}");

    public Observable<Unit> CompleteQuest() => Ruled("quest_complete");

    public Observable<Unit> CompleteTutorialEvent(string impactId) => Ruled($"tutorial_complete {impactId}");

    public Observable<Unit> ValidatePurchase(string itemId, string platform, string receipt, bool isDebug) =>
        Ruled($"shop_item_buy {itemId} {platform} {receipt} {isDebug}");

    /// <summary>
    /// Answered by its script alone: Failure and Diff are not consulted, so a test that needs new
    /// offer times must patch the profile in the script.
    /// </summary>
    public Observable<Unit> ShopOfferUpdate() => Answer("shop_offer_update", OnShopOfferUpdate);

    // The rule requests answer as the backend client does: the reply's diff is in the profile before the value.
    private Observable<Unit> Ruled(string line) => Answer(line, () => Replied(Unit.Default));

    /// <summary>
    /// Must run inside the answer callback, after Answer has added the line, because it takes the
    /// last entry of Sent as its own request.
    /// </summary>
    private Observable<T> Replied<T>(T value)
    {
        // Read now and not inside Defer, so that a later request made before subscription cannot
        // change which line Failure and Diff receive.
        var line = Sent[^1];
        // Failure and Diff run once per subscription: subscribing twice to the same reply applies
        // the patch twice.
        return Observable.Defer(() =>
        {
            // A failure ends the reply before Diff is asked, so a failed request leaves the
            // profile untouched.
            if (Failure?.Invoke(line) is { } error)
                return Observable.Throw<T>(error);
            if (Diff?.Invoke(line) is { } patch)
                DiffTarget!.FillWithData(patch);
            return Observable.Return(value);
        });
    }

    /// <summary>
    /// Records first, so even an unscripted request shows in Sent. It then throws straight from the
    /// call, not through the observable, so code that handles only stream errors does not swallow
    /// it.
    /// </summary>
    private Observable<T> Answer<T>(string line, Func<Observable<T>>? answer)
    {
        Sent.Add(line);
        return answer == null ? throw new Xunit.Sdk.XunitException($"Unscripted request {line}") : answer();
    }
}
