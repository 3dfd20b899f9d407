/*
 * Drives the battle pass window in a booted game against the local backend and compares what it
 * draws with the user model and the server's profile. Each test starts a Rig, which seeds points,
 * claimed tiers, premium and tokens, then calls Open and clicks cells or buttons. Animations
 * advance only as the harness runs frames, so the seconds spent in one step count towards the next
 * check. A progress context must be set before Open, because opening the window consumes it.
 */
using System.Numerics;
using Controllers.Hub;
using Core.StateManagement;
using Platform.Http;
using R3;
using UI;
using UI.Rewards;
using UI.Windows;
using UserModels;
using UserServices;
using static UI.BattlePassScrollerView;

namespace Tests.Integration;

/// <summary>The battle pass window in the booted lobby against the local backend: progress, the list, claims, premium and closing.</summary>
public class BattlePassWindowTests
{
    /// <summary>
    /// Counts the requests to start a match instead of starting one, so the game stays in the lobby
    /// and the window can still be checked afterwards.
    /// </summary>
    private sealed class RecordingMatchEntry : IPvpRoutingController
    {
        public int Starts { get; private set; }

        public void StartPvpRoutine() => Starts++;
    }

    private sealed class Rig(BootHarness game) : IAsyncDisposable
    {
        public BootHarness Game { get; } = game;

        public RecordingMatchEntry MatchEntry { get; } = new();

        public EditorGyro Gyro { get; } = new();

        /// <summary>
        /// Null until Open has run; each Open replaces it with the window then showing.
        /// </summary>
        public BattlePassWindow Window { get; private set; } = null!;

        /// <summary>
        /// Found in the loaded scenes on each read, so it works only while the lobby's scene
        /// objects exist.
        /// </summary>
        public BattlePassWindowSceneDependencies Scene => Game.Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!.BattlePassWindowSceneDependencies;

        public WindowsService Windows => Game.Windows;

        public UserBattlePassModel Pass => Game.Root.User!.BattlePass;

