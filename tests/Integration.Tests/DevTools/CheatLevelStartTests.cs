/*
 * Picks a level through CheatService's selection, starts it and checks where the game ends up: in
 * a battle, in the tutorial's starter or at the error window. StartLevel acts on the current
 * selection, so Select has to run before it. BattleUpAsync then waits until window and state
 * machine agree on the wanted level. The refusal and tutorial cases skip that wait, because no
 * battle is meant to come up there.
 */
using Battle;
using Core.StateManagement;
using Tutorial;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices.Cheats;

namespace Tests.Integration.DevTools;

/// <summary>Levels started from the debug console in a booted Develop game.</summary>
public class CheatLevelStartTests
{
    /// <summary>
    /// Takes the place of the lobby's tutorial battle and merely notes the calls, so the test can
    /// inspect level and profile without a battle starting.
    /// </summary>
    private sealed class RecordingTutorialStarter : ITutorialBattleStarter
    {
        public List<(string LevelId, UserModel Profile)> Started { get; } = [];

        public void StartTutorialLevel(string levelId, UserModel profile) => Started.Add((levelId, profile));
    }

    private static void Select(CheatService cheats, string levelId)
    {
        // Steps back until a step leaves the id unchanged, which marks the first level. From there
        // the forward walk can reach any level in the list, wherever the selection stood.
        for (var before = ""; before != cheats.LevelContentId.CurrentValue;)
        {
            before = cheats.LevelContentId.CurrentValue;
            cheats.SelectPreviousLevel();
        }
        while (cheats.LevelContentId.CurrentValue != levelId)
        {
            var before = cheats.LevelContentId.CurrentValue;
            cheats.SelectNextLevel();
            // At the last level a step forward changes nothing, so an unknown id fails here
            // instead of looping forever.
            Assert.NotEqual(before, cheats.LevelContentId.CurrentValue);
        }
    }

