/*
 * Boots the whole game against a seeded backend, enters the lobby for a chosen target and checks
 * which windows end up open. BootAsync brings the game to its first lobby, past the tutorial if
 * asked, and EnterAsync then changes the state machine into LobbyState again with the model under
 * test. The tests read the outcome from the window stack or call the navigation factory of the
 * current LobbyState. That factory belongs to one lobby state, so it is fetched after the entry
 * and not before it.
 */
using Controllers.Hub;
using Core.StateManagement;
using Platform.Logging;
using R3;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>Which windows a lobby entry opens, by the entry's target and the profile's tutorial, through the real boot.</summary>
public class LobbyEntryTests
{
    /// <summary>
    /// Travels in the model of every targeted entry; the retry test expects the pre-battle window
    /// to carry it.
    /// </summary>
    private const string Level = "level_easy_1";

    /// <summary>
    /// The caller owns the returned game and disposes it with await using.
    /// </summary>
    private static async Task<BootHarness> BootAsync(bool tutorialCompleted)
    {
        var game = await BootHarness.StartAsync(SeededBackend.Options());
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        // The develop cheat panel's skip is the shortcut past the first session.
        if (tutorialCompleted)
            await game.SkipTutorialsAsync();
        return game;
    }

    /// <summary>
    /// A null target becomes a null model, which is the fresh entry; any other target is wrapped as
    /// a return from battle with Level as the level played.
    /// </summary>
    private static async Task EnterAsync(BootHarness game, LobbyOpenTarget? target)
    {
        var model = target is { } t
            ? new LobbyState.Model { BattleToLobby = new LobbyState.Model.BattleToLobbyModel { LevelContentId = Level, LobbyOpenTarget = t } }
            : null;
        game.Root.GameMachine!.ChangeState<LobbyState>(model);
        await game.RunUntilAsync(() => game.IsInLobby, $"the lobby entered for {target?.ToString() ?? "nothing"}");
        // Windows that open after the lobby is reached get half a second of frames before the
        // caller looks at the stack.
        game.RunSeconds(0.5);
    }

    /// <summary>
    /// Bottom window first: the hub main window is at index 0 and whatever covers it follows.
    /// </summary>
    private static string[] StackNames(BootHarness game) => [.. game.Windows.Stack.Select(w => w.GetType().Name)];

    /// <summary>
    /// The namespace and the class share a name, hence the long path; nameof keeps only the last
    /// part, "UserAgreementWindow".
    /// </summary>
    private const string Agreement = nameof(UI.Windows.FirstSession.UserAgreementWindow.UserAgreementWindow);

