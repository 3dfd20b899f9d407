/*
 * Plays whole tutorial levels headless and checks victory, rewards, unlocking, retries, help and
 * the two ways a battle can fail. Each test boots its own harness, waits for the lobby and starts
 * a level through TutorialBattlePlayer, whose scripted motion performs the gestures or holds them
 * back. The player steps frames until a window or state appears, and the tests then compare the
 * battle model, the user's money and levels, and what the player recorded. Misses have to be
 * registered before the gestures they concern come up, and a battle's outcome is read from
 * LastReturn once the lobby is back.
 */
using Battle;
using Core.StateManagement;
using Newtonsoft.Json;
using R3;
using Tutorial;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;

namespace Tests.Integration;

/// <summary>Tutorial levels started from the lobby's start-level request, played headless against the local backend.</summary>
public class TutorialBattleTests
{
    /// <summary>
    /// The ids keep the order of the tutorial settings, so an index here also finds the level's
    /// reward and its gesture groups there.
    /// </summary>
    private static string[] LevelIds(BootHarness game) => game.Root.Content!.TutorialSettings!.levels!.Select(l => l.levelId!).ToArray();

    /// <summary>
    /// Counts by searching each event's JSON text for the window's name. The count runs from the
    /// start of the game, so a caller compares two readings to get one level's share.
    /// </summary>
    private static int CutsceneEvents(BootHarness game) =>
        game.Analytics.Events.Select(e => e.ToString(Formatting.None))
            .Count(e => e.Contains("TutorialCutsceneWindow", StringComparison.Ordinal));

    [Fact]
    public async Task Each_tutorial_level_ends_in_victory_pays_its_reward_once_and_unlocks_the_next()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var player = new TutorialBattlePlayer(game);
        var user = game.Root.User!;
        var settings = game.Root.Content!.TutorialSettings!;
        var levels = LevelIds(game);

        for (var i = 0; i < levels.Length; i++)
        {
            // Both readings are taken before the level starts, so the checks below measure what
            // this level alone added.
            var tokens = user.Moneys.GetMoneyAmount("tokens");
            var cutscenesBefore = CutsceneEvents(game);
            await player.StartAsync(levels[i]);
            Assert.IsType<TutorialBattleState>(game.Root.GameMachine!.CurrentState);
            var victory = await player.PlayToVictoryAsync(levels[i]);

            // The expected number of moves comes from the level's content, so the check follows
            // the content when gestures are added or removed.
            var gestures = game.Root.Content!.Levels!.First(l => l.id == levels[i]).gestures!.Count;
            Assert.Equal(BattleResult.BattleResultType.Victory, victory.ActiveModel!.BattleResultType);
            Assert.Equal(gestures, victory.ActiveModel.MovesAmount);
            Assert.Equal(0, victory.ActiveModel.ScoreAmount);
            Assert.Equal(settings.levels![i].reward, victory.ActiveModel.Income);
            // Exact equality is what shows a single payment: with 100 tokens and a reward of 50
            // the total must be 150, and paying twice would give 200.
            Assert.Equal(tokens + settings.levels[i].reward, user.Moneys.GetMoneyAmount("tokens"));
            Assert.Contains(user.Levels.Levels, l => l.Id == levels[i] && l.IsFinished && l.IsRewarded);
            // Only the second level plays the tutor's cutscene, with its three events.
            Assert.Equal(i == 1 ? 2 : 0, CutsceneEvents(game) - cutscenesBefore);

            // The lobby must be back before the next round, because StartAsync casts the current
            // state to LobbyState. LastReturn is read after that, as the result handed back by
            // this battle.
            await player.BackToLobbyAsync(victory, levels[i]);
            var back = player.State.LastReturn!;
            Assert.True(back.IsVictory);
            Assert.Equal(0, back.LevelPoints);
            Assert.Equal(settings.levels[i].reward, back.Money);
            if (i + 1 < levels.Length)
                await game.RunUntilAsync(() => user.Levels.Levels.Any(l => l.Id == levels[i + 1]), $"the level after {levels[i]} unlocked");
        }

