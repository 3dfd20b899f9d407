/*
 * Boots the whole game on a local backend and compares the lobby header's texts with the profile
 * read back from the server. Both tests start in BootWithTutorialDoneAsync, which prepares an
 * account, waits for its uploads and reloads, so the header has to be filled from stored data. The
 * header is then taken from the lobby state and the same reference is used to the end of the test,
 * even across a battle. Frames advance only as the test runs them, which lets the money animation
 * be checked at exact moments.
 */
using Battle;
using Core.StateManagement;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using R3;
using UI;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>The lobby header in the booted game: the server's numbers after a boot, dialogs over it, and a battle's money counting up.</summary>
public class HeaderBootTests
{
    /// <summary>
    /// The backend's clock starts here, so what it serves does not depend on the day of the run.
    /// </summary>
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Level = "level_easy_1";

    /// <summary>
    /// Returns the profile as the backend holds it, not the client's copy. It first waits for the
    /// busy window to go and for the uploads to leave.
    /// </summary>
    private static async Task<UserModelPatch> ServerProfileAsync(BootHarness game)
    {
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the requests in flight");
        var frames = 0;
        // The condition counts its own checks: the first 60 answer false and the 61st ends the
        // wait.
        await game.RunUntilAsync(() => ++frames > 60, "the uploads");
        UserModelPatch? server = null;
        // The answer may come some frames after subscribing, so it is stored and polled for; the
        // subscription lives until the method returns.
        using var read = game.Root.NetworkService!.GetModel().Subscribe(p => server = p);
        await game.RunUntilAsync(() => server != null, "the server's profile");
        return server!;
    }

    /// <summary>A finished tutorial, some money and a lowered stamina bar, stored on the server, then a fresh boot.</summary>
    private static async Task<BootHarness> BootWithTutorialDoneAsync()
    {
        var game = await BootHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = new FakeTimeProvider(DuringEvent) }));
        // The develop cheat panel's skip and token grant are the shortcut past the first session and to some money.
        await game.SkipTutorialsAsync();
        await game.AddTokensAsync();
        var user = game.Root.User!;
        // A bar below its maximum, as a few battles leave it, so the refill timer runs: seeded by upload.
        user.ApplyPatch(new UserModelPatch
        {
            stamina = new UserStaminaPatch { amount = 7, maxAmount = user.Stamina.MaxAmount.CurrentValue, lastRefillTime = game.Root.TimeService!.GetTimeMs() },
        });
        // Only the wait matters here and the profile is dropped: a reload ahead of the upload
        // could bring back the old stamina.
        await ServerProfileAsync(game);
        // The old lobby may still count as the lobby right after the reload, so the wait also
        // needs the boot count to rise by exactly one.
        var boots = game.Root.BootCount;
        game.Root.ReloadGame();
        await game.RunUntilAsync(() => game.IsInLobby && game.Root.BootCount == boots + 1, "the lobby after the restart");
        await LobbyPrompts.DeclineAsync(game.Windows, (condition, what) => game.RunUntilAsync(condition, what));
        return game;
    }

    /// <summary>
    /// Works only while the lobby is the current state; in a battle the cast throws.
    /// </summary>
    private static HeaderMenuView Header(BootHarness game) => ((LobbyState)game.Root.GameMachine!.CurrentState!).Header!.Menu;

    [Fact]
    public async Task After_a_boot_with_the_tutorial_done_the_header_shows_the_servers_money_and_stamina_and_a_dialog_hides_it()
    {
        await using var game = await BootWithTutorialDoneAsync();
        var header = Header(game);
        game.RunSeconds(2);
        var server = await ServerProfileAsync(game);

        Assert.True(header.View.ActiveInHierarchy);
        // Single also fails the test if the tokens entry is missing or doubled.
        Assert.Equal(server.moneys!.moneys!.Single(m => m.id == "tokens").amount.ToString(), header.MoneyView.AmountText.Text);
        Assert.Equal(server.stamina!.amount.ToString(), header.StaminaView.AmountText.Text);
        // The timer keeps running, so only its shape is checked: 4:59 and 12:05 match, 1:02:03
        // does not.
        Assert.Matches(@"^\d{1,2}:\d\d$", header.StaminaView.TimerText.Text);

        game.Windows.Open(game.Root.WindowsResolver!.GetPopupWindow("A notice", string.Empty));
        Assert.False(header.View.ActiveInHierarchy);
        game.Windows.Close();
        Assert.True(header.View.ActiveInHierarchy);
    }

    [Fact]
    public async Task After_a_battle_the_header_counts_the_money_up_once_the_flight_time_has_passed()
    {
        await using var game = await BootWithTutorialDoneAsync();
        var header = Header(game);
        var user = game.Root.User!;
        game.RunSeconds(2);
        var before = user.Moneys.GetMoneyAmount("tokens");
        Assert.Equal(before.ToString(), header.MoneyView.AmountText.Text);

        Assert.True(BootHarness.ClickLevel(game.OpenRoadMap(), Level));
        Assert.True(header.View.ActiveInHierarchy, "the header shows over the pre-battle window");
        Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue).PlayButton.Click();
        await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is BattleState, "the level start");
        Assert.False(header.View.ActiveInHierarchy);

        // Only a victory ends this wait; any other result would leave it to run out.
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow, "the result window", TimeSpan.FromSeconds(60));
        var income = ((GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!).ActiveModel!.Income;
        // With an income of zero the old and new totals would be equal and the checks below would
        // prove nothing.
        Assert.True(income > 0);
        ((GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!).RoadMapButton.Click();
        // The header is initialised as the lobby's controllers are built, before the loading screen goes.
        await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is LobbyState { IsLobbyReady: true }, "the lobby after the battle");

        Assert.Equal(before.ToString(), header.MoneyView.AmountText.Text);
        // Stops 0.1 s short of one flight, when the old amount must still show. The next run
        // brings the sum to TotalDuration + 0.1 s, just past the whole animation.
        game.RunSeconds(AnimationSettings.MoneyFly.SingleDuration - 0.1);
        Assert.Equal(before.ToString(), header.MoneyView.AmountText.Text);
        game.RunSeconds(AnimationSettings.MoneyFly.TotalDuration - AnimationSettings.MoneyFly.SingleDuration + 0.2);
        Assert.Equal((before + income).ToString(), header.MoneyView.AmountText.Text);
    }
}
