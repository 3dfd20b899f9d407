using Core;
using Core.StateManagement;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Platform.Http;
using Platform.Loop;
using Platform.Sensors;
using Platform.UI;
using Tests.Data.Network;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of the header in a real window: over the booted lobby, and inside the pause window of a battle started
/// from it. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb); otherwise it has nothing to do.
/// </summary>
public class HeaderSnapshots
{
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Level = "level_easy_1";

    [Fact]
    public void The_header_over_the_lobby_and_in_the_pause_window_is_saved_as_pictures()
    {
        var folder = Environment.GetEnvironmentVariable(SoloBattleSnapshots.FolderVariable);
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        OneThread.Run(() => Snapshot(folder));
    }

    private static async Task Snapshot(string folder)
    {
        using var host = new DesktopHost("Header snapshots", 1280, 720);
        using var fonts = new RaylibUiFonts();
        using var painter = new RaylibUiPainter(fonts, BootHarness.ContentRoot);
        await using var backend = await BackendHost.StartAsync(0, new BackendOptions { Time = new FakeTimeProvider(DuringEvent) });
        using var http = new HttpTransport();
        using var audio = AudioSystem.CreateSilent(SoundCatalog.Load(BootHarness.ContentRoot), host.Loop.Time);
        var game = GameStart.Run(host.Loop, new GameStartOptions
        {
            RouterAddress = backend.RouterAddress,
            Preferences = new InMemoryPreferences(),
            Http = http,
            Audio = audio,
            Sensors = new MotionSensors(new IdleMotionSource(SensorNoise.Typical), false, false),
            Painter = painter,
            Quit = () => { },
            Device = DeviceInfo.Desktop,
            ContentRoot = BootHarness.ContentRoot,
            ApplicationVersion = "1.0.0",
            RegisterLobbyScene = true,
        });
        try
        {
            async Task RunUntil(Func<bool> condition, string what)
            {
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
                while (!condition())
                {
                    if (DateTime.UtcNow > deadline)
                        throw new TimeoutException($"Still waiting for {what}.");
                    host.Loop.RunFrame(BootHarness.FrameTime);
                    if (host.Loop.Queue.PendingCount == 0)
                        await Task.Yield();
                }
            }

            async Task RunSeconds(double seconds)
            {
                var frames = 0;
                var count = (int)Math.Ceiling(seconds / BootHarness.FrameTime);
                await RunUntil(() => ++frames > count, $"{seconds} s");
            }

            var root = game.Root;
            bool InLobby() => root.GameMachine?.CurrentState is LobbyState { IsLobbyReady: true } &&
                game.Windows.CurrentWindow.CurrentValue is LobbyWindow && !game.Windows.LoadingWindow.View.Active;
            await RunUntil(InLobby, "the lobby");
            var user = root.User!;
            var levels = user.Levels.ToPatch();
            levels.levels!.Add(new UserLevelsPatch.Level { id = Level, isUnlocked = true });
            user.ApplyPatch(new UserModelPatch
            {
                tutorial = new UserTutorialPatch { isTutorialCompleted = true },
                levels = levels,
                moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 1250 }] },
                stamina = new UserStaminaPatch { amount = 14, maxAmount = user.Stamina.MaxAmount.CurrentValue, lastRefillTime = root.TimeService!.GetTimeMs() },
            });
            await RunSeconds(2.5);
            SoloBattleSnapshots.Save(host, folder, "header-lobby.png");
            // A fresh profile: the wardrobe, hub, play and match entry badges are all lit.
            var header = ((LobbyState)root.GameMachine!.CurrentState!).Header!.Menu;
            if (!new Platform.UI.Widget?[] { header.CustomizationHandlerView.Badge, header.HubHandlerView.Badge, header.PlayNotificationHandlerView.Badge, header.PvpNotificationHandlerView.Badge }
                .All(b => b!.Active))
                throw new InvalidOperationException("The header's badges are not all lit on a fresh profile.");
            SoloBattleSnapshots.Save(host, folder, "badges-header.png");

            var lobby = (LobbyWindow)game.Windows.CurrentWindow.CurrentValue!;
            lobby.PlayButton.Click();
            lobby.LevelButtons[user.Levels.Levels.ToList().FindIndex(l => l.Id == Level)].Click();
            ((PreBattleWindow)game.Windows.CurrentWindow.CurrentValue!).PlayButton.Click();
            await RunUntil(() => game.Windows.CurrentWindow.CurrentValue is GameplayWindow && !game.Windows.LoadingWindow.View.Active, "the battle");
            await RunSeconds(6);
            ((GameplayWindow)game.Windows.CurrentWindow.CurrentValue!).ExitButton.Click();
            await RunUntil(() => game.Windows.CurrentWindow.CurrentValue is GameplayPauseWindow, "the pause window");
            await RunSeconds(2.5);
            SoloBattleSnapshots.Save(host, folder, "header-pause.png");
        }
        finally
        {
            game.Root.SceneObject.Destroy();
        }
    }
}
