using UI.Windows.FirstSession.TutorialDialogWindow;
using R3;
using Core.StateManagement;
using Tutorial;
using UI.Windows;
using UI.Windows.FirstSession.NewbieEventWindow;
using UI.Windows.FirstSession.QuestCompleteWindow;
using UI.Windows.FirstSession.UserAgreementWindow;
using UserModels;

namespace Tests.Integration;

/// <summary>Where the hub tutorial resumes after the game is started again at each stored step value.</summary>
public class FirstSessionResumeTests
{
    public static TheoryData<int, int, int, bool, string, bool> Restarts => new()
    {
        // stored step, finished tutorial levels, stored quest index, newbie event started, the first window, a doll at start
        { 0, 0, 0, false, nameof(UserAgreementWindow), false },
        // Back at the first level's dialogue: the doll stands from the start.
        { 6, 0, 0, false, nameof(TutorialDialogWindow), true },
        // The level was finished before its checkpoint was stored: no sign, no battle, on to the quest list.
        { 7, 1, 0, false, nameof(QuestToDoWindow), true },
        { 10, 1, 0, false, nameof(QuestToDoWindow), true },
        // The quest was paid before its checkpoint: the list and the wait pass without paying again.
        { 10, 1, 1, false, nameof(TutorialDialogWindow), true },
        { 16, 2, 1, false, nameof(QuestToDoWindow), true },
        { 25, 3, 2, false, nameof(QuestToDoWindow), true },
        { 29, 0, 2, false, nameof(QuestToDoWindow), true },
        { 36, 0, 3, true, nameof(NewbieEventWindow), true },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public async Task A_restart_resumes_right_after_the_last_stored_checkpoint(int storedStep, int finishedLevels, int questIndex, bool newbieStarted,
        string firstWindow, bool dollAtStart)
    {
        var first = await BootHarness.StartAsync(SeededBackend.Options());
        await first.RunUntilAsync(() => first.IsInLobby, "the lobby");
        var user = first.Root.User!;
        var settings = first.Root.Content!.TutorialSettings!;
        // Each row's checkpoint as the first session stores it, seeded by upload: the road to every one of them is
        // the journey test's. Past the newbie-level step the profile holds the newbie event's levels instead.
        var levels = storedStep >= 29
            ? settings.levelsForNewbieEvent!.Select(l => new UserLevelsPatch.Level { id = l.levelId }).ToList()
            : settings.levels!.Take(Math.Min(finishedLevels + 1, 3)).Select((l, i) => new UserLevelsPatch.Level { id = l.levelId, isUnlocked = true, isFinished = i < finishedLevels }).ToList();
        user.ApplyPatch(new UserModelPatch
        {
            tutorial = new UserTutorialPatch { nextTutorialStepIndex = storedStep, nextQuestIndex = questIndex, isNewbieEventsStarted = newbieStarted },
            levels = new UserLevelsPatch { levels = levels },
        });
        await first.ServerProfileAsync();
        var tokens = user.Moneys.GetMoneyAmount("tokens");

        await using var game = await first.StartAgainAsync();
        var player = new FirstSessionPlayer(game);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the restart");

        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is { IsAnimationActive.CurrentValue: false } w && !(w is UI.Windows.FirstSession.QuestCompleteWindow.QuestWaitWindow),
            "the first window after the restart", TimeSpan.FromSeconds(30));
        Assert.Equal(firstWindow, game.Windows.CurrentWindow.CurrentValue!.GetType().Name);
        // The steps start only once a chosen avatar's doll has loaded, so by the first window it stands or was never made.
        Assert.Equal(dollAtStart, player.Tutorial.TutorDoll != null);
        Assert.IsType<LobbyState>(game.Root.GameMachine!.CurrentState);
        // Nothing is paid twice: the quest index and the tokens stay as stored until the player pays.
        Assert.Equal((questIndex, tokens), (game.Root.User!.Tutorial.NextQuestIndex.CurrentValue, game.Root.User.Moneys.GetMoneyAmount("tokens")));
    }
}

/// <summary>What the first session refuses from a new player, through the real windows against the local backend.</summary>
public class FirstSessionRefusalTests
{
    [Fact]
    public async Task A_taken_nickname_keeps_the_window_open_with_its_hint_and_the_stored_name_unchanged()
    {
        await using var backend = await LocalBackend.BackendHost.StartAsync(0, new LocalBackend.BackendOptions());
        string? stored;
        {
            await using var first = BootHarness.Attached(backend, new Tests.Data.Network.InMemoryPreferences());
            await first.RunUntilAsync(() => first.IsInLobby, "the first device's lobby");
            bool? taken = null;
            using var rename = first.Root.NetworkService!.ChangeName("Taken").Subscribe(free => taken = free);
            await first.RunUntilAsync(() => taken != null, "the first device's name");
            Assert.True(taken);
        }
        await using var game = BootHarness.Attached(backend, new Tests.Data.Network.InMemoryPreferences());
        var player = new FirstSessionPlayer(game);
        await game.RunUntilAsync(() => game.IsInLobby, "the second device's lobby");
        stored = (await game.ServerProfileAsync())!.name;
        var agreement = await player.WaitForAsync<UserAgreementWindow>();
        agreement.UserAgreementToggle.Set(true);
        agreement.PrivacyPolicyToggle.Set(true);
        agreement.ConfirmButton.Click();
        var greetings = await player.WaitForAsync<UI.Windows.FirstSession.GreetingsWindow.GreetingsWindow>();

        greetings.InputField.SetText("Taken");
        greetings.ConfirmButton.Click();
        await game.RunUntilAsync(() => greetings.InvalidGroup.Active, "the refusal");

        Assert.Same(greetings, game.Windows.CurrentWindow.CurrentValue);
        Assert.False(greetings.ValidGroup.Active);
        Assert.Equal(stored, (await game.ServerProfileAsync())!.name);
        Assert.Equal(1, player.Step);
    }
}
