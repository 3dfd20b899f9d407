/*
 * Loads the lobby scene in a headless host and checks which pointer taps come out of the play
 * area's click stream. A test builds a Hub, whose constructor registers and loads the scene, runs
 * one frame, then looks up the scene's dependencies and subscribes a counter to the clicks. The
 * tests then set pointer state on the host and run a frame so the scene can react to it before the
 * counter is read.
 */
using System.Numerics;
using Core.StateManagement;
using Platform.Loop;
using R3;

namespace Tests.Lobby.Scene;

public class PlayAreaTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    // Where the hub's camera shows the play pad and the avatar's rug in a 1280x720 window.
    private static readonly Vector2 OnThePad = new(900, 475);
    private static readonly Vector2 OnTheRug = new(415, 460);

    private sealed class Hub
    {
        public Hub(bool overUi = false)
        {
            Host = new HeadlessHost();
            // The UI check ignores the position it is given, so overUi set to true makes the whole
            // screen count as covered.
            LobbyScene.Register(Host.Scenes.Registry, new LobbySceneInput(() => Host.Loop.Input, () => Screen, _ => overUi));
            Host.Scenes.LoadScene(LobbyState.StateSceneName);
            Host.RunFrames(1);
            Dependencies = Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!;
            Dependencies.PlayArea.OnClick.Subscribe(_ => Clicks++);
        }

        public HeadlessHost Host { get; }

        public LobbyStateDependencies Dependencies { get; }

        public int Clicks { get; private set; }

        /// <summary>
        /// Press and release get a frame each, so the scene sees the pointer held down in one frame
        /// and up in the next.
        /// </summary>
        public void Tap(Vector2 at)
        {
            Host.Input.PointerDown(at);
            Host.RunFrames(1);
            Host.Input.PointerUp();
            Host.RunFrames(1);
        }
    }

    [Fact]
    public void The_scene_holds_every_anchor_the_lobby_and_its_windows_look_up()
    {
        var hub = new Hub();
        var d = hub.Dependencies;

        Assert.All(
            new[] { d.BattleCameraContainerAnchor, d.BattlePassCameraContainerAnchor, d.DollMountingAnchor, d.SignsAnchor, d.PVPSnapshotAnchor },
            anchor => Assert.NotNull(anchor));
        Assert.NotNull(d.PlayArea);
        Assert.NotNull(hub.Host.Scenes.MainCamera);
    }

    public static TheoryData<string, Vector2, bool, int> Taps => new()
    {
        { "a tap on the pad", OnThePad, false, 1 },
        { "a tap on the avatar's rug", OnTheRug, false, 0 },
        { "a tap in the corner", Vector2.Zero, false, 0 },
        { "a tap on the pad under the UI", OnThePad, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Only_a_tap_on_the_play_pad_outside_the_UI_is_a_click(string because, Vector2 at, bool overUi, int clicks)
    {
        var hub = new Hub(overUi);

        hub.Tap(at);

        // Assert.True takes a message, so a failing row reports its own description.
        Assert.True(clicks == hub.Clicks, because);
    }

    [Fact]
    public void A_press_on_the_pad_released_elsewhere_is_no_click()
    {
        var hub = new Hub();

        hub.Host.Input.PointerDown(OnThePad);
        hub.Host.RunFrames(1);
        // The move and the release share one frame, so by the time the scene runs again the
        // pointer is already up in the corner.
        hub.Host.Input.MovePointer(Vector2.Zero);
        hub.Host.Input.PointerUp();
        hub.Host.RunFrames(1);

        Assert.Equal(0, hub.Clicks);
    }
}
