/*
 * Takes a booted game into PvPState and out again in four ways: a full bot match, a relay link
 * that breaks during loading, a level id that does not exist, and leaving during loading. Each
 * test starts its own game and calls MatchBattleRig.EnterBotMatchAsync, which returns as soon as
 * the state change is made, with the scene still to load. From there RunUntilAsync runs the game
 * until a condition holds. All four end in the lobby, and three also check that the relay machine
 * and the battle model are gone.
 */
using Battle;
using Core.StateManagement;
using Platform.Logging;
using R3;
using UI.Windows;
using UserContent;
using UserServices.Relay;

namespace Tests.Integration.Match;

/// <summary>The match battle on a booted game: against the bot to the final window and the lobby, a broken link, a broken load.</summary>
public class MatchBattleTests
{
    /// <summary>
    /// Given to the waits that span a scene load or a whole battle; the others keep RunUntilAsync's
    /// own limit.
    /// </summary>
    private static readonly TimeSpan MatchLimit = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task A_bot_match_with_auto_motion_plays_to_the_final_window_and_the_lobby_gets_its_points()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var root = game.Root;
        // Read before the match so that the last wait can measure the rise against it.
        var pointsBefore = root.User!.BattlePass.PointsAmount.CurrentValue;
        await MatchBattleRig.EnterBotMatchAsync(game);
        var pvp = root.PvPState!;

        // Both conditions matter: the model must exist for the lines below, and the hidden loading
        // window marks the end of the scene's preparation.
        await game.RunUntilAsync(() => pvp.BattleModel.CurrentValue != null && !game.Windows.LoadingWindow.View.Active, "the dressed avatars", MatchLimit);
        var battle = pvp.BattleModel.CurrentValue!;
        var hud = Assert.IsType<PvPBattleHudWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal("Me <b>", hud.SelfInfoView.NameText.Text);
        // The rig's player name contains a tag on purpose; as plain text it must appear exactly as
        // typed.
        Assert.True(hud.SelfInfoView.NameText.PlainText);
        Assert.True(battle.SelfPlayer.IsReady.CurrentValue);
        Assert.Equal(battle.LevelGestures.Count, root.Content!.GetLevelContentById(pvp.CurrentModel!.LevelId)!.gestures!.Count);