        // A rewarded level played again pays nothing and is not marked again.
        var before = user.Moneys.GetMoneyAmount("tokens");
        await player.StartAsync(levels[0]);
        var replay = await player.PlayToVictoryAsync("the replay");
        Assert.Equal(0, replay.ActiveModel!.Income);
        await player.BackToLobbyAsync(replay, "the replay");
        Assert.Equal(0, player.State.LastReturn!.Money);
        Assert.Equal(before, user.Moneys.GetMoneyAmount("tokens"));
        // The third level's id must also be in the server's answer, so the unlock is not held by
        // the client's user alone. This index needs at least three tutorial levels.
        Assert.Contains(levels[2], await game.ServerLevelsAsync());
    }

    // The desktop hands the battles its key names; the tutorial battles name them under the previews as the live ones do.
    [Fact]
    public async Task Each_lanes_preview_names_its_gestures_key_in_the_tutorial_battle()
    {
        var keyNames = global::Desktop.Motion.GestureKeyNames.All;
        await using var game = await BootHarness.StartAsync(keyNames: keyNames);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var player = new TutorialBattlePlayer(game);
        var level = LevelIds(game)[0];
        // A set, since several gestures of the level can share a type and each type has one key
        // label.
        var types = game.Root.Content!.Levels!.First(l => l.id == level).gestures!.Select(g => g.type).ToHashSet();
        var labels = types.ToDictionary(t => t, t => Battle.GestureKeyLabel.Text(keyNames[t]));
        var seen = new HashSet<Presets.GestureType>();
        await player.StartAsync(level);
        var view = player.State.Controller!.BattleView!;
        // The controller and its view exist once StartAsync has returned, so the watch can start
        // here. It looks at the previews on each frame while PlayToVictoryAsync runs the battle.
        using var watch = Observable.EveryUpdate(game.Host.Loop.Frames).Subscribe(_ =>
        {
            foreach (var preview in view.Previews?.Views ?? [])
            {
                // A type counts as seen when an active preview shows it while its label is among
                // the texts the renderer holds. The text is matched anywhere on the screen, not by
                // its place under the preview.
                if (preview.IsActive && preview.ActiveModel is { } shown && game.Host.Renderer.Texts.Contains(labels[shown.GestureType]))
                    seen.Add(shown.GestureType);
            }
        });

        await player.PlayToVictoryAsync(level);

        // Both sides are sets, so order does not matter, but a type never labelled or never
        // previewed fails the check.
        Assert.Equal(types, seen);
    }

    [Fact]
    public async Task With_the_perfect_shot_switch_on_a_level_of_missed_gestures_passes_every_set_at_the_first_try()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var player = new TutorialBattlePlayer(game);
        var level = LevelIds(game)[0];
        var gestures = game.Root.Content!.Levels!.First(l => l.id == level).gestures!.Count;
        // Misses are looked up by the gesture's RuntimeId, so this relies on the ids running from
        // 0 to the count less one. A hundred misses each keep the script from performing any
        // gesture, which leaves the switch alone to pass the sets.
        for (var i = 0; i < gestures; i++)
            player.Miss(i, times: 100);
        game.Root.CheatService!.PerfectShotMode.Value = true;

        await player.StartAsync(level);
        var victory = await player.PlayToVictoryAsync(level);

        Assert.Equal(BattleResult.BattleResultType.Victory, victory.ActiveModel!.BattleResultType);
        Assert.Equal(gestures, victory.ActiveModel.MovesAmount);
        // A failed set sends the track back, so no backward jump means no set was retried.
        Assert.Equal(0, player.TrackJumps);
    }

    [Fact]
    public async Task A_missed_set_dissolves_its_rest_loops_the_music_back_and_is_retried_until_it_passes()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var player = new TutorialBattlePlayer(game);
        var level = LevelIds(game)[0];
        // The first set's first gesture is missed twice, the second set's last once.
        player.Miss(0, times: 2);
        player.Miss(3);
        await player.StartAsync(level);
        var model = player.State.BattleModel!;

        // Watch is called here by hand because PlayToVictoryAsync takes over later. That method
        // starts again from its own last beat of 0, so the handover is not counted as a jump.
        var lastBeat = 0f;
        await game.RunUntilAsync(() =>
        {
            player.Watch(ref lastBeat);
            if (player.Top is HowToPlayWindow { IsAnimationActive.CurrentValue: false } help && help.Button.Active)
                help.Button.Click();
            // IsHandled turns true for a hit as well as a miss, so the next check tells which one
            // ended the wait.
            return model.LevelGestures[0].IsHandled.CurrentValue;
        }, "the first miss");
        Assert.False(model.LevelGestures[0].IsGestureDetectionSuccessful);
        // The rest of the set vanishes at once, judged as nothing.
        Assert.True(model.LevelGestures[1].IsHandled.CurrentValue);
        // The second gesture is still ahead of its perfect zone, so it was handled by the set's
        // failure and not by its own timing.
        Assert.Equal(GestureState.InPreZone, model.LevelGestures[1].State.CurrentValue);
        Assert.False(HowToPlayWindow.IsValid);
        Assert.Equal(0, model.PassedMovesCount);

        var victory = await player.PlayToVictoryAsync(level);
        // Two misses in the first set and one in the second give 2 + 1 = 3 jumps back. Assert.True
        // is used so that a failure prints the recorded jumps.
        Assert.True(3 == player.TrackJumps, string.Join("; ", player.Jumps));
        // Retries do not add to the moves: the count is the level's gestures, as in a run without
        // misses.
        Assert.Equal(16, victory.ActiveModel!.MovesAmount);
        // A success taken back by the set's miss is performed again; a passed gesture never is.
        Assert.Equal((1, 1, 2, 1), (player.Performed[0], player.Performed[1], player.Performed[2], player.Performed[3]));
        // The flow's parameter, frame by frame: 0, then each set's running count; the last set's count gives way to the
        // victory pose's 0 within its frame, and the music still plays through the last region (no fourth jump above).
        var sets = game.Root.Content!.TutorialSettings!.levels![0].gesturesGroups!.Select(g => g.counter).ToList();
        // Builds the running sums without the last set: counts of 2, 2 and 4 would give 0, 2, 4
        // and then the closing 0. Watch stores a value when it differs from the one before, so
        // retrying a set adds no entry.
        var expected = new List<float> { 0 };
        var sum = 0;
        foreach (var count in sets.SkipLast(1))
            expected.Add(sum += count);
        expected.Add(0);
        // Values recorded before the flow first sets 0 are dropped, since they do not belong to
        // its sequence.
        Assert.Equal(expected, player.ProgressValues.SkipWhile(v => v != 0).ToList());
    }

    [Fact]
    public async Task Help_pauses_the_track_and_the_tutorial_timers_and_is_ignored_outside_a_set()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var player = new TutorialBattlePlayer(game);
        await player.StartAsync(LevelIds(game)[0]);
        var hud = await WaitHudAsync(game);

        // Before the first set the help button does nothing.
        Assert.False(HowToPlayWindow.IsValid);
        var lastBeat = 0f;
        await game.RunUntilAsync(() =>
        {
            if (player.Top is HowToPlayWindow { IsAnimationActive.CurrentValue: false } help && help.Button.Active)
                help.Button.Click();
            player.Watch(ref lastBeat);
            // Waits until a set is running and the track has passed beat 1, so the pause below is
            // tested on a track that was moving.
            return player.Top is GameplayWindow && HowToPlayWindow.IsValid && player.State.BattleModel!.TrackTimeBeats.Value > 1f;
        }, "the first set");

        Assert.True(hud.HelpButton.Click());
        await game.RunUntilAsync(() => player.Top is HowToPlayWindow, "the help window");
        var window = (HowToPlayWindow)player.Top!;
        Assert.True(CustomTimer.IsPaused);
        // The beat and the countdown text are kept from the moment of the pause. Both must be
        // unchanged after 2.5 seconds of frames, which shows that the track and the timers stand
        // still together.
        var beat = player.State.BattleModel!.TrackTimeBeats.Value;
        var countDown = player.State.Controller!.CountDownView!.CountDownText;
        game.RunSeconds(2.5);
        Assert.Equal(beat, player.State.BattleModel!.TrackTimeBeats.Value);
        Assert.Equal(countDown, player.State.Controller!.CountDownView!.CountDownText);
        // A second press finds the window on top: still one window.
        hud.ActiveModel!.ShowHelp();
        Assert.Same(window, player.Top);

        // The button is pressed once the opening animation has ended and it is active, the same
        // condition the other waits use for this window.
        await game.RunUntilAsync(() => !window.IsAnimationActive.CurrentValue && window.Button.Active, "the help window's button");
        Assert.True(window.Button.Click());
        await game.RunUntilAsync(() => player.Top is GameplayWindow, "the battle after help", TimeSpan.FromSeconds(30));
        Assert.False(CustomTimer.IsPaused);
        game.RunSeconds(1);
        // The track must have moved beyond the beat where it was paused, so closing help resumes
        // it and does not leave it frozen.
        Assert.True(player.State.BattleModel!.TrackTimeBeats.Value > beat);
    }

    [Fact]
    public async Task A_level_that_cannot_load_reaches_the_error_window_and_the_lobby_without_a_reward()
    {
        // Capturing starts before the game boots and, by reverse disposal, ends after it has shut
        // down.
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var player = new TutorialBattlePlayer(game);
        var user = game.Root.User!;
        var tokens = user.Moneys.GetMoneyAmount("tokens");
        // No flow comes up for an unknown id, so StartAsync returns through its other condition,
        // the error window being shown.
        await player.StartAsync("level_that_does_not_exist");

        await game.RunUntilAsync(() => game.Windows.ErrorWindow.IsShown, "the error window");
        Assert.Contains(log.Lines, l => l.Line.Contains("[TutorialBattleState] Unable to load the level 'level_that_does_not_exist'", StringComparison.Ordinal));
        Assert.False(game.Windows.LoadingWindow.View.Active);
        game.Windows.ErrorWindow.Button.Click();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the error");
        Assert.Equal(tokens, user.Moneys.GetMoneyAmount("tokens"));
        // A failed load still hands a result back to the lobby, and it must not read as a victory.
        Assert.False(player.State.LastReturn!.IsVictory);
    }

    [Fact]
    public async Task A_flow_that_breaks_is_no_victory_it_reaches_the_error_window_and_the_lobby_unrewarded()
    {
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var player = new TutorialBattlePlayer(game);
        var user = game.Root.User!;
        var tokens = user.Moneys.GetMoneyAmount("tokens");
        await player.StartAsync(LevelIds(game)[0]);

        // The how-to-play window goes without its button: the step waiting for the button can never end.
        await game.RunUntilAsync(() => player.Top is HowToPlayWindow { IsAnimationActive.CurrentValue: false }, "the how-to-play window");
        game.Windows.Close(player.Top!);
        await game.RunUntilAsync(() => game.Windows.ErrorWindow.IsShown, "the error window");
        Assert.Contains(log.Lines, l => l.Line.Contains("[TutorialBattleState] The tutorial battle of 'level_tutorial_1' stopped", StringComparison.Ordinal));
        // The whole stack is searched, because a victory window could lie hidden beneath the error
        // window.
        Assert.DoesNotContain(game.Windows.Stack, w => w is GameVictoryWindow);

        game.Windows.ErrorWindow.Button.Click();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the error");
        Assert.False(player.State.LastReturn!.IsVictory);
        Assert.Equal(tokens, user.Moneys.GetMoneyAmount("tokens"));
        Assert.DoesNotContain(user.Levels.Levels, l => l.IsFinished);
        // A battle that broke opens no next level.
        game.RunSeconds(1);
        // The extra second gives a late unlock time to show itself, so its absence means more than
        // a check made at once.
        Assert.DoesNotContain(user.Levels.Levels, l => l.Id == LevelIds(game)[1]);
    }

    /// <summary>
    /// Looks through the stack and not just at the top window, because the how-to-play window can
    /// cover the HUD. The condition stores what it finds, so the result is set once the wait has
    /// succeeded.
    /// </summary>
    private static async Task<GameplayWindow> WaitHudAsync(BootHarness game)
    {
        GameplayWindow? hud = null;
        await game.RunUntilAsync(() => (hud = game.Windows.Stack.OfType<GameplayWindow>().FirstOrDefault()) != null, "the battle HUD");
        return hud!;
    }
}
