/*
 * Drives a whole GameLoop through HeadlessHost, without a window, and checks what one frame does
 * and in which order. Most tests build a host, attach probes such as components, frame steps,
 * overlays or timers, run a set number of frames, and then read a shared list, a flag or the
 * renderer's counters. The loop carries two clocks, Time for play and RealTime for the wall, and
 * the timer tests depend on which one a timer was given. Work is registered before RunFrames
 * because it only runs inside a frame.
 */
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using R3;

namespace Tests.Platform;

public class GameLoopTests
{
    /// <summary>
    /// Marks the scene's place in the frame by writing to the same list as the other probes.
    /// </summary>
    private sealed class Recorder : Component
    {
        public required List<string> Order { get; init; }

        protected override void Update(float deltaTime) => Order.Add("scene");
    }

    /// <summary>
    /// Keeps each pause call with its argument, so a repeated pause or an unwanted resume would
    /// show as an extra entry.
    /// </summary>
    private sealed class PauseRecorder : Component
    {
        public List<bool> Pauses { get; } = [];

        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // minimised first: the quit adds no second pause
    public void Quitting_pauses_every_component_once_and_the_frames_after_it_stay_paused(bool minimisedBefore)
    {
        var host = new HeadlessHost();
        var recorder = host.Scenes.Persistent.CreateObject("r").AddComponent(new PauseRecorder());
        host.Loop.ApplicationPaused = minimisedBefore;
        host.RunFrames(1);

        host.Loop.PauseForQuit();
        // A further frame gives the loop the chance to report a resume. The list must still hold a
        // single true, whether it came from minimising or from the quit.
        host.RunFrames(1);

        Assert.Equal([true], recorder.Pauses);
    }

    /// <summary>
    /// One probe for both roles: registered as a motion step it logs from Step, as an overlay from
    /// DrawOverlay, so its name lands in the list once per frame for each registration.
    /// </summary>
    private sealed class Hook(List<string> order, string name) : IFrameStep, IOverlayDrawer
    {
        public void Step(float deltaTime) => order.Add(name);

        public void DrawOverlay(IRenderer renderer) => order.Add(name);
    }

    [Fact]
    public void One_frame_runs_motion_queue_frame_provider_timers_scene_tweens_then_overlay_in_that_order()
    {
        var host = new HeadlessHost();
        var loop = host.Loop;
        var order = new List<string>();
        host.Scenes.Persistent.CreateObject("r").AddComponent(new Recorder { Order = order });
        loop.AddMotionStep(new Hook(order, "motion"));
        loop.AddOverlay(new Hook(order, "overlay"));
        loop.Queue.Post(() => order.Add("queue"));
        Observable.EveryUpdate(loop.Frames).Take(1).Subscribe(_ => order.Add("frame"));
        // Due after 0.01 s, which one default frame must cover, or the entry would be missing from
        // the list.
        Observable.Timer(TimeSpan.FromSeconds(0.01), loop.Time).Subscribe(_ => order.Add("timer"));
        loop.Tweens.To(() => 0f, _ => order.Add("tween"), 1f, 10f);

        host.RunFrames(1);

        // The timer comes before the frame subscriber although it was subscribed after it, so the
        // loop's phases decide the order and not the order of registration. Play time is advanced
        // before the frame provider runs.
        Assert.Equal(["motion", "queue", "timer", "frame", "scene", "tween", "overlay"], order);
        Assert.Equal(1, host.Renderer.Frames);
    }

    [Fact]
    public void Overlays_draw_by_order_then_as_added_so_windows_stay_above_a_later_scene()
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        var windows = new Hook(order, "windows");
        // Added first but with order 1000, so it must be drawn after the two overlays that take
        // the default order. Those two keep the order in which they were added.
        host.Loop.AddOverlay(windows, 1000);
        host.Loop.AddOverlay(new Hook(order, "scene labels"));
        host.Loop.AddOverlay(new Hook(order, "scene hints"));
        var gone = new Hook(order, "removed");
        // Shares order 1000 with the windows, so removal has to pick out this one overlay and
        // leave its neighbour in place.
        host.Loop.AddOverlay(gone, 1000);
        host.Loop.RemoveOverlay(gone);

