/*
 * Boots the whole game against a local backend and follows GameRoot through success, failure,
 * restart, account deletion and account drop. BootHarness drives the frames: RunUntilAsync runs
 * the game until a condition holds, and RunSeconds lets time pass when the point is that nothing
 * more happens. Tests then compare the recorded progress values, the windows, the stored device
 * id, BootCount and QuitCount. A condition such as IsInLobby can already be true for the old
 * lobby, so tests that restart from there also wait for a new machine, factory or account.
 */
using Core;
using Core.StateManagement;
using LocalBackend;
using Newtonsoft.Json.Linq;
using Platform.Logging;
using R3;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserServices.Network;

namespace Tests.Integration;

public class BootTests
{
    /// <summary>
    /// Usable only while the lobby is the current state: before that the machine, the state or the
    /// header can be null, and another state fails the cast.
    /// </summary>
    private static UI.HeaderMenuView Header(BootHarness game) => ((Core.StateManagement.LobbyState)game.Root.GameMachine!.CurrentState!).Header!.Menu;

    /// <summary>
    /// Each progress value with the localization key of the text shown beside it, in the order the
    /// boot reports them. A boot step added, removed or moved has to be mirrored here.
    /// </summary>
    private static readonly (int Value, string Key)[] LoadingSteps =
    [
        (10, "loading_inf_00"),
        (15, "loading_inf_bundles"),
        (20, "loading_inf_01"),
        (30, "loading_inf_02"),
        (40, "loading_inf_03"),
        (50, "loading_inf_04"),
        (60, "loading_inf_05"),
        (70, "loading_inf_06"),
        (100, "loading_inf_07"),
    ];

    /// <summary>
    /// The bar starts at 0, which has no text of its own, so it is put in front: 0, 10, 15, 20 and
    /// so on up to 100.
    /// </summary>
    private static int[] BootProgress => [0, .. LoadingSteps.Select(s => s.Value)];

    [Fact]
    public async Task A_first_boot_reaches_the_lobby_through_every_progress_value_with_its_text()
    {
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync();

        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

        Assert.Equal(BootProgress, game.Progress);
        var content = game.Root.Content!;
        // ProgressTexts does not hold the text of the last step, so the pair for 100 is completed
        // from what the loading window shows now that the lobby is reached.
        var shown = game.ProgressTexts.Append((100, game.Windows.LoadingWindow.Text)).ToList();
        var expected = LoadingSteps.Select(s => (s.Value, content.GetLocalizationById(s.Key)!.english!)).ToList();
        Assert.Equal(expected, shown);
        // Without this, a missing translation that came out empty in both lists would still count
        // as a match.
        Assert.All(expected, e => Assert.False(string.IsNullOrEmpty(e.Item2)));

        // A new player's hub opens the first session's agreement, alone; the header counts the money.
        Assert.Equal([nameof(UI.Windows.FirstSession.UserAgreementWindow.UserAgreementWindow)], game.Windows.Stack.Select(w => w.GetType().Name));
        // Reaching the lobby does not promise that the header has its amount yet, so the test
        // waits for the text instead of asserting it at once.
        await game.RunUntilAsync(() => Header(game).MoneyView.AmountText.Text == "500", "the header's money");
        Assert.True(game.Preferences.HasKey(NetworkTools.DeviceIdKey));
        Assert.Same(game.Root, GameRoot.Instance);
        Assert.Equal(1, game.Root.BootCount);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task With_the_router_down_the_error_window_shows_and_one_press_once_it_is_back_boots_once_into_the_lobby()
    {
        using var log = new LogCapture();
        // The port is handed out so that the backend can be started later at the very address the
        // game has already tried.
        await using var game = BootHarness.StartWithoutRouter(out var port);
        var error = game.Windows.ErrorWindow;

        await game.RunUntilAsync(() => error.IsShown, "the error window");

        Assert.False(string.IsNullOrWhiteSpace(error.ErrorText));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("[GameRoot] Unable to boot", StringComparison.Ordinal));
        Assert.Null(game.Root.GameMachine);
        // Only the starting value is there: the boot failed before its first step at 10 was
        // reported.
        Assert.Equal([0], game.Progress);

        await game.StartBackendAsync(port);
        Assert.True(error.Button.Click());
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the restart");

        Assert.Equal(2, game.Root.BootCount);
        Assert.False(error.IsShown);
        // Two boots, but one run of values: the failed one left just 0, and the restart adds no
        // second 0 before going on to 10.
        Assert.Equal(BootProgress, game.Progress);
        // The window is gone and its handler spent: a second press restarts nothing.
        error.Button.Click();
        game.RunSeconds(1);
        Assert.Equal(2, game.Root.BootCount);
    }