    private static async Task BattleUpAsync(BootHarness game, string levelId)
    {
        // The level id is part of the condition because a battle may already be running: without
        // it, the old battle would satisfy the wait when one level replaces another.
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameplayWindow
            && game.Root.GameMachine!.CurrentState is BattleState { CurrentModel.LevelContentId: var id } && id == levelId, $"the battle of {levelId}");
        // The exact stack shows that windows open before the start were closed and not just
        // covered.
        Assert.Equal([typeof(GameplayWindow)], game.Windows.Stack.Select(w => w.GetType()));
    }

    [Fact]
    public async Task The_selection_walks_the_content_levels_and_boxes_and_stops_at_both_ends()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var cheats = game.Root.CheatService!;
        var content = game.Root.Content!;
        // The starting ids are recorded before any step, since the walk below adds an id only
        // after moving.
        var levels = new List<string> { cheats.LevelContentId.CurrentValue };
        var boxes = new List<string> { cheats.BoxId.CurrentValue };

        cheats.SelectPreviousLevel();
        cheats.SelectPreviousBox();
        Assert.Equal(content.Levels![0].id, cheats.LevelContentId.CurrentValue);
        Assert.Equal(content.ImpactBoxes![0].id, cheats.BoxId.CurrentValue);
        // Two steps more than there are levels push the selection against the end. With levels A,
        // B, C the list becomes A, B, C, C, C, C, and Distinct reduces it to A, B, C. The boxes
        // share this count, so the walk covers up to Levels.Count + 3 of them.
        for (var i = 0; i < content.Levels.Count + 2; i++)
        {
            cheats.SelectNextLevel();
            cheats.SelectNextBox();
            levels.Add(cheats.LevelContentId.CurrentValue);
            boxes.Add(cheats.BoxId.CurrentValue);
        }

        Assert.Equal(content.Levels.Select(l => l.id), levels.Distinct());
        Assert.Equal(content.ImpactBoxes.Select(b => b.id), boxes.Distinct());
        // Distinct would hide a jump back to the start. With four levels, six wrapping steps would
        // end on the third, whereas stopping at the end leaves the last.
        Assert.Equal(content.Levels[^1].id, cheats.LevelContentId.CurrentValue);
    }

    [Fact]
    public async Task A_level_started_from_the_lobby_enters_its_battle_with_every_content_level_unlocked_on_the_server()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var cheats = game.Root.CheatService!;
        var content = game.Root.Content!;
        // A level of the profile that the content does not list must go.
        game.Root.User!.ApplyPatch(new UserModelPatch { levels = new UserLevelsPatch { levels = [new() { id = "level_gone", isUnlocked = true }] } });
        // A window is opened on purpose so that the start has something to close; BattleUpAsync
        // later expects the gameplay window alone.
        game.Root.CheatService!.OpenShopWindow();
        Assert.NotEmpty(game.Windows.Stack);
        Select(cheats, "level_easy_1");

        cheats.StartLevel();

        await BattleUpAsync(game, "level_easy_1");
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the uploads");
        var server = await game.AwaitAsync(game.Root.NetworkService!.GetModel(), "the server's profile");
        // Sequence equality covers both directions: each content level must be unlocked, finished
        // and rewarded, and "level_gone" must have disappeared from the server's list.
        Assert.Equal(content.Levels!.Select(l => (l.id, true, true, true)),
            server.levels!.levels!.Select(l => (l.id, l.isUnlocked, l.isFinished, l.isRewarded)));
    }

    [Fact]
    public async Task A_level_started_mid_battle_replaces_that_battle_at_once()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var cheats = game.Root.CheatService!;
        Select(cheats, "level_easy_1");
        cheats.StartLevel();
        await BattleUpAsync(game, "level_easy_1");
        game.RunSeconds(4);
        // The battle object is kept so that the end of the test can prove a new one was created
        // and the old one was not reused.
        var first = ((BattleState)game.Root.GameMachine!.CurrentState!).Battle;

        cheats.SelectNextLevel();
        var next = cheats.LevelContentId.CurrentValue;
        cheats.StartLevel();

        await BattleUpAsync(game, next);
        Assert.NotNull(first);
        Assert.NotSame(first, ((BattleState)game.Root.GameMachine.CurrentState!).Battle);
    }

    [Fact]
    public async Task A_level_the_backend_refuses_starts_no_battle_and_shows_the_error_window()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var cheats = game.Root.CheatService!;
        // A tutorial level is no longer open once the tutorial is completed.
        var refused = game.Root.Content!.GetTutorialLevels()[0]!.id!;
        Select(cheats, refused);
        using var log = new LogCapture();

        cheats.StartLevel();

        await game.RunUntilAsync(() => game.Windows.ErrorWindow.IsShown, "the error window");
        // The extra second gives a wrongly started battle time to appear before the state is
        // checked to be still the lobby.
        game.RunSeconds(1);
        Assert.IsType<LobbyState>(game.Root.GameMachine!.CurrentState);
        Assert.Contains(log.Problems, l => l.Contains($"refused the start of level {refused}", StringComparison.Ordinal));
        // Read before the click, because the click restarts the game; the wait then asks for
        // exactly one more boot.
        var boots = game.Root.BootCount;
        game.Windows.ErrorWindow.Button.Click();
        await game.RunUntilAsync(() => game.IsInLobby && game.Root.BootCount == boots + 1, "the restarted lobby");
        Assert.IsType<LobbyState>(game.Root.GameMachine!.CurrentState);
    }

    [Fact]
    public async Task With_the_tutorial_not_done_the_level_goes_to_the_tutorial_battle_with_no_window_left()
    {
        // Booted without the LobbyAfterTutorial helper, so that the tutorial is still open and
        // StartLevel takes the tutorial path.
        await using var game = await BootHarness.StartAsync(SeededBackend.Options());
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        Assert.NotEmpty(game.Windows.Stack);
        var starter = new RecordingTutorialStarter();
        // The starter must be swapped in before StartLevel, which hands the level to whatever the
        // lobby state holds at that moment.
        game.Root.GameMachine!.GetState<LobbyState>()!.TutorialBattle = starter;
        var cheats = game.Root.CheatService!;
        Select(cheats, "level_newbie_2");

        cheats.StartLevel();

        // No frame is run after StartLevel, so the hand-over and the closing of the windows must
        // both happen within the call itself.
        var started = Assert.Single(starter.Started);
        Assert.Equal("level_newbie_2", started.LevelId);
        Assert.Same(game.Root.User, started.Profile);
        Assert.Empty(game.Windows.Stack);
    }
}
