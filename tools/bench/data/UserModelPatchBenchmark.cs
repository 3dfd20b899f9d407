/*
 * Measures what it costs to apply a large profile patch to a user model that is being observed.
 * Setup builds the patch once, fills the model with it and then subscribes to the model's signals;
 * both benchmarks apply that same patch again and again. The baseline only fills the model, while
 * the other goes through ApplyPatch and the stub uploader, so the difference between them is the
 * cost of the upload path. The model is never reset between calls, so each measured call patches a
 * profile that already holds these values.
 */
using BenchmarkDotNet.Attributes;
using R3;
using UserModels;

namespace Bench.Data;

/// <summary>One full-profile patch with a subscriber on every change signal, as the live game has.</summary>
[MemoryDiagnoser]
public class UserModelPatchBenchmark
{
    /// <summary>
    /// Ignores the patch and answers at once with one value, so the upload path is measured without
    /// a network or a wait.
    /// </summary>
    private sealed class NoUpload : IUserModelUploader
    {
        public Observable<Unit> Patch(UserModelPatch patch) => Observable.Return(Unit.Default);
    }

    /// <summary>
    /// Holds the subscriptions made in Setup; they must stay alive through all measured calls, or
    /// the signals would have nobody to notify.
    /// </summary>
    private readonly CompositeDisposable _subscriptions = new();
    private UserModel _model = null!;
    private UserModelPatch _patch = null!;
    /// <summary>
    /// Raised by every subscriber and never set back, so it is a running total over the whole run
    /// and not a count per patch.
    /// </summary>
    private int _signals;

    [GlobalSetup]
    public void Setup()
    {
        _patch = FullProfile();
        _model = new UserModel(new NoUpload());
        // The first fill happens before anyone subscribes, so creating the profile's entries is
        // neither measured nor counted in the signals.
        _model.FillWithData(_patch);
        // Generic because the signals carry different types; the value itself is dropped and only
        // the shared counter moves. A signal added to the model is not picked up by itself and
        // needs its own Watch line below.
        void Watch<T>(Observable<T> signal) => signal.Subscribe(_ => _signals++).AddTo(_subscriptions);
        Watch(_model.Social.AuthChanged);
        Watch(_model.Moneys.ObserveChange());
        Watch(_model.Customization.Changed);
        Watch(_model.Avatars.Changed);
        Watch(_model.Levels.Changed);
        Watch(_model.Skills.ObserveChange());
        Watch(_model.Stamina.ObserveChange());
        Watch(_model.Rating.ObserveChange());
        Watch(_model.HubCustomization.ObserveChange());
        Watch(_model.BoosterActiveModel.ObserveChange());
        Watch(_model.BoosterInventoryModel.ObserveChange());
        // The booster inventory is watched twice, once for its changes and once for its total
        // amount, so one patch can reach both subscribers.
        Watch(_model.BoosterInventoryModel.ObserveTotalAmountChange());
        Watch(_model.ShopModel.ObserveChange());
        Watch(_model.EventModel.ObserveChange());
        Watch(_model.PinActiveModel.ObserveChange());
        Watch(_model.PinInventoryModel.ObserveChange());
        Watch(_model.GranuleInventoryModel.ObserveChange());
        Watch(_model.Review.ObserveChange());
        Watch(_model.BattlePass.ObserveChange());
        // The last three are single values of the model and not change signals of a whole section.
        // Stamina's amount is therefore watched in addition to the stamina section above.
        Watch(_model.Name);
        Watch(_model.Stamina.Amount);
        Watch(_model.Tutorial.IsTutorialCompleted);
    }

    [GlobalCleanup]
    public void Cleanup() => _subscriptions.Dispose();

    /// <summary>The patch alone, no upload snapshot.</summary>
    [Benchmark(Baseline = true)]
    public void FillWithData() => _model.FillWithData(_patch);

    /// <summary>The patch, then the snapshot of the whole profile handed to the upload.</summary>
    [Benchmark]
    public void ApplyPatch() => _model.ApplyPatch(_patch).Subscribe();