    // A profile still in the tutorial gets the tutorial's first window alone, over whatever the entry opened.
    public static TheoryData<LobbyOpenTarget?, bool, string[]> Entries => new()
    {
        // A fresh entry past the tutorial invites to the running event once the loading screen is gone.
        { null, true, [nameof(HubMainWindow), nameof(ToEventWindow)] },
        { null, false, [Agreement] },
        { LobbyOpenTarget.Hub, true, [nameof(HubMainWindow)] },
        { LobbyOpenTarget.Hub, false, [Agreement] },
        { LobbyOpenTarget.TutorialRoadmap, true, [nameof(HubMainWindow)] },
        { LobbyOpenTarget.TutorialRoadmap, false, [Agreement] },
        // The event window's tabs open the event window; the shop the shop.
        { LobbyOpenTarget.RoadMap, true, [nameof(HubMainWindow), nameof(EventWindow)] },
        { LobbyOpenTarget.RoadMap, false, [Agreement] },
        { LobbyOpenTarget.Leaderboard, true, [nameof(HubMainWindow), nameof(EventWindow)] },
        { LobbyOpenTarget.Leaderboard, false, [Agreement] },
        { LobbyOpenTarget.Shop, true, [nameof(HubMainWindow), nameof(ShopWindow)] },
        { LobbyOpenTarget.Shop, false, [Agreement] },
        { LobbyOpenTarget.Retry, true, [nameof(HubMainWindow), nameof(PreBattleWindow)] },
        { LobbyOpenTarget.Retry, false, [Agreement, nameof(PreBattleWindow)] },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task An_entry_opens_the_hub_main_window_once_the_tutorial_is_completed_and_then_its_targets_window(
        LobbyOpenTarget? target, bool tutorialCompleted, string[] stack)
    {
        // Taken before the boot, so an error logged while booting fails the test as well.
        using var log = new LogCapture();
        await using var game = await BootAsync(tutorialCompleted);
        // A window left open from before the entry is closed by the hub main window, never kept under it.
        game.Windows.Open(new GenericMessageWindow.Model().AddDescription("before"));

        await EnterAsync(game, target);

        // Compares the whole stack in order, so the message window opened above would fail it
        // simply by still being there.
        Assert.Equal(stack, StackNames(game));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task Retry_ends_with_the_retried_levels_pre_battle_window_over_the_hub_main_window()
    {
        await using var game = await BootAsync(tutorialCompleted: true);

        await EnterAsync(game, LobbyOpenTarget.Retry);

        // The current window is the top one, so this also shows that nothing opened over the
        // pre-battle window.
        var pre = Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(Level, pre.ActiveModel!.LevelId);
        Assert.IsType<HubMainWindow>(game.Windows.Stack[0]);
        Assert.True(pre.Order > game.Windows.Stack[0].Order);
        // Pressing play shows that the window holds a usable level: the state machine has to get
        // from it into battle.
        pre.PlayButton.Click();
        await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is Battle.BattleState, "the retried level");
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(LobbyOpenTarget.RoadMap, true, false)]
    public async Task Only_a_fresh_entry_with_the_tutorial_completed_asks_about_the_event_after_the_loading_screen(
        LobbyOpenTarget? target, bool tutorialCompleted, bool asked)
    {
        await using var game = await BootAsync(tutorialCompleted);

        await EnterAsync(game, target);
        // Looks at the whole stack and not just the top, so a window that covers the question does
        // not hide it.
        bool Asked() => game.Windows.Stack.Any(w => w is ToEventWindow);
        // The question follows the second pack and sound banks: give them five seconds of frames.
        var frames = 0;
        // The wait ends on the question or on the 301st check, whichever comes first. The cases
        // that expect no question therefore finish normally instead of running into the wait's own
        // failure.
        await game.RunUntilAsync(() => Asked() || ++frames > 300, "the event question");

        Assert.Equal(asked, Asked());
    }

    [Fact]
    public async Task The_event_window_opens_on_the_asked_tab_and_its_exit_ends_the_event_windows_stream_on_the_hub_main_window()
    {
        await using var game = await BootAsync(tutorialCompleted: true);
        await EnterAsync(game, null);
        // A fresh entry past the tutorial brings up the event question; it is declined first so
        // that the stack is back to the hub before the event window opens.
        await LobbyPrompts.DeclineAsync(game.Windows, (condition, what) => game.RunUntilAsync(condition, what));
        var factory = ((LobbyState)game.Root.GameMachine!.CurrentState!).NavigationFactory!;
        var closed = 0;

        // Counts what the stream emits: nothing while the window is open, exactly one value after
        // its exit.
        using var watch = factory.OpenEventWindow(EventTabType.StatTab).Subscribe(_ => closed++);
        var window = Assert.IsType<EventWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(EventTabType.StatTab, window.TabPresenter.FocusTabType);
        Assert.True(window.StatsTab.View.Active);
        Assert.False(window.RoadMapTab.View.Active);
        Assert.Equal(0, closed);
        Assert.True(window.ExitButton.Click());
        game.RunSeconds(1);

        Assert.Equal(1, closed);
        Assert.Equal([nameof(HubMainWindow)], game.Windows.Stack.Select(w => w.GetType().Name));
    }

    [Theory]
    [InlineData(false)]
    // The worn item may not be equipped again: the equip completes at once and the room is still re-dressed.
    [InlineData(true)]
    public async Task A_try_on_re_dresses_the_room_a_frame_and_half_a_second_after_its_window_has_closed(bool accepted)
    {
        await using var game = await BootAsync(tutorialCompleted: true);
        await EnterAsync(game, null);
        var factory = ((LobbyState)game.Root.GameMachine!.CurrentState!).NavigationFactory!;
        // Picks the first item the player already wears, so the room has something standing at
        // that anchor to replace.
        var (targetId, itemId) = game.Root.WindowsResolver!.HubCustomizationService!.GetCurrentCustomizationMap().First();
        var anchor = game.Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!.HubMainController.GetCustomizationAnchor(targetId).Transform;
        // Copied into a list of its own, to be compared with the children found after the
        // re-dress.
        var before = anchor.Children.ToList();
        Assert.NotEmpty(before);
        var closed = new Subject<Unit>();
        var asked = 0;

        // The callback stands for the equip request: it counts its calls and answers with the
        // case's accepted value.
        factory.RedressAfterTryOn(closed, () => { asked++; return accepted; }, itemId);
        // A full second passes with the try-on window still open. Nothing may be asked, because
        // the delay counts from the close and not from this call.
        game.RunSeconds(1);
        Assert.Equal(0, asked);
        closed.OnNext(Unit.Default);
        // 0.4 seconds after the close is short of the half second, so the old objects must still
        // stand. The next 0.2 make 0.6, past half a second and one frame.
        game.RunSeconds(0.4);
        Assert.Equal(before, anchor.Children.ToList());
        game.RunSeconds(0.2);

        Assert.Equal(1, asked);
        await game.RunUntilAsync(() => anchor.Children.Count > 0, "the item placed again");
        // Not one of the old children may remain, so the item was really placed again and not just
        // left where it was.
        Assert.DoesNotContain(anchor.Children, before.Contains);
    }

    [Fact]
    public async Task A_try_on_still_waiting_when_the_lobby_is_left_dresses_nothing()
    {
        using var log = new LogCapture();
        await using var game = await BootAsync(tutorialCompleted: true);
        await EnterAsync(game, null);
        var factory = ((LobbyState)game.Root.GameMachine!.CurrentState!).NavigationFactory!;
        var watching = false;
        // Never emits; it only records whether someone is subscribed, which makes the end of the
        // wait visible from outside.
        var closed = Observable.Create<Unit>(_ =>
        {
            watching = true;
            return Disposable.Create(() => watching = false);
        });
        factory.RedressAfterTryOn(closed, () => false, "any");
        Assert.True(watching);

        // Entering the lobby again leaves the first lobby state, which has to drop its
        // subscription to the close.
        await EnterAsync(game, LobbyOpenTarget.Hub);

        Assert.False(watching);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