        host.RunFrames(1);

        Assert.Equal(["scene labels", "scene hints", "windows"], order);
    }

    [Theory]
    [InlineData(0.05f, 0.05f, 0.05f)]
    [InlineData(GameLoop.MaxFrameTime, GameLoop.MaxFrameTime, GameLoop.MaxFrameTime)]
    [InlineData(0.5f, GameLoop.MaxFrameTime, 0.5f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void A_stalled_frame_is_capped_on_the_play_clock_and_kept_whole_on_the_real_clock(float delta, float played, float real)
    {
        var host = new HeadlessHost();

        // Two equal frames tell the clocks apart from the delta: DeltaTime holds one frame, while
        // Elapsed and GetUtcNow hold the sum. With 0.05 that is 0.05 against 0.1. Negative and NaN
        // deltas count as 0 on both clocks, so time never runs backwards here.
        host.Loop.RunFrame(delta);
        host.Loop.RunFrame(delta);

        Assert.Equal(played, host.Loop.Clock.DeltaTime);
        Assert.Equal(TimeSpan.FromSeconds(2 * played), host.Loop.Time.Elapsed);
        Assert.Equal(HeadlessHost.DefaultStart + TimeSpan.FromSeconds(2 * played), host.Loop.Time.GetUtcNow());
        Assert.Equal(HeadlessHost.DefaultStart + TimeSpan.FromSeconds(2 * real), host.Loop.RealTime.GetUtcNow());
    }

    [Fact]
    public void A_real_time_timer_fires_in_the_stalled_frame_that_reaches_it_while_a_play_timer_waits()
    {
        var host = new HeadlessHost();
        var real = false;
        var played = false;
        using var a = Observable.Timer(TimeSpan.FromSeconds(1), host.Loop.RealTime).Subscribe(_ => real = true);
        using var b = Observable.Timer(TimeSpan.FromSeconds(1), host.Loop.Time).Subscribe(_ => played = true);

        // Two frames of 0.5 s bring the real clock to exactly 1 s. The play clock gains at most
        // MaxFrameTime per frame, which leaves it short of its timer.
        host.RunFrames(2, 0.5f);

        Assert.True(real);
        Assert.False(played);
    }

    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void A_timer_fires_on_the_frame_its_time_is_reached(int frames, bool fired)
    {
        var host = new HeadlessHost();
        var seen = false;
        // 60 frames of 1/60 s make one second; the timer is due at exactly that point.
        Observable.Timer(TimeSpan.FromSeconds(1), host.Loop.Time).Subscribe(_ => seen = true);

        host.RunFrames(frames, 1f / 60);

        Assert.Equal(fired, seen);
    }

    [Fact]
    public void A_periodic_timer_fires_once_per_period_even_within_one_long_advance()
    {
        var time = new LoopTimeProvider(HeadlessHost.DefaultStart);
        var ticks = 0;
        using var _ = Observable.Interval(TimeSpan.FromMilliseconds(30), time).Subscribe(_ => ticks++);

        // Due times at 30, 60 and 90 ms fall inside the 95 ms, giving three ticks; the next one at
        // 120 ms does not.
        time.Advance(TimeSpan.FromMilliseconds(95));

        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Frame_timers_count_loop_frames()
    {
        var host = new HeadlessHost();
        var fired = false;
        Observable.TimerFrame(3, host.Loop.Frames).Subscribe(_ => fired = true);

        // The third frame after subscribing is the one that fires, whatever time the frames take.
        host.RunFrames(2);
        Assert.False(fired);
        host.RunFrames(1);
        Assert.True(fired);
    }

    [Fact]
    public void A_failing_overlay_is_logged_and_the_frame_still_ends()
    {
        var host = new HeadlessHost();
        using var log = new LogRecorder();
        host.Loop.AddOverlay(new Failing());

        host.RunFrames(2);

        // Both frames are counted and each logs its own error, so an overlay that throws stays
        // registered and is called again in the next frame.
        Assert.Equal(2, host.Renderer.Frames);
        Assert.Equal(2, log.Errors.Count());
    }

    private sealed class Failing : IOverlayDrawer
    {
        public void DrawOverlay(IRenderer renderer) => throw new InvalidOperationException("no");
    }
}