    [Fact]
    public async Task The_maintenance_flag_stops_the_boot_before_signing_in()
    {
        // Only this flag is overridden, so the backend answers and the boot gets as far as reading
        // the settings.
        await using var game = await BootHarness.StartAsync(new BackendOptions
        {
            SettingsOverride = new JObject { ["isMaintenanceActive"] = true },
        });
        var error = game.Windows.ErrorWindow;

        await game.RunUntilAsync(() => error.IsShown, "the error window");

        Assert.Equal("Unable to Load User. Reason: maintenance is active.", error.ErrorText);
        // Stopping at 10 means the boot ended before the bundles step at 15.
        Assert.Equal([0, 10], game.Progress);
        Assert.Null(game.Root.User);
        // The id is created on a first sign-in, so its absence shows that no account was made for
        // a player who was turned away.
        Assert.False(game.Preferences.HasKey(NetworkTools.DeviceIdKey));

        // The button boots again, which checks again.
        error.Button.Click();
        await game.RunUntilAsync(() => error.IsShown, "the error window again");
        // The window looks the same both times; the count of 2 proves that a second attempt
        // brought it up.
        Assert.Equal(2, game.Root.BootCount);
        Assert.Equal(GameRoot.MaintenanceMessage, error.ErrorText);
    }

    [Fact]
    public async Task A_handheld_device_without_sensors_shows_the_sensor_check_and_its_button_quits()
    {
        // The device is handheld and lacks both sensors, so both lines of the message end in the
        // "false" text.
        await using var game = await BootHarness.StartAsync(device: new DeviceInfo(IsHandheld: true, HasAccelerometer: false, HasGyroscope: false));
        var error = game.Windows.ErrorWindow;

        await game.RunUntilAsync(() => error.IsShown, "the sensor check");

        var l = game.Root.LocalizationService!;
        // Built from the same translations as the window's text: the title, an empty line, then
        // one line for each sensor with its result.
        Assert.Equal(
            l.Translate("UI_hardware_check") + "\n\n" + l.Translate("UI_accel_check") + l.Translate("UI_false") + "\n" +
            l.Translate("UI_gyro_check") + l.Translate("UI_false"),
            error.ErrorText);
        // Loading itself ran to the end and the state machine exists, but it has entered no state,
        // so the check stands between loading and the lobby.
        Assert.Equal(100, game.Root.LoadingProgress.CurrentValue);
        Assert.Null(game.Root.GameMachine!.CurrentState);

        error.Button.Click();
        Assert.Equal(1, game.QuitCount);
        // Here the button must quit and not boot again, unlike the error window of a failed boot;
        // the count staying at 1 tells the two apart.
        Assert.Equal(1, game.Root.BootCount);
    }

    [Fact]
    public async Task A_restart_in_the_lobby_leaves_it_shows_the_bar_from_zero_and_boots_into_a_new_lobby()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        // Kept to tell the old lobby from the new one, as IsInLobby alone could be satisfied by
        // either.
        var firstMachine = game.Root.GameMachine;
        var firstLobby = firstMachine!.CurrentState;

        game.Root.ReloadGame();

