/*
 * Measures a headless lobby room in two ways: advancing it frame by frame and customizing it again
 * with the same equipped items. The rig loads the scene, starts its controllers, dresses the room
 * and checks that a click gets through before anything is timed, and both benchmarks then share
 * that one rig. Its constructor depends on order: content, preset loader and tutorial flag are set
 * before the controllers start, and the point to click is looked up only once the dressed room has
 * run some frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Controllers.Hub;
using Core.StateManagement;
using Newtonsoft.Json;
using Platform.Loop;
using Platform.Picking;
using Platform.Scenes;
using Platform.UI;
using Presets;
using R3;
using UI;
using UI.Windows;
using UserContent;

namespace Bench;

/// <summary>
/// The hub room as the lobby shows it after the tutorial, headless: dressed with one item per target, every place
/// shown, the pointer pressing and releasing on the music box (picking and click routing), the gyro swaying the
/// camera's anchor (parallax), the camera brain and the mascot's levitation, then drawing.
/// </summary>
/// <remarks>Goals: a frame under 0.2 ms, and re-dressing the whole room under 2 ms (presets already loaded).</remarks>
[MemoryDiagnoser]
public class HubBench
{
    /// <summary>
    /// Also given as the operations per invoke, so results read as time per frame. An even count
    /// makes whole press and release pairs: 300 clicks per invoke, and the next invoke starts on a
    /// press again.
    /// </summary>
    private const int Frames = 600;

    private HubRig _rig = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _rig = new HubRig();
        // These frames go straight to the host, not through the rig's own Frame, so its counter
        // stays at 3 and the first measured frame, number 4, is a press.
        _rig.Host.RunFrames(120);
    }

    [GlobalCleanup]
    public void GlobalCleanup() => _rig.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void HubFrame()
    {
        for (var i = 0; i < Frames; i++)
            _rig.Frame();
    }

    [Benchmark]
    public void FullRedress()
    {
        var dressed = false;
        // The callback has to fire before Customize returns, which the in-memory preset loader
        // makes possible. Otherwise the benchmark would time only the start of the dressing, so a
        // late callback is an error.
        _rig.Main.Customize(_rig.SavedMap, callback: () => dressed = true);
        if (!dressed)
            throw new InvalidOperationException("The room was not dressed at once.");
    }

    /// <summary>The lobby scene on a headless loop with the controllers the lobby state starts.</summary>
    public sealed class HubRig : IDisposable
    {
        private readonly CompositeDisposable _group = new();
        private readonly EditorGyro _gyro = new();
        private readonly Vector2 _musicBox;
        private int _frame;

        public HubRig()
        {
            var content = ShippedContent.Read();
            var presets = LoadPresets(content);
            var registry = new SceneRegistry();
            Host = new HeadlessHost(registry);
            // The places choose their visibility when they start: the finished tutorial is given as the scene is built.
            registry.Register(LobbyState.StateSceneName, built =>
            {
                LobbyScene.Build(built, new LobbySceneInput(() => Host.Loop.Input, () => Screen, _ => false));
                foreach (var area in built.FindComponent<LobbyStateDependencies>()!.HubClickController.ClickAreas)
                    area.IsTutorialCompleted = () => true;
            });
            Host.Scenes.LoadScene(LobbyState.StateSceneName);
            Host.RunFrames(1);
            var scene = Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!;
            Main = scene.HubMainController;
            Main.IsTutorialCompleted = () => true;
            Main.Factory.Content = content;
            // Observable.Return emits during the subscription, so dressing never waits for a load.
            // A null or unknown id yields a null preset.
            Main.Factory.PresetLoader = id => Observable.Return(id != null ? presets.GetValueOrDefault(id) : null);
            _group.Add(Main.Init(new HubMainController.Model()));
            _group.Add(scene.HubCameraFocus.Init(Unit.Default));
            var routes = new Routes();
            _group.Add(scene.HubClickController.Init(new HubClickController.Model(routes, routes)));
            _group.Add(new HubParallaxController(scene.BattleCameraContainerAnchor, _gyro, content.Settings!, new UiTime(Host.Loop.Frames, Host.Loop.Time)).Init());
            // Maps target id to item id. ToDictionary throws when two equipped items share a
            // target, so each place gets one item.
            SavedMap = content.DefaultUser!.hubCustomization!.equippedItems!
                .ToDictionary(id => content.GetHubCustomizationItemById(id)!.targetId!, id => id!, StringComparer.Ordinal);
            Main.Customize(SavedMap);
            Host.RunFrames(2);
            var collider = scene.HubClickController.ClickAreas.First(a => a.Type == HubClickType.MusicBox).SceneObject.GetComponent<BoxCollider>()!;
            _musicBox = ClearPoint(scene.PointerPicker, collider);
            // Up, down and up again: one click.
            for (var i = 0; i < 3; i++)
                Frame();
            // The three frames are release, press, release, which must give exactly one click.
            // Zero would mean that picking or routing missed the music box and the benchmark was
            // timing idle frames.
            if (routes.EventWindowOpens != 1)
                throw new InvalidOperationException("A press on the music box did not open the event window.");
        }

        public static Vector2 Screen { get; } = new(1280, 720);

        public HeadlessHost Host { get; }

        public HubMainController Main { get; }

        public Dictionary<string, string> SavedMap { get; }

        public void Frame()
        {
            _frame++;
            // The rate swings between -1 and 1 around the vertical axis. One sway takes 2π / 0.05,
            // about 126 frames, so an invoke of 600 frames covers nearly five.
            _gyro.RotationRate = new Vector3(0, MathF.Sin(_frame * 0.05f), 0);
            if (_frame % 2 == 0)
                Host.Input.PointerDown(_musicBox);
            else
                Host.Input.PointerUp();
            Host.Loop.RunFrame(1f / 60);
        }

        public void Dispose() => _group.Dispose();

        private static Vector2 ClearPoint(PointerPicker picker, BoxCollider collider) =>
            picker.ClearPointOf(collider) ?? throw new InvalidOperationException("No point of the music box is clear to click.");

        /// <summary>
        /// Reads and parses the preset files once, during setup, so that re-dressing does no disk
        /// work. Items without a preset are left out, and a preset name used twice makes
        /// ToDictionary throw.
        /// </summary>
        private static Dictionary<string, HubCustomizationItemPreset?> LoadPresets(ContentStorage content)
        {
            var folder = Path.Combine(ShippedContent.Root, "bundles", "pack_0");
            return content.HubCustomizationItems!.Where(i => i.preset != null).ToDictionary(
                i => i.preset!,
                i => JsonConvert.DeserializeObject<HubCustomizationItemPreset>(File.ReadAllText(Path.Combine(folder, i.preset + ".json"))));
        }

        /// <summary>
        /// Takes both navigation roles of the click controller and only counts event window
        /// openings. The count keeps growing during the benchmark but is checked once, at the end
        /// of the rig's constructor.
        /// </summary>
        private sealed class Routes : ILobbyNavigationFactory, IPvpRoutingController
        {
            public int EventWindowOpens { get; private set; }

            public Observable<Unit> OpenEventWindow(EventTabType tab)
            {
                EventWindowOpens++;
                return Observable.Empty<Unit>();
            }

            public void OpenHubCustomizationWindow(HubCustomizationCategoryType category, string itemId)
            {
            }

            public void StartPvpRoutine()
            {
            }
        }
    }
}
