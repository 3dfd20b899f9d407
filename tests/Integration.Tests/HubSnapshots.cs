using Core;
using Core.StateManagement;
using LocalBackend;
using Platform.Audio;
using Platform.Http;
using Platform.Loop;
using Platform.Sensors;
using Platform.UI;
using R3;
using Tests.Data.Network;
using UI.Windows;
using UserModels;
using UserServices;

namespace Tests.Integration;

/// <summary>
/// Pictures of the hub in a real window: the hub main window over the room once the tutorial is completed, and the
/// sign-in window over it. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb); otherwise it has nothing to do.
/// </summary>
public class HubSnapshots
{
    [Fact]
    public void The_hub_main_window_and_the_login_window_are_saved_as_pictures()
    {
        var folder = Environment.GetEnvironmentVariable(SoloBattleSnapshots.FolderVariable);
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        using var log = new LogCapture();
        OneThread.Run(() => Snapshot(folder));
        Assert.DoesNotContain(log.Lines, l => l.Level == Platform.Logging.LogLevel.Error);
    }

    private static async Task Snapshot(string folder)
    {
        using var host = new DesktopHost("Hub snapshots", 1280, 720);
        using var fonts = new RaylibUiFonts();
        using var painter = new RaylibUiPainter(fonts, BootHarness.ContentRoot);
        await using var backend = await BackendHost.StartAsync(0, new BackendOptions());
        using var http = new HttpTransport();
        using var browser = new FollowingBrowser();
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
            SignInAddress = backend.SignInAddress,
            Browser = browser,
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

            Task RunSeconds(double seconds)
            {
                var frames = 0;
                var count = (int)Math.Ceiling(seconds / BootHarness.FrameTime);
                return RunUntil(() => ++frames > count, $"{seconds} s");
            }

            var root = game.Root;
            bool InLobby() => root.GameMachine?.CurrentState is LobbyState { IsLobbyReady: true } && !game.Windows.LoadingWindow.View.Active;
            await RunUntil(InLobby, "the lobby");
            root.User!.ApplyPatch(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = true } });
            root.GameMachine!.ChangeState<LobbyState>(null);
            await RunUntil(() => InLobby() && game.Windows.CurrentWindow.CurrentValue is HubMainWindow, "the hub main window");
            // The mascot glides in over three seconds.
            await RunSeconds(3.5);
            SoloBattleSnapshots.Save(host, folder, "hub-main.png");

            using var link = root.WindowsResolver!.AuthWindowService!.TryAuth(false, AuthSource.Manually, AuthType.Discord).Subscribe();
            await RunUntil(() => game.Windows.CurrentWindow.CurrentValue is AuthLoginWindow, "the login window");
            await RunSeconds(1);
            SoloBattleSnapshots.Save(host, folder, "auth-login.png");
            ((AuthLoginWindow)game.Windows.CurrentWindow.CurrentValue!).CancelButton.Click();
            await RunSeconds(0.5);
        }
        finally
        {
            game.Root.SceneObject.Destroy();
        }
    }
}