    /// <summary>
    /// Each call builds a new patch from fixed values, with no clock or random source, so runs stay
    /// comparable. The ToList calls build the lists here, which keeps their cost out of the
    /// measured calls. Ids agree across sections, and edits should keep that: equipped item_0 to
    /// item_7 lie within the available item_0 to item_14, active pin_instance_0 to pin_instance_2
    /// are in the pin inventory, and event tracks level_0 to level_5 are among the 18 levels. Of
    /// those levels the even ones are finished, nine in all.
    /// </summary>
    internal static UserModelPatch FullProfile() => new()
    {
        _id = "profile-1",
        version = "3",
        creation = 1_767_225_600_000,
        name = "Dancer",
        deviceIds = ["device-a", "device-b"],
        social = new UserSocialPatch { discordId = "d1", discordName = "dancer", discordTime = 1, googleId = "g1", googleName = "Dancer", googleTime = 2 },
        moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 1200 }, new() { id = "dust", amount = 40 }] },
        customization = new UserCustomizationPatch
        {
            available = Enumerable.Range(0, 15).Select(i => (UserCustomizationPatch.Customization?)new UserCustomizationPatch.Customization { id = $"item_{i}", colorId = "color_white" }).ToList(),
            equippedItemIds = Enumerable.Range(0, 8).Select(i => (string?)$"item_{i}").ToList(),
        },
        avatars = new UserAvatarPatch { activeAvatarId = "avatar_1", availableAvatarIds = ["avatar_1", "avatar_2", "avatar_3"], isAvatarUnlocked = true },
        levels = new UserLevelsPatch { levels = Enumerable.Range(0, 18).Select(i => new UserLevelsPatch.Level { id = $"level_{i}", isUnlocked = true, isFinished = i % 2 == 0 }).ToList() },
        tutorial = new UserTutorialPatch { isTutorialCompleted = true, nextTutorialStepIndex = 40, nextQuestIndex = 3, isNewbieEventsStarted = true },
        settings = new UserSettingsPatch { musicLevel = 0.8f, effectsLevel = 0.6f, isVibrationActive = true },
        skills = new UserSkillsPatch { skills = [new() { id = "skill_health", level = 3 }, new() { id = "skill_energy", level = 2 }, new() { id = "skill_earn", level = 4 }] },
        stamina = new UserStaminaPatch { amount = 12, maxAmount = 20, lastRefillTime = 1_767_225_600_000 },
        rating = new UserRatingPatch { perfectMovesCount = 310 },
        hubCustomization = new UserHubCustomizationPatch { equippedItems = ["hub_0", "hub_1", "hub_2"], availableItems = Enumerable.Range(0, 7).Select(i => (UserHubCustomizationPatch.Item?)new UserHubCustomizationPatch.Item { id = $"hub_{i}" }).ToList() },
        boosterActive = new UserBoosterActivePatch { items = [new() { id = "booster_money_box", creationTime = 1_767_225_600_000, counter = 0 }, new() { id = "booster_alacrity", counter = 2 }] },
        boosterInventory = new UserBoosterInventoryPatch { items = Enumerable.Range(0, 7).Select(i => new UserBoosterInventoryPatch.Item { id = $"booster_{i}", amount = i + 1 }).ToList() },
        shop = new UserShopPatch { offersNextUpdateTime = 1_767_312_000_000, offers = [new() { id = "shop_offer_hoodie" }, new() { id = "shop_offer_boosters" }] },
        events = new UserEventPatch
        {
            events = Enumerable.Range(0, 3).Select(i => new UserEventPatch.EventItem
            {
                time = 1_767_225_600_000 + i,
                score = 5000,
                perfects = 120,
                tracks = Enumerable.Range(0, 6).Select(t => new UserEventPatch.EventItem.TrackItem { id = $"level_{t}" }).ToList(),
                scoreNextRewardIndex = 1,
                perfectNextRewardIndex = 2,
                trackNextRewardIndex = 1,
            }).ToList(),
        },
        pinActive = new UserPinActivePatch { items = Enumerable.Range(0, 3).Select(i => new UserPinActivePatch.Item { instanceId = $"pin_instance_{i}", customizationId = $"item_{i}", slotIndex = 0 }).ToList() },
        pinInventory = new UserPinInventoryPatch { items = Enumerable.Range(0, 9).Select(i => new UserPinInventoryPatch.Item { pinId = $"pin_{i}", instanceId = $"pin_instance_{i}" }).ToList() },
        granuleInventory = new UserGranuleInventoryPatch { items = Enumerable.Range(0, 5).Select(i => new UserGranuleInventoryPatch.Item { granuleId = $"granule_{i}", amount = 3 }).ToList() },
        analytics = new UserAnalyticsPatch { isFirstBattleLevelStarted = true, isFirstBattleLevelFinished = true, isFirstFirstLaunch = true },
        review = new UserReviewPatch { reviewTime = 1_767_225_600_000 },
        battlePass = new UserBattlePassPatch { pointsAmount = 450, nextFreeTierRewardIndex = 3, nextPremiumTierRewardIndex = 1, isPremiumTierAvailable = true, straightVictoriesCount = 2 },
    };
}