        // No frame is run between ReloadGame and these three checks, so leaving the lobby and
        // showing the bar at 0% must happen within the call itself.
        Assert.False(((LobbyState)firstLobby!).IsLobbyReady);
        Assert.True(game.Windows.LoadingWindow.View.Active);
        Assert.Equal("0%", game.Windows.LoadingWindow.PercentText);
        await game.RunUntilAsync(() => game.IsInLobby && game.Root.GameMachine != firstMachine, "the new lobby");
        // The full list twice, so the second boot begins at 0 again after the first one's 100 and
        // skips no step.
        Assert.Equal([.. BootProgress, .. BootProgress], game.Progress);
    }

    [Fact]
    public async Task A_booted_root_shows_a_reward_of_the_shipped_content_and_a_restart_gives_the_new_boot_a_new_factory()
    {
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        // Held for the comparison after the restart, where a different instance shows that the new
        // boot has built its own factory.
        var firstModels = game.Root.RewardModelFactory;

        var model = firstModels!.CreateRewardFromImpact("impact_random_booster", RewardBackplateType.Static, 2);
        // The view's scope ends before ReloadGame is called, so no reward view from this test is
        // still open when the game restarts.
        using (game.Root.RewardViewFactory.CreateRewardView(model, RewardPlaceType.Common, out var view))
        {
            // The icon arrives some time after the view is created; the flag turns the Loaded
            // event into a condition that RunUntilAsync can poll.
            var loaded = false;
            using var watch = view.Loaded.Subscribe(_ => loaded = true);
            await game.RunUntilAsync(() => loaded, "the random booster box's icon");
            Assert.Equal("icons/impact_box_preset_random_booster", ((RewardImpactBoxView)view).Icon.Sprite);
        }

        game.Root.ReloadGame();
        await game.RunUntilAsync(() => game.IsInLobby && game.Root.RewardModelFactory != firstModels, "the new lobby");
        // The view factory is not compared by instance as the model factory is; what counts is
        // that it is ready for use after the second boot.
        Assert.True(game.Root.RewardViewFactory.IsInitialized);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task Deleting_the_account_forgets_the_device_and_quits_only_after_the_backend_confirmed()
    {
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        game.Root.DeleteUser();
        // Checked before any frame runs: the root is invalid at once, but the device id must still
        // be there because the backend has not answered yet. Erasing it earlier would cut the
        // player off from a profile that a failed request leaves in place.
        Assert.False(game.Root.IsRootValid);
        Assert.True(game.Preferences.HasKey(NetworkTools.DeviceIdKey));
        await game.RunUntilAsync(() => game.QuitCount == 1, "the quit");

        Assert.False(game.Preferences.HasKey(NetworkTools.DeviceIdKey));
        // The logged reply ties the quit to a finished request, not merely to one that was sent.
        Assert.Contains(log.Lines, l => l.Line.Contains("RESPONSE", StringComparison.Ordinal) && l.Line.Contains("/user_drop", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_failed_delete_shows_the_error_keeps_the_device_id_and_the_game_running()
    {
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var deviceId = game.Preferences.GetString(NetworkTools.DeviceIdKey);
        // Stopped only after the lobby is reached, so the boot succeeds and the delete request is
        // the one that fails.
        await game.Backend!.DisposeAsync();

        game.Root.DeleteUser();
        await game.RunUntilAsync(() => game.Windows.ErrorWindow.IsShown, "the error window");
        // A quit or a removal of the id that came late would slip past checks made the moment the
        // window appears, so another second is run first.
        game.RunSeconds(1);

        Assert.Equal(0, game.QuitCount);
        Assert.Equal(deviceId, game.Preferences.GetString(NetworkTools.DeviceIdKey));
        // A deletion that succeeds leaves the root invalid from the call on; after a failure it
        // has to be valid, or the game could not go on.
        Assert.True(game.Root.IsRootValid);
        // The network-error event goes to analytics, whose user is the player whose request failed.
        Assert.Contains(game.Analytics.Events, e => e.Value<string>("eventId")?.StartsWith("network_error:", StringComparison.Ordinal) == true);
        Assert.Equal(game.Root.User!.Id, game.Sdks.GameAnalytics.CustomUserId);
    }

    [Fact]
    public async Task Dropping_the_player_boots_again_as_a_new_account()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var firstId = game.Root.User!.Id;
        var firstDevice = game.Preferences.GetString(NetworkTools.DeviceIdKey);

        game.Root.DropUser();
        // The old lobby still satisfies IsInLobby just after the call, so the boot count and a
        // changed user id are required too. IsInLobby comes first so that User is read only when a
        // lobby is there.
        await game.RunUntilAsync(() => game.IsInLobby && game.Root.BootCount == 2 && game.Root.User!.Id != firstId, "the new account's lobby");

        Assert.NotEqual(firstDevice, game.Preferences.GetString(NetworkTools.DeviceIdKey));
        Assert.True(game.Root.IsRootValid);
    }

    [Fact]
    public async Task The_leaderboard_turns_from_the_local_board_to_the_event_once_the_tutorial_is_completed()
    {
        await using var game = await BootHarness.StartAsync(SeededBackend.Options());
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

        Assert.IsType<UserServices.TutorialLeaderboardSource>(game.Root.ResolveLeaderboardSource());
        // The develop cheat panel's skip is the shortcut past the first session.
        await game.SkipTutorialsAsync();
        // The source is resolved anew on the same root with no restart in between, so the choice
        // has to follow the tutorial's state at the time of the call.
        Assert.IsType<UserServices.EventService>(game.Root.ResolveLeaderboardSource());
    }
}