        /// <summary>
        /// The two next indexes name the first unclaimed tier of a row, so nextFree 2 means that
        /// tiers 0 and 1 are claimed. Leaving tokens null keeps the money of the default profile.
        /// </summary>
        public static async Task<Rig> StartAsync(int points, int nextFree = 0, int nextPremium = 0, bool premium = false, int? tokens = null)
        {
            var game = await BootHarness.StartAsync(SeededBackend.Options());
            await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
            // Points, claimed tiers and the premium row take many matches and a purchase: seeded by upload.
            var patch = new UserModelPatch
            {
                battlePass = new UserBattlePassPatch
                {
                    pointsAmount = points, nextFreeTierRewardIndex = nextFree, nextPremiumTierRewardIndex = nextPremium, isPremiumTierAvailable = premium,
                },
            };
            // A test that counts tokens needs a known starting amount; dust is set to zero along
            // with it.
            if (tokens is { } amount)
                patch.moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = amount }, new() { id = "dust", amount = 0 }] };
            game.Root.User!.ApplyPatch(patch);
            // The upload's own result is not watched. Fetching the server profile is what the
            // start waits for before the rig is handed out.
            await game.ServerProfileAsync();
            return new Rig(game);
        }

        public BattlePassWindow Open()
        {
            var resolver = Game.Root.WindowsResolver!;
            // Set on the resolver before it builds the window model. The gyro is replaced in the
            // copy that "with" makes.
            resolver.PvpRoutingController = MatchEntry;
            Windows.Open(resolver.GetBattlePassWindowModel() with { Gyro = Gyro });
            Window = Assert.IsType<BattlePassWindow>(Windows.CurrentWindow.CurrentValue);
            return Window;
        }

        public string ProgressText => Scene.ProgressText.Text;

        public string LevelText => Scene.ProgressLevelText.Text;

        /// <summary>The tier's cell, brought into sight.</summary>
        public BattlePassScrollerView Cell(int index)
        {
            // Scrolls to the tier and runs half a second so its cell exists when asked for; a
            // missing cell fails the type check. That half second also moves every running
            // animation on, so tests with exact timing must allow for it.
            Scene.Scroller.SnapToIndex(index);
            Game.RunSeconds(0.5);
            return Assert.IsType<BattlePassScrollerView>(Scene.List.GetCellViewAtDataIndex(index));
        }

        /// <summary>
        /// Goes through Cell, so it scrolls and spends half a second before the click. A button
        /// that refuses the click fails the test here, not at a later check.
        /// </summary>
        public void Click(int index, bool isFreeTier)
        {
            var cell = Cell(index);
            Assert.True((isFreeTier ? cell.FreeActionButton : cell.PremiumActionButton).Click());
        }

        /// <summary>
        /// Fetches the server profile only for the wait; the result is dropped.
        /// </summary>
        public Task SettleAsync() => Game.ServerProfileAsync();

        /// <summary>
        /// Searches the event's text, so a bare event name matches whatever values follow it.
        /// </summary>
        public bool Sent(string eventName) => Game.Analytics.Events.Any(e => e.ToString().Contains(eventName, StringComparison.Ordinal));

        public ValueTask DisposeAsync() => Game.DisposeAsync();
    }

    /// <summary>
    /// The thresholds start 0, 100, 300, 600. With 250 points the bar counts from 100, giving 150
    /// of 200, level 2 and a fill of 0.75. Exactly 300 already belongs to level 3 and starts at 0.
    /// The last two thresholds are 4500 and 5500, so 6000 shows 1500 of 1000 with the fill held at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(250, "150/200", "LEVEL 2", 0.75f)]
    [InlineData(0, "0/100", "LEVEL 1", 0f)]
    [InlineData(300, "0/300", "LEVEL 3", 0f)]
    [InlineData(6000, "1500/1000", "LEVEL 10", 1f)] // past the last tier: the last two thresholds, the bar full
    public async Task Opening_without_a_context_draws_the_bar_statically(int points, string progress, string level, float fill)
    {
        await using var rig = await Rig.StartAsync(points);
        rig.Open();

        Assert.Equal((progress, level), (rig.ProgressText, rig.LevelText));
        Assert.Equal(fill, rig.Scene.ProgressIndicator.FillAmount, 3);
        // A second later the texts must be the same: without a context nothing animates.
        rig.Game.RunSeconds(1);
        Assert.Equal((progress, level), (rig.ProgressText, rig.LevelText));
    }

    /// <summary>
    /// Going from 250 to 350 points crosses the threshold at 300, so the bar runs in two legs: 150
    /// to 200 of 200, then 0 to 50 of 300. The level-up falls between 2.9 and 3.05 seconds after
    /// opening, and the second leg is over by 5.1.
    /// </summary>
    [Fact]
    public async Task A_context_fills_to_the_level_end_levels_up_and_fills_on_and_a_reopening_is_static()
    {
        await using var rig = await Rig.StartAsync(350);
        rig.Game.Root.Services!.BattlePassService!.SetContext(new BattlePassService.Context { PreviousPointsAmount = 250 });
        rig.Open();
        // Read after opening as a baseline, so only plays from here on are counted.
        var particles = rig.Scene.LvlUpParticles.PlayCount;

        Assert.Equal(("150/200", "LEVEL 2"), (rig.ProgressText, rig.LevelText));
        // Opening has already taken the context, which is why the reopening at the end has nothing
        // to animate.
        Assert.Null(rig.Game.Root.Services!.BattlePassService!.ActiveContext);
        rig.Game.RunSeconds(2.9);
        Assert.Equal("LEVEL 2", rig.LevelText);
        Assert.Equal(particles, rig.Scene.LvlUpParticles.PlayCount);
        Assert.InRange(rig.Scene.ProgressIndicator.FillAmount, 0.95f, 1f);
        rig.Game.RunSeconds(0.15);
        Assert.Equal("LEVEL 3", rig.LevelText);
        Assert.Equal(particles + 1, rig.Scene.LvlUpParticles.PlayCount);
        Assert.InRange(rig.Scene.ProgressIndicator.FillAmount, 0f, 0.05f);
        rig.Game.RunSeconds(0.5);
        // Half a second into the second leg the count must be on its way, between 10 and 49, not
        // already at 50.
        Assert.Matches("^[1-4][0-9]/300$", rig.ProgressText);
        rig.Game.RunSeconds(1.55);
        Assert.Equal("50/300", rig.ProgressText);
        Assert.Equal(50f / 300, rig.Scene.ProgressIndicator.FillAmount, 3);

        // The tier of 300 points unlocks in its cell: its strip fills after the bar's first leg.
        var cell = Assert.IsType<BattlePassScrollerView>(rig.Scene.List.GetCellViewAtDataIndex(1));
        // The cell came straight from the list, because Cell would run half a second more and
        // could carry it past the Unlocking state.
        Assert.Equal(AnimationState.Unlocking, cell.AppliedAnimation);
        rig.Game.RunSeconds(1);
        Assert.True(cell.HasPlayedUnlocking);
        Assert.Equal(1f, cell.ProgressImage.FillAmount);

        rig.Windows.Close();
        rig.Game.RunSeconds(0.5);
        rig.Open();
        Assert.Equal(("50/300", "LEVEL 3"), (rig.ProgressText, rig.LevelText));
        // The tier was unlocked in the earlier opening, so it is now drawn as finished and does
        // not play the strip again.
        Assert.Equal(AnimationState.Unlocked, rig.Cell(1).AppliedAnimation);
    }

    /// <summary>
    /// Without premium only the free index counts; with it the lower of the two does, so 2 and 0
    /// give 0, and 1 and 3 give 1. An index of 12 is held to 9, the last of the ten tiers. All
    /// cases use 6000 points, so no tier is out of reach.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false, 2)] // the next free reward
    [InlineData(2, 0, true, 0)] // premium held and its row behind
    [InlineData(1, 3, true, 1)] // premium ahead: the free row
    [InlineData(12, 12, false, 9)] // past the end: the last tier
    public async Task The_list_snaps_one_frame_after_opening_to_the_row_behind(int nextFree, int nextPremium, bool premium, int target)
    {
        await using var rig = await Rig.StartAsync(6000, nextFree, nextPremium, premium);
        var window = rig.Open();
        var snapped = new List<int>();
        // Subscribing after Open is early enough, because the snap comes a frame later. Each
        // snapped model is turned back into its place in the list.
        using var snaps = rig.Scene.Scroller.Snapped.Subscribe(m => snapped.Add(rig.Scene.Scroller.GetModels().IndexOf(m)));

        Assert.Equal(target, window.GetTargetRewardIndex());
        rig.Game.RunSeconds(0.6);
        // Exactly one snap is allowed; a second one, even to the same row, would fail.
        Assert.Equal([target], snapped);
        Assert.NotNull(rig.Scene.List.GetCellViewAtDataIndex(target));
    }

    [Fact]
    public async Task A_reached_free_reward_is_granted_by_the_server_moves_the_row_on_and_shows_the_reward_window()
    {
        // 150 points reach only tier 0, at 100. Starting from zero tokens makes the 100 granted
        // tokens show as an exact balance.
        await using var rig = await Rig.StartAsync(150, tokens: 0);
        rig.Open();

        rig.Click(0, isFreeTier: true);
        await rig.Game.RunUntilAsync(() => rig.Windows.CurrentWindow.CurrentValue is BattlePassRewardWindow, "the reward window");

        var reward = Assert.IsType<BattlePassRewardWindow>(rig.Windows.CurrentWindow.CurrentValue);
        Assert.Equal("impact_tokens_100", reward.ActiveModel!.ImpactId);
        Assert.Equal(1, rig.Pass.NextFreeTierRewardIndex.CurrentValue);
        Assert.Equal(100, rig.Game.Root.User!.Moneys.GetMoneyAmount("tokens"));
        // The check above read the game's own copy; this one reads the server's, so the claim must
        // have been recorded on both sides.
        Assert.Equal(1, (await rig.Game.ServerProfileAsync())!.battlePass!.nextFreeTierRewardIndex);
        // The list was rebuilt from the patch: the claimed reward is done.
        Assert.Equal(RewardState.Done, rig.Cell(0).ActiveModel.FreeRewardState);

        Assert.True(reward.ClaimButton.Click());
        Assert.IsType<BattlePassWindow>(rig.Windows.CurrentWindow.CurrentValue);
    }

    [Theory]
    [InlineData(7, 3600, "random_boosterbox")] // a random booster
    [InlineData(9, 5500, "box_surprise")] // a box, twice
    public async Task A_box_or_random_reward_opens_the_impact_box_window_with_exactly_what_was_gained(int tier, int points, string boxId)
    {
        // The free row is claimed past its end and the premium row stands at the tested tier, so
        // the clicked reward is the next one due. 5500 points meet the last threshold exactly,
        // which is enough.
        await using var rig = await Rig.StartAsync(points, nextFree: 10, nextPremium: tier, premium: true);
        rig.Open();
        // Built before the click, since it has to compare the profile after the claim with the one
        // from before it.
        var gains = new DiffBuffer<IRewardModel>(rig.Game.Root.User!, rig.Game.Root.RewardModelFactory!);

        rig.Click(tier, isFreeTier: false);
        await rig.Game.RunUntilAsync(() => rig.Windows.CurrentWindow.CurrentValue is ImpactBoxWindow, "the impact-box window");

        var box = Assert.IsType<ImpactBoxWindow>(rig.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(boxId, box.ActiveModel!.ImpactBoxId);
        Assert.NotEmpty(box.ActiveModel.RewardModels);
        Assert.Equal(Describe(gains.GetDiff()), Describe(box.ActiveModel.RewardModels));
        Assert.Equal(tier + 1, rig.Pass.NextPremiumTierRewardIndex.CurrentValue);
    }

    /// <summary>
    /// Turns rewards into sorted text, so two lists match whatever their order while repeated
    /// rewards still count separately. A type without its own case is compared by type name only.
    /// </summary>
    private static string[] Describe(IEnumerable<IRewardModel> rewards) => [.. rewards.Select(r => r switch
    {
        RewardBoosterView.Model b => $"booster {b.BoosterId} x{b.Amount}",
        RewardCustomizationView.Model c => $"look {c.CustomizationId}",
        RewardHubCustomizationView.Model h => $"hub {h.HubCustomizationId}",
        _ => r.GetType().Name,
    }).Order()];

    /// <summary>
    /// 150 points fall short of tier 3 in both rows, and premium is held, so the missing points are
    /// the one thing between the player and the reward.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public async Task An_unreached_tier_in_either_row_offers_a_match_and_only_a_confirmed_guide_starts_one(bool isFreeTier, bool confirm)
    {
        await using var rig = await Rig.StartAsync(150, nextFree: 1, nextPremium: 1, premium: true);
        rig.Open();

        rig.Click(3, isFreeTier);
        var guide = Assert.IsType<BattlePassGuideWindow>(rig.Windows.CurrentWindow.CurrentValue);
        Assert.Equal("Need more pass points", rig.Game.Root.LocalizationService!.Translate(BattlePassGuideWindow.TitleKey));
        Assert.True((confirm ? guide.PlayButton : guide.CloseButton).Click());
        rig.Game.RunSeconds(0.5);

        // Only the play button may reach the match entry. Either way the pass window must be back
        // and neither row may have moved.
        Assert.Equal(confirm ? 1 : 0, rig.MatchEntry.Starts);
        Assert.IsType<BattlePassWindow>(rig.Windows.CurrentWindow.CurrentValue);
        Assert.Equal((1, 1), (rig.Pass.NextFreeTierRewardIndex.CurrentValue, rig.Pass.NextPremiumTierRewardIndex.CurrentValue));
    }

    [Fact]
    public async Task A_reached_premium_reward_without_premium_offers_the_unlock_which_buys_it_and_refreshes_the_window()
    {
        // 350 points reach tiers 0 and 1, both already claimed in the free row. The 1500 tokens
        // pay for premium and leave 500, so the price seen here is 1000.
        await using var rig = await Rig.StartAsync(350, nextFree: 2, tokens: 1500);
        rig.Open();
        Assert.True(rig.Scene.PremiumButton.Active);
        Assert.True(rig.Scene.NoPremium3DButton.ActiveSelf);
        Assert.Equal(RewardState.Awaiting, rig.Cell(0).ActiveModel.PremiumRewardState);

        rig.Click(0, isFreeTier: false);
        var unlock = Assert.IsType<BattlePassUnlockWindow>(rig.Windows.CurrentWindow.CurrentValue);
        Assert.True(unlock.UnlockButton.Click());
        await rig.Game.RunUntilAsync(() => rig.Pass.IsPremiumTierAvailable.CurrentValue, "the premium row");
        // The wait above ends when the game's own copy changes; this lets the server exchange
        // finish before the analytics and the scene are read.
        await rig.SettleAsync();

        Assert.True((await rig.Game.ServerProfileAsync())!.battlePass!.isPremiumTierAvailable);
        Assert.Equal(500, rig.Game.Root.User!.Moneys.GetMoneyAmount("tokens"));
        Assert.True(rig.Sent("dance_pass_activated:2"));
        Assert.False(rig.Scene.PremiumButton.Active);
        Assert.True(rig.Scene.Premium3DButton.ActiveSelf);
        Assert.False(rig.Scene.NoPremium3DButton.ActiveSelf);
        // The same tier went from Awaiting to Ready without the window being reopened, so the
        // purchase itself must refresh the list.
        Assert.Equal(RewardState.Ready, rig.Cell(0).ActiveModel.PremiumRewardState);
    }

    /// <summary>
    /// The two cases fail to buy for different reasons: one confirms with no tokens, the other
    /// closes the dialog with enough of them.
    /// </summary>
    [Theory]
    [InlineData(true, 0)] // confirmed without the tokens: the not-enough-money dialog says so
    [InlineData(false, 1500)] // closed
    public async Task An_unlock_that_buys_nothing_sends_no_activation_and_leaves_premium_locked(bool confirm, int tokens)
    {
        await using var rig = await Rig.StartAsync(350, nextFree: 2, tokens: tokens);
        rig.Open();

        Assert.True(rig.Scene.PremiumButton.Click());
        var unlock = Assert.IsType<BattlePassUnlockWindow>(rig.Windows.CurrentWindow.CurrentValue);
        Assert.True((confirm ? unlock.UnlockButton : unlock.CloseButton).Click());
        rig.Game.RunSeconds(0.5);
        // Gives a purchase time to go through before the checks say that none happened.
        await rig.SettleAsync();

        Assert.False(rig.Pass.IsPremiumTierAvailable.CurrentValue);
        Assert.False(rig.Sent("dance_pass_activated"));
        Assert.Equal(tokens, rig.Game.Root.User!.Moneys.GetMoneyAmount("tokens"));
        // The message window lies over the pass window, so it must be closed and given time to
        // leave before the pass is current again.
        if (confirm)
        {
            var dialog = Assert.IsType<GenericMessageWindow>(rig.Windows.CurrentWindow.CurrentValue);
            Assert.Equal("Not enough tokens", dialog.TitleText.Text);
            dialog.GetCloseButton().Click();
            rig.Game.RunSeconds(0.6);
        }
        Assert.IsType<BattlePassWindow>(rig.Windows.CurrentWindow.CurrentValue);
    }

    [Fact]
    public async Task A_claimed_reward_does_nothing()
    {
        await using var rig = await Rig.StartAsync(350, nextFree: 2);
        rig.Open();
        var requests = 0;
        // Used only as a counter: each reply passes unchanged, and only claim requests are
        // counted. It is set before the click so that none is missed.
        rig.Game.Replies.Filter = (request, reply) =>
        {
            if (request.Url.Contains("battle_pass_get_reward", StringComparison.Ordinal))
                requests++;
            return reply;
        };

        rig.Click(0, isFreeTier: true);
        rig.Game.RunSeconds(0.5);

        Assert.IsType<BattlePassWindow>(rig.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(0, requests);
        Assert.Equal(2, rig.Pass.NextFreeTierRewardIndex.CurrentValue);
    }

    [Fact]
    public async Task A_failed_claim_shows_only_the_error_window()
    {
        await using var rig = await Rig.StartAsync(150);
        rig.Open();
        // Swaps the reply for the claim request alone; all other traffic keeps its real reply, so
        // the failure seen comes from the claim.
        rig.Game.Replies.Filter = (request, reply) => request.Url.Contains("battle_pass_get_reward", StringComparison.Ordinal)
            ? HttpReply.Failure(500, "refused")
            : reply;

        rig.Click(0, isFreeTier: true);
        await rig.Game.RunUntilAsync(() => rig.Windows.ErrorWindow.IsShown, "the error window");
        rig.Game.RunSeconds(0.5);

        // The error window is tracked apart from the current window, so the pass must still be
        // current here, with no reward window opened over it.
        Assert.IsType<BattlePassWindow>(rig.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(0, rig.Pass.NextFreeTierRewardIndex.CurrentValue);
    }

    [Fact]
    public async Task Closing_restores_the_camera_and_stops_the_parallax_the_timer_and_the_running_sequence()
    {
        await using var rig = await Rig.StartAsync(350);
        var focus = rig.Game.Root.WindowsResolver!.HubCameraFocus!;
        var anchor = rig.Game.Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!.BattlePassCameraContainerAnchor;
        // The rotation at rest is taken before opening, while nothing has tilted the anchor yet.
        var rest = anchor.LocalRotation;
        // Gives the window a sequence to play. Its first leg lasts about three seconds, so closing
        // after one second interrupts it midway.
        rig.Game.Root.Services!.BattlePassService!.SetContext(new BattlePassService.Context { PreviousPointsAmount = 250 });
        Assert.Equal(HubCameraFocus.HubTargetCamType.Default, focus.CameraType);
        rig.Open();
        Assert.Equal(HubCameraFocus.HubTargetCamType.DancingMachine, focus.CameraType);

        rig.Gyro.RotationRate = new Vector3(0, 3, 0);
        rig.Game.RunSeconds(1);
        Assert.NotEqual(rest, anchor.LocalRotation);
        var timer = rig.Window.TimerText.Text;
        Assert.NotEmpty(timer);

        rig.Windows.Close();
        // Read once the window is closed. Two more seconds would carry a sequence still running
        // into level 3 and change this text, so an equal text shows it has stopped.
        var progress = rig.ProgressText;
        rig.Game.RunSeconds(2);

        Assert.Equal(HubCameraFocus.HubTargetCamType.Default, focus.CameraType);
        Assert.Equal(rest, anchor.LocalRotation);
        Assert.Equal(timer, rig.Window.TimerText.Text);
        Assert.Equal(progress, rig.ProgressText);
    }
}