        // The bot's passed gestures make the opponent's doll move.
        var enemyDoll = pvp.BattleController!.EnemyAvatarController!.PlayerAvatarDoll!;
        var enemyStates = new List<string>();
        // Both lists start filling before the wait for the final window, so that states and
        // gestures from the battle itself are recorded.
        enemyDoll.AnimatorComponent!.StateEntered += (layer, state) => enemyStates.Add(state);
        var botPassed = new List<string>();
        using var _ = battle.EnemyPlayer.OnGesture.Subscribe(g => botPassed.Add(g.Type.ToString()));

        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is PvPFinalWindow, "the final window", MatchLimit);
        var final = ((PvPFinalWindow)game.Windows.CurrentWindow.CurrentValue!).ActiveModel!;
        Assert.NotEmpty(botPassed);
        // Relies on animator states bearing the names of gesture types; one shared name is enough,
        // as the doll may enter other states too.
        Assert.Contains(enemyStates, s => botPassed.Contains(s));
        // Integer division makes this a strict majority: with 9 gestures the bound is 4 and at
        // least 5 must pass, with 8 it is also 4 and 5.
        Assert.True(battle.SelfPlayer.Gestures.CurrentValue > battle.LevelGestures.Count / 2, "auto motion passes most gestures");
        var result = battle.CalculateStatus();
        Assert.Equal(result, root.Services!.RelayService!.HistoryBuffer.Results[^1]);
        // The cast carries the status over by its numeric value, so both types have to number
        // their results alike.
        Assert.Equal(root.Services.BattlePassService!.GetDifficultyReward(MatchBattleRig.Difficulty, (UserContent.BattlePassSettingsContent.BattleResult)result), final.SelfPoints);
        // Only the wrapper has to be gone at this point; the machine itself is checked once the
        // lobby is reached.
        Assert.Null(root.Services.RelayService.RelayMachine?.RelayWrapper);

        game.Windows.Close(game.Windows.CurrentWindow.CurrentValue!);
        // Waits for the points as well as the lobby, because they may arrive later: with 40 before
        // and a reward of 10, it goes on until the count is at least 50.
        await game.RunUntilAsync(() => game.IsInLobby && root.User.BattlePass.PointsAmount.CurrentValue >= pointsBefore + final.SelfPoints, "the lobby with the points", MatchLimit);
        Assert.Null(pvp.BattleModel.CurrentValue);
        Assert.Null(root.Services.RelayService.RelayMachine);
    }

    [Fact]
    public async Task A_match_broken_before_the_battle_listens_still_ends_through_the_final_window()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var errors = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        }
        // The event is static, so the handler is attached before the match to catch the error and
        // removed in the finally block, or it would outlive this test.
        Log.LineWritten += OnLine;
        try
        {
            await MatchBattleRig.EnterBotMatchAsync(game);
            var relay = game.Root.Services!.RelayService!;
            // The link breaks while the match scene loads: nobody listens to the signal yet.
            relay.RelayMachine!.ChangeState(new RelayErrorState(relay.RelayMachine, new InvalidOperationException("the peer went silent")));
            // IsMatchBroken is polled here as a lasting state, which is how a break that came
            // before any listener can still be noticed later.
            await game.RunUntilAsync(() => relay.IsMatchBroken, "the broken match");

            await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is PvPFinalWindow, "the final window", MatchLimit);
            Assert.Contains(errors, e => e.Contains("RelayErrorState", StringComparison.Ordinal));
            game.Windows.Close(game.Windows.CurrentWindow.CurrentValue!);
            await game.RunUntilAsync(() => game.IsInLobby, "the lobby", MatchLimit);
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
    }

    [Fact]
    public async Task A_match_whose_level_cannot_load_shows_the_load_error_and_its_button_leads_to_the_lobby()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var state = await MatchBattleRig.EnterBotMatchAsync(game);
        var root = game.Root;
        // Copies everything from the valid match except the level id, so the load can fail only
        // because of the level.
        var broken = new PvPState.StateModel
        {
            LevelId = "level_that_is_not_there",
            DifficultyId = state.DifficultyId,
            RelayData = state.RelayData,
            RelayModel = state.RelayModel,
            UserCopy = state.UserCopy,
        };
        root.GameMachine!.ChangeState<PvPState>(broken);

        await game.RunUntilAsync(() => game.Windows.ErrorWindow.IsShown, "the load error", MatchLimit);
        Assert.False(game.Windows.LoadingWindow.View.Active);
        // The battle and the relay must already be cleared while the error is showing, before its
        // button is clicked.
        Assert.Null(root.PvPState!.BattleModel.CurrentValue);
        Assert.Null(root.Services!.RelayService!.RelayMachine);
        game.Windows.ErrorWindow.Button.Click();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby", MatchLimit);
    }

    [Fact]
    public async Task Leaving_the_match_while_its_scene_loads_stops_the_match_and_builds_nothing()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        await MatchBattleRig.EnterBotMatchAsync(game);
        var root = game.Root;
        var relay = root.Services!.RelayService!;
        // Confirms that the match state is current before leaving it; no frame runs between here
        // and the change to the lobby.
        Assert.IsType<PvPState>(root.GameMachine!.CurrentState);

        root.GameMachine.ChangeState<LobbyState>(new LobbyState.Model());
        // Checked straight after the change, without running a frame, so leaving the state has to
        // stop the relay within that call.
        Assert.Null(relay.RelayMachine);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby", MatchLimit);
        // The extra 120 frames give a scene load that finishes late the chance to build a battle,
        // which the asserts below would then catch.
        game.Host.RunFrames(120);
        Assert.Null(root.PvPState!.BattleModel.CurrentValue);
        Assert.Null(root.PvPState.BattleController);
        Assert.False(game.Windows.CurrentWindow.CurrentValue is PvPBattleHudWindow);
    }
}
