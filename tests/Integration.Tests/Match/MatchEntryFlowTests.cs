/*
 * Drives the lobby's match entry by clicking its windows and checks what the player, the relay and
 * the backend hold afterwards. Each test starts a Rig, which boots a game past the tutorial, sets
 * how long the relay waits for a bot and records request names. The tests then alternate clicks
 * with waits that run frames until a window, a relay state or a request appears. A wait of 2 or 3
 * seconds lets the bot arrive, while 600 keeps the search open for the cancel and failure cases.
 * The health skill test asks the flow for its relay data directly, and the final window test opens
 * that window on models built by hand.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Battle;
using Controllers.Hub;
using Platform.Http;
using Platform.Picking;
using Platform.Scenes;
using R3;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices.Relay;

namespace Tests.Integration.Match;

/// <summary>The match entry flow in the booted lobby against the local backend: pre-battle, search, cancel, level card and the request.</summary>
public class MatchEntryFlowTests
{
    /// <summary>
    /// Owns the booted game for one test and disposes it at the end. Its service and window
    /// properties read through the game on each access, so a value compared later, such as the
    /// relay model, has to be kept in a local first.
    /// </summary>
    private sealed class Rig(BootHarness game) : IAsyncDisposable
    {
        public BootHarness Game { get; } = game;

        /// <summary>
        /// Names are added in the order replies pass the filter and are not removed, so a hit means
        /// the request was made at some time since the rig started, not that it was the latest one.
        /// </summary>
        public ConcurrentQueue<string> Requests { get; } = new();

        public PvpRoutingController Flow => Game.Root.Services!.PvpRoutingController!;

        public RelayService Relay => Game.Root.Services!.RelayService!;

        public PvpTextureBuffer Buffer => Game.Root.Services!.PvpTextureBuffer!;

        public WindowBase? Top => Game.Windows.CurrentWindow.CurrentValue;

        /// <param name="botAfterSeconds">The relay's wait before the bot takes the seat, on the play clock.</param>
        public static async Task<Rig> StartAsync(float botAfterSeconds, Action<BootHarness, UserModelPatch>? alsoApply = null)
        {
            var game = await LobbyAfterTutorial.StartAsync(alsoApply: alsoApply);
            // Set while no search is running, so the first match a test starts already uses this
            // wait.
            game.Root.Content!.PvPBotSettings!.matchingTimeFrame = botAfterSeconds;
            var rig = new Rig(game);
            // Installed once the lobby is up, so requests made during boot are not in the queue.
            // The reply goes back unchanged, and a test that assigns its own filter ends the
            // recording.
            game.Replies.Filter = (request, reply) =>
            {
                // Keeps what follows the last slash: "a/b/matchmaker_cancel" is stored as
                // "matchmaker_cancel". Without a slash LastIndexOf gives -1, the range starts at 0
                // and the whole text is kept.
                rig.Requests.Enqueue(request.Url[(request.Url.LastIndexOf('/') + 1)..]);
                return reply;
            };
            // The camera settles on its view before the pointer aims.
            game.RunSeconds(0.2);
            return rig;
        }

        /// <summary>
        /// Runs frames until the top window is a T, and uses the type's name as the label of the
        /// wait. A window lying lower in the stack does not count.
        /// </summary>
        public async Task<T> UntilTopAsync<T>()
            where T : WindowBase
        {
            await Game.RunUntilAsync(() => Top is T, typeof(T).Name);
            return (T)Top!;
        }

        /// <summary>Taps the online-battle place as the hub camera shows it; the pre-battle window is then on top.</summary>
        public async Task<PvPPreBattleWindow> OpenFromHubAsync()
        {
            var area = Game.Area(HubClickType.OnlineBattle);
            var camera = Game.Host.Scenes.MainCamera!;
            var collider = area.SceneObject.GetComponent<BoxCollider>()!;
            // The collider's centre is local to its object, so it goes to world space before the
            // camera projects it to the screen.
            var centre = Vector3.Transform(collider.Center, collider.Transform.LocalToWorld);
            Assert.True(Platform.Picking.ScreenProjection.TryWorldToScreen(camera.View, centre, Game.Game.Canvas.ScreenSize, out var point));
            // UI lying over the point would take the tap instead of the place behind it, so the
            // tap waits until the canvas hit test finds nothing. The test works in canvas
            // coordinates, hence the conversion from the screen point.
            await Game.RunUntilAsync(() => Game.Game.Canvas.HitTest(Game.Game.Canvas.ScreenToCanvas(point)) == null, "the online place clear of the UI");
            Game.Host.Input.PointerDown(point);
            // Press and release fall on separate frames, so the game gets to see the pointer down
            // before it goes up.
            Game.Host.RunFrames(1);
            Game.Host.Input.PointerUp();
            Game.Host.RunFrames(1);
            return await UntilTopAsync<PvPPreBattleWindow>();
        }

        /// <summary>
        /// Goes through the hub and the pre-battle window with the difficulty left as it opens. The
        /// player needs the 2 stamina and 50 tokens of the easy level, or a refusal window comes up
        /// and the wait for the search window is not met.
        /// </summary>
        public async Task<PvPSearchWindow> SearchAsync()
        {
            var preBattle = await OpenFromHubAsync();
            Assert.True(preBattle.PlayButton.Click());
            return await UntilTopAsync<PvPSearchWindow>();
        }

        /// <summary>
        /// Compares the whole name, so a part of a request's name finds nothing.
        /// </summary>
        public bool Sent(string name) => Requests.Contains(name);

        /// <summary>The dolls standing in preview studios now.</summary>
        public int StudioDolls() =>
            Game.Root.Services!.PreviewAdvancedController!.SceneObject.Scene!.RootObjects
                .SelectMany(o => o.GetComponentsInChildren<Controllers.Preview.PreviewAdvancedStudio>())
                .Sum(studio => studio.Anchor.SceneObject.GetComponentsInChildren<PlayerAvatar.PlayerAvatarDoll>().Count(d => !d.SceneObject.IsDestroyed));

        /// <summary>
        /// Reads the profile held by the backend, not the client's model, so equal values before
        /// and after show that nothing was charged there. A profile without a "tokens" entry makes
        /// First throw.
        /// </summary>
        public async Task<(int Stamina, int Tokens)> ServerPriceAsync()
        {
            var server = await Game.ServerProfileAsync();
            return (server!.stamina!.amount, server.moneys!.moneys!.First(m => m!.id == "tokens")!.amount);
        }

        public ValueTask DisposeAsync() => Game.DisposeAsync();
    }

    /// <summary>
    /// Follows one entry from the hub to the match request. The price is read before the search,
    /// once the bot is there and after the request, which places the payment after the click on
    /// Play.
    /// </summary>
    [Fact]
    public async Task From_the_hub_a_lone_player_meets_the_bot_pays_on_play_sees_the_level_and_the_match_is_requested()
    {
        await using var rig = await Rig.StartAsync(botAfterSeconds: 3);
        var requests = new List<PvpRoutingController.ConnectionContext>();
        // Subscribed before the flow starts, so a request that came too early would be in the list
        // as well.
        using var listening = rig.Flow.ObservePvpRequest().Subscribe(requests.Add);
        var before = await rig.ServerPriceAsync();

        var preBattle = await rig.OpenFromHubAsync();
        Assert.Equal("difficulty_easy", preBattle.DifficultyView.Difficulty.CurrentValue);
        Assert.Equal(("<sprite=1> 50", "<sprite=0> 2"), (preBattle.CostText.Text, preBattle.StaminaText.Text));
        Assert.EndsWith("<sprite=4> 30", preBattle.WinReward.Text, StringComparison.Ordinal);
        // One step up doubles the token price from 50 to 100. The step back down matters for the
        // rest of the test, which expects the easy level and its price.
        Assert.True(preBattle.DifficultyView.IncrementButton.Click());
        Assert.Equal("<sprite=1> 100", preBattle.CostText.Text);
        Assert.True(preBattle.DifficultyView.DecrementButton.Click());

        Assert.True(preBattle.PlayButton.Click());
        var search = await rig.UntilTopAsync<PvPSearchWindow>();
        // Kept because the search window closes on Play, while the level card and the request are
        // later compared with this same model.
        var relayModel = search.ActiveModel!.RelayModel;
        Assert.Equal((true, false), (search.WaitingGroup.Active, search.ReadyGroup.Active));
        Assert.Equal(rig.Game.Root.User!.Name.CurrentValue, search.SelfView.PlayerName.Text);
        Assert.Equal([true, false, false], search.DifficultyView.Items.Select(i => i.IsActive));
        Assert.False(search.EnemyView.View.Active);
        // Play is in the ready group: nothing before the opponent shows.
        Assert.False(search.PlayButton.Click());

        await rig.Game.RunUntilAsync(() => search.ReadyGroup.Active, "the bot");
        rig.Game.RunSeconds(0.5);
        Assert.NotNull(relayModel.Opponent);
        Assert.Equal((true, PvPSearchInfoView.CutName(relayModel.Opponent!.Name)), (search.EnemyView.View.Active, search.EnemyView.PlayerName.Text));
        // Each doll is dressed from presets that load on their own time; a busy machine can take longer than half a second.
        await rig.Game.RunUntilAsync(() => rig.Buffer.SelfPlayerTexture != null && rig.Buffer.EnemyPlayerTexture != null, "both avatars' pictures");
        // Both avatars stand dressed in their studios and render into the cards.
        Assert.Equal(2, rig.StudioDolls());
        Assert.NotNull(search.SelfView.CharacterImage.Texture);
        Assert.NotNull(search.EnemyView.CharacterImage.Texture);
        // Finding an opponent is free: stamina and tokens on the server are as they were before
        // the search.
        Assert.Equal(before, await rig.ServerPriceAsync());

        Assert.True(search.PlayButton.Click());
        var card = await rig.UntilTopAsync<PvPLevelCardWindow>();
        // Leaving the search window also clears the preview studios, so the two dolls counted
        // above must be gone.
        Assert.Equal(0, rig.StudioDolls());
        Assert.Equal(relayModel.LevelId, card.ActiveModel!.LevelId);
        Assert.NotEqual(string.Empty, card.LevelView.TitleText.Text);
        // The request comes after the card, not with it: the list is still empty when the card is
        // on top and fills only as further frames run.
        Assert.Empty(requests);
        await rig.Game.RunUntilAsync(() => requests.Count > 0, "the match request");

        var context = Assert.Single(requests);
        Assert.Equal(("difficulty_easy", relayModel.LevelId), (context.DifficultyId, context.LevelId));
        Assert.Same(relayModel, context.RelayModel);
        Assert.Equal(rig.Game.Root.User.Name.CurrentValue, context.RelayData.Name);
        // The match data carries the balance from before the payment, as does the user copy. A
        // player who had 500 tokens enters with 500 points while the server already holds 450.
        Assert.Equal(before.Tokens, context.RelayData.Points);
        Assert.Equal(before.Tokens, context.UserCopy.Moneys.GetMoneyAmount("tokens"));
        Assert.Equal((before.Stamina - 2, before.Tokens - 50), await rig.ServerPriceAsync());
        Assert.False(rig.Flow.IsRunning);
        Assert.Contains(rig.Game.Analytics.Events, e => e.ToString().Contains("dance_pass", StringComparison.Ordinal) && e.ToString().Contains("Start", StringComparison.Ordinal));
    }

    /// <summary>
    /// No search was started here, so there is no relay machine to stop, yet the cancel request
    /// must still go out. The missing start request shows that nothing was bought.
    /// </summary>
    [Fact]
    public async Task Backing_out_of_the_pre_battle_window_opens_the_hub_and_cancels_match_making_though_no_match_started()
    {
        await using var rig = await Rig.StartAsync(botAfterSeconds: 600);
        var preBattle = await rig.OpenFromHubAsync();

        Assert.True(preBattle.BackButton.Click());
        await rig.UntilTopAsync<HubMainWindow>();
        await rig.Game.RunUntilAsync(() => rig.Sent("matchmaker_cancel"), "the cancel");

        Assert.False(rig.Flow.IsRunning);
        Assert.Null(rig.Relay.RelayMachine);
        Assert.DoesNotContain("battle_pass_start_level", rig.Requests);
    }

    /// <summary>
    /// Opening the pass ends the flow just as backing out does, with a cancel request. The control
    /// clicked on the pass is its BackButton, and it leads to a new pre-battle window with the flow
    /// running.
    /// </summary>
    [Fact]
    public async Task The_battle_pass_button_ends_the_flow_at_the_pass_whose_play_button_starts_it_again()
    {
        await using var rig = await Rig.StartAsync(botAfterSeconds: 600);
        var preBattle = await rig.OpenFromHubAsync();

        Assert.True(preBattle.BattlePassButton.Click());
        var pass = await rig.UntilTopAsync<BattlePassWindow>();
        await rig.Game.RunUntilAsync(() => rig.Sent("matchmaker_cancel"), "the cancel");
        Assert.False(rig.Flow.IsRunning);
        rig.Game.RunSeconds(2);
        Assert.True(pass.BackButton.Click());

        await rig.UntilTopAsync<PvPPreBattleWindow>();
        Assert.True(rig.Flow.IsRunning);
    }

    [Theory]
    [InlineData(1, 500, false)] // easy takes 2 stamina
    [InlineData(1, 49, false)] // short of both: the stamina is told first
    [InlineData(20, 49, true)] // and 50 tokens; a full stamina bar has no refill to wait for
    public async Task Play_without_the_stamina_or_tokens_tells_which_and_the_flow_keeps_waiting_on_the_window(int stamina, int tokens, bool tokensShort)
    {
        // The patch gives the profile the amounts of the case, so the refusal follows from the
        // player's own balance and not from an altered server reply.
        await using var rig = await Rig.StartAsync(600, (_, patch) =>
        {
            patch.stamina = new UserStaminaPatch { amount = stamina, maxAmount = 20 };
            patch.moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = tokens }, new() { id = "dust", amount = 0 }] };
        });
        var preBattle = await rig.OpenFromHubAsync();

        Assert.True(preBattle.PlayButton.Click());
        if (tokensShort)
        {
            var dialog = await rig.UntilTopAsync<GenericMessageWindow>();
            Assert.Equal("Not enough tokens", dialog.TitleText.Text);
        }
        else
        {
            await rig.UntilTopAsync<StaminaPopupWindow>();
        }
        // The answer stays until the player closes it.
        rig.Game.RunSeconds(1);
        Assert.IsType(tokensShort ? typeof(GenericMessageWindow) : typeof(StaminaPopupWindow), rig.Game.Windows.CurrentWindow.CurrentValue);

        // The pre-battle window stays in the stack under the dialog with nothing selected. The
        // flow is therefore still waiting for a choice, and no search has begun.
        Assert.Contains(preBattle, rig.Game.Windows.Stack);
        Assert.False(preBattle.ActiveModel!.IsSelected);
        Assert.True(rig.Flow.IsRunning);
        Assert.Null(rig.Relay.RelayMachine);
        if (!tokensShort)
            return;
        ((GenericMessageWindow)rig.Game.Windows.CurrentWindow.CurrentValue!).ConfirmButton.Click();
        // Confirming the dialog opens the shop on its bank category, and the source records that
        // missing money led there.
        var shop = await rig.UntilTopAsync<ShopWindow>();
        Assert.Equal((ShopCategoryType.Bank, ShopWindow.NoMoneySource), (shop.ActiveModel!.SelectedCategory, shop.ActiveModel.From));
    }

    /// <summary>
    /// Case one cuts 5.9 to 5 health and, with clamp index 0, takes the unclamped constant as combo
    /// limit. Case two keeps 3 health and passes index 4 on as the limit.
    /// </summary>
    [Theory]
    [InlineData(5.9f, 0, 5, PvpRoutingController.UnclampedMaxCombo)] // cut toward zero; no clamp index, no ceiling
    [InlineData(3f, 4, 3, 4)]
    public async Task The_match_profile_takes_the_health_skill_cut_to_a_whole_number_and_the_combo_clamp(float modificator, int clampIndex, int health, int maxCombo)
    {
        await using var rig = await Rig.StartAsync(botAfterSeconds: 600);
        var content = rig.Game.Root.Content!;
        var level = rig.Game.Root.User!.Skills.GetSkillLevel(content.Settings!.skillHealthId!);
        // Skill levels count from 1 and ElementAt from 0, hence the minus one. Null upgrades are
        // dropped first, so the index counts real entries, and a level of 0 would throw.
        content.GetSkillContentById(content.Settings.skillHealthId)!.upgrades!.Where(u => u != null).ElementAt(level - 1)!.modificator = modificator;
        content.Settings.comboModifierClampIndex = clampIndex;

        var data = rig.Flow.BuildRelayData();

        // Health is expected twice because a match starts with the bar full.
        Assert.Equal((health, health, maxCombo), (data.StartHealth, data.MaxHealth, data.MaxCombo));
    }

    /// <summary>
    /// Goes through the dialog twice, first staying and then leaving. Staying must return the same
    /// relay machine state that the lock replaced, and leaving must end the flow without a charge.
    /// </summary>
    [Fact]
    public async Task The_cancel_dialog_locks_match_making_staying_unlocks_and_leaving_stops_the_match_at_the_hub_unpaid()
    {
        await using var rig = await Rig.StartAsync(botAfterSeconds: 600);
        var before = await rig.ServerPriceAsync();
        var search = await rig.SearchAsync();
        // The search window opens before the relay has reached its match state. Waiting for that
        // state makes the later change to locked and back a real round trip.
        await rig.Game.RunUntilAsync(() => rig.Relay.RelayMachine?.CurrentState is RelayMatchState, "match-making");

        Assert.True(search.BackButton.Click());
        var cancel = await rig.UntilTopAsync<PvPCancelWindow>();
        await rig.Game.RunUntilAsync(() => rig.Relay.RelayMachine?.CurrentState is RelayLockedState, "the lock");
        Assert.True(cancel.CancelButton.Click());
        await rig.UntilTopAsync<PvPSearchWindow>();
        await rig.Game.RunUntilAsync(() => rig.Relay.RelayMachine?.CurrentState is RelayMatchState, "unlocked");

        Assert.True(search.BackButton.Click());
        cancel = await rig.UntilTopAsync<PvPCancelWindow>();
        Assert.True(cancel.ConfirmButton.Click());
        await rig.UntilTopAsync<HubMainWindow>();
        await rig.Game.RunUntilAsync(() => rig.Sent("matchmaker_cancel"), "the cancel");

        Assert.False(rig.Flow.IsRunning);
        Assert.Null(rig.Relay.RelayMachine);
        Assert.Equal(before, await rig.ServerPriceAsync());
    }

    [Fact]
    public async Task A_match_broken_during_the_search_ends_the_flow_at_the_hub_with_nothing_spent()
    {
        await using var rig = await Rig.StartAsync(botAfterSeconds: 600);
        var before = await rig.ServerPriceAsync();
        await rig.SearchAsync();
        await rig.Game.RunUntilAsync(() => rig.Relay.RelayMachine?.CurrentState is RelayMatchState, "match-making");

        // Reports the break on the machine directly, so the test needs no second player and no
        // timeout to reach the failure path.
        rig.Relay.RelayMachine!.PublishMatchCorrupted("the peer went silent");
        await rig.UntilTopAsync<HubMainWindow>();
        await rig.Game.RunUntilAsync(() => rig.Sent("matchmaker_cancel"), "the cancel");

        Assert.False(rig.Flow.IsRunning);
        Assert.Null(rig.Relay.RelayMachine);
        // Only the hub may remain, so neither the search nor the pre-battle window is left
        // underneath it.
        Assert.Single(rig.Game.Windows.Stack);
        Assert.Equal(before, await rig.ServerPriceAsync());
    }

    [Fact]
    public async Task A_refused_start_stops_the_match_with_no_level_card_and_no_request()
    {
        await using var rig = await Rig.StartAsync(botAfterSeconds: 2);
        var requests = new List<PvpRoutingController.ConnectionContext>();
        using var listening = rig.Flow.ObservePvpRequest().Subscribe(requests.Add);
        var search = await rig.SearchAsync();
        await rig.Game.RunUntilAsync(() => search.ReadyGroup.Active, "the bot");
        // Takes the place of the recording filter, so the request queue gets no new names from
        // here on and the checks below look at state instead. Only the start request is refused;
        // other replies pass unchanged.
        rig.Game.Replies.Filter = (request, reply) => request.Url.EndsWith("battle_pass_start_level", StringComparison.Ordinal)
            ? HttpReply.Failure(400, "refused", """{"error":"Not enough tokens."}""")
            : reply;

        Assert.True(search.PlayButton.Click());
        await rig.Game.RunUntilAsync(() => !rig.Flow.IsRunning, "the stopped flow");
        // Gives a late level card or match request three seconds to show up, as the checks that
        // follow are for things that must not happen.
        rig.Game.RunSeconds(3);

        Assert.Empty(requests);
        Assert.Null(rig.Relay.RelayMachine);
        Assert.DoesNotContain(rig.Game.Windows.Stack, w => w is PvPLevelCardWindow);
        // The lobby stays, on the hub, under the request layer's error.
        Assert.IsType<HubMainWindow>(rig.Top);
    }

    [Fact]
    public async Task Starting_the_flow_again_ends_the_running_one_first()
    {
        await using var rig = await Rig.StartAsync(botAfterSeconds: 600);
        var search = await rig.SearchAsync();
        var firstModel = search.ActiveModel!;

        // Called while the search window is still open, without going back to the hub first.
        rig.Flow.StartPvpRoutine();
        await rig.UntilTopAsync<PvPPreBattleWindow>();
        rig.Game.RunSeconds(0.5);

        Assert.True(rig.Flow.IsRunning);
        // The old match has been stopped and the new round has not reached a search, so no machine
        // exists. The first model must not read as played, or the restart would count as a click
        // on Play.
        Assert.Null(rig.Relay.RelayMachine);
        Assert.False(firstModel.IsPlayRequested);
        Assert.IsType<PvPPreBattleWindow>(rig.Top);
    }

    /// <summary>
    /// The streak is updated first and the multiplier taken from the result, with 3 as the
    /// threshold. A win on 2 gives 3 and 30 x 1.5 = 45; a win on 0 gives 1, so 30 stays. A draw on
    /// 3 gives 15 x 1.5 = 22.5, shown as 22. A loss on 5 gives 4, one past the threshold, and 10 x
    /// 2 = 20.
    /// </summary>
    [Theory]
    [InlineData(120, 40, 2, 30, "VictoryGroup,OnFireGroup", 45)] // streak 3 reaches the threshold: x1.5
    [InlineData(120, 40, 0, 30, "VictoryGroup,NotOnFireGroup", 30)]
    [InlineData(40, 40, 3, 15, "DrawGroup", 22)] // unchanged streak at the threshold, cut toward zero
    [InlineData(10, 40, 5, 10, "FailureGroup", 20)] // threshold + 2, down one: index 1
    public async Task The_final_window_shows_the_results_group_and_the_multiplied_points_and_nothing_but_the_score_of_the_opponent(
        int own, int opponent, int streak, int points, string groups, int shownPoints)
    {
        await using var rig = await Rig.StartAsync(600, (_, patch) => patch.battlePass = new UserBattlePassPatch { straightVictoriesCount = streak });
        var relay = new RelayModel();
        // The markup in the name is deliberate input: the last checks expect it to be shown as
        // typed.
        relay.ApplyPatch(new RelayInitialPackage { Name = "<b>Rival</b>", AvatarId = "avatar_2", StartHealth = 5, MaxHealth = 5, MaxCombo = 5 });
        relay.ApplyPatch(new RelayScorePackage { Score = opponent, Gestures = 4, ComboIndex = 1 });
        var self = new PvPBattleSelfModel(rig.Relay, new RelayData("Me", "avatar_1", 7, 5, 5, 5, [], []));
        self.UpdateScore(own, 1, 3);
        self.TotalPerfectCount.Value = 2;
        var battle = new PvPBattleModel(self, new PvPBattleEnemyModel(relay), 1000, rig.Game.Host.Loop.Frames);
        battle.LevelGestures.Add(new LevelGestureModel(0, new Presets.GestureLink()));

        rig.Game.Windows.Open(rig.Game.Root.WindowsResolver!.GetPvPFinalWindowModel(battle, points), true);
        var final = await rig.UntilTopAsync<PvPFinalWindow>();
        rig.Game.RunSeconds(1);

        // The groups are joined in the order the window lists them, so a change of order fails the
        // case too.
        Assert.Equal(groups, string.Join(",", final.ShownGroups));
        Assert.Equal((own.ToString(), $"<sprite=4> {shownPoints}", "<sprite=6> 3/1", "Perfect: 2"),
            (final.SelfInfoView.ScoreText.Text, final.SelfInfoView.TokensText.Text, final.SelfInfoView.GesturesText.Text, final.SelfInfoView.PerfectsText.Text));
        // The opponent's package above holds 4 gestures, yet the card shows 0/0: of the opponent's
        // results only the score is passed on to the view.
        Assert.Equal((opponent.ToString(), "<sprite=4> 0", "<sprite=6> 0/0", "Perfect: 0"),
            (final.EnemyInfoView.ScoreText.Text, final.EnemyInfoView.TokensText.Text, final.EnemyInfoView.GesturesText.Text, final.EnemyInfoView.PerfectsText.Text));
        // The name comes from the other player, so the label must treat it as plain text and leave
        // its tags uninterpreted.
        Assert.True(final.EnemyView.PlayerName.PlainText);
        Assert.Equal("<b>Rival</b>", final.EnemyView.PlayerName.Text);
        Assert.True(final.OkayButton.Click());
        await rig.Game.RunUntilAsync(() => rig.Top is not PvPFinalWindow, "the closed final window");
    }
}
