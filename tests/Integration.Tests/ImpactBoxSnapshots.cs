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
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of a purchase in a real window: the starter kit's coins and boosters in flight to the header, then a
/// bought box closed, a reward popping out of it and the collected grid. Runs only when SOLO_SNAPSHOTS names an
/// output folder (under Xvfb).
/// </summary>
public class ImpactBoxSnapshots
{
    [Fact]
    public void A_purchases_flights_and_a_bought_boxs_opening_are_saved_as_pictures()
    {
        var folder = Environment.GetEnvironmentVariable(SoloBattleSnapshots.FolderVariable);
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        OneThread.Run(() => Snapshot(folder));
    }

    private static async Task Snapshot(string folder)
    {
        using var host = new DesktopHost("Impact box snapshots", 1280, 720);
        using var fonts = new RaylibUiFonts();
        using var painter = new RaylibUiPainter(fonts, BootHarness.ContentRoot);
        await using var backend = await BackendHost.StartAsync(0);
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

            async Task Buy(string item)
            {
                var done = false;
                var bought = false;
                using var buy = game.Root.Services!.ShopService!.BuyShopItem(item, "shop").Subscribe(r => bought = r.Success, _ => done = true);
                await RunUntil(() => done, "the purchase of " + item);
                if (!bought)
                    throw new InvalidOperationException($"The purchase of {item} was refused.");
            }

            var root = game.Root;
            bool InLobby() => root.GameMachine?.CurrentState is LobbyState { IsLobbyReady: true } && !game.Windows.LoadingWindow.View.Active;
            await RunUntil(InLobby, "the lobby");
            root.User!.ApplyPatch(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = true } });
            await RunSeconds(1);

            await Buy("shop_kit_starter");
            root.FlyingObjectsController!.PlayPurchaseFx(root.Content!.GetShopItemById("shop_kit_starter")!.impacts!);
            await RunSeconds(0.55);
            SoloBattleSnapshots.Save(host, folder, "flying-rewards.png");
            await RunSeconds(2);

            var diff = new DiffBuffer<IRewardModel>(root.User!, root.RewardModelFactory!);
            await Buy("shop_box_style");
            game.Windows.Open(root.WindowsResolver!.GetImpactBoxWindowModel("box_style", diff.GetDiff()));
            var window = (ImpactBoxWindow)game.Windows.CurrentWindow.CurrentValue!;
            await RunUntil(() => window.ImpactBoxView.ImpactBox?.Animator?.CurrentClip == "Idle", "the box's drop");
            await RunSeconds(0.4);
            SoloBattleSnapshots.Save(host, folder, "impact-box-closed.png");

            window.OpenButton.Click();
            await RunUntil(() => window.ListView.Anchor.Children.Count > 0, "the first reward");
            await RunSeconds(0.7);
            SoloBattleSnapshots.Save(host, folder, "impact-box-reward.png");

            await RunUntil(() =>
            {
                window.SkipButton.Click();
                return window.CollectButton.Active;
            }, "the grid");
            await RunSeconds(0.8);
            SoloBattleSnapshots.Save(host, folder, "impact-box-grid.png");
            window.CollectButton.Click();
        }
        finally
        {
            game.Root.SceneObject.Destroy();
        }
    }
}
