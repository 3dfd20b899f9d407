/*
 * Checks how level gestures become timed motions. ArmingGestureFactory wraps another watcher
 * factory: creating a watcher also arms an IMotionArming with the beat and windows in seconds, and
 * disposing it disarms. Fakes record these calls, partly in one shared log so that their order can
 * be compared. The last two tests take the other side and step AutoMotionSource frame by frame on
 * a hand-driven clock, to see when it presses and moves.
 */
using System.Numerics;
using Battle;
using Battle.Recognition;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition;

public class ArmingGestureFactoryTests
{
    /// <summary>
    /// Stands in for the wrapped factory and logs the start and end of each watcher by runtime id.
    /// </summary>
    private sealed class Watchers : IAbstractGestureFactory
    {
        public List<string> Log { get; } = [];

        public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
        {
            Log.Add($"watch {gestureModel.RuntimeId}");
            return Disposable.Create(() => Log.Add($"stop {gestureModel.RuntimeId}"));
        }
    }

    /// <summary>
    /// Writes into the log it is given. Passing the list of Watchers puts calls to both fakes in
    /// one sequence; tests that do not look at order pass a list of their own.
    /// </summary>
    private sealed class Arming(List<string> log) : IMotionArming
    {
        public List<ArmedMotion> Armed { get; } = [];

        public void Arm(ArmedMotion motion)
        {
            Armed.Add(motion);
            log.Add($"arm {motion.Id}");
        }

        public void Disarm(int id) => log.Add($"disarm {id}");
    }

    [Fact]
    public void A_watcher_arms_the_source_with_its_beat_and_windows_in_seconds_and_its_end_disarms_it()
    {
        var watchers = new Watchers();
        var arming = new Arming(watchers.Log);
        var clock = 3.5;
        // 120 beats a minute: half a second a beat.
        var factory = new ArmingGestureFactory(watchers, arming, 120, new BattleSettings(1.5f, 0.5f, 0.1f, 0.3f, 4), () => clock);
        using var model = new LevelGestureModel(7, new GestureLink { type = GestureType.Left, beatIndex = 8f });

        var handle = factory.CreateGestureWatcher(model, null);
        var armed = Assert.Single(arming.Armed);
        handle.Dispose();

        // At half a second a beat, beat 8 falls at 4.0 s. The window widths of 1.5 and 0.5 beats
        // become 0.75 s and 0.25 s, and half of each gives 0.375 and 0.125.
        Assert.Equal(
            (7, MotionClipKind.StepLeft, new MotionTarget(MotionReading.Linear, -Vector3.UnitX, 0.3f, 0.4f), 4.0, 0.125, 0.375),
            (armed.Id, armed.Kind, armed.Target, armed.Beat, armed.PerfectHalfWindow, armed.SuccessHalfWindow));
        // The clock is handed over as a delegate, so the source reads the time when it needs it
        // and not when the watcher is created.
        Assert.Equal(3.5, armed.Clock());
        // Order matters at both ends: the watcher exists before the source is armed, and it stops
        // before the source is disarmed.
        Assert.Equal(["watch 7", "arm 7", "stop 7", "disarm 7"], watchers.Log);
    }

    [Fact]
    public void A_perfect_window_wider_than_the_success_window_is_cut_to_it()
    {
        var arming = new Arming([]);
        var factory = new ArmingGestureFactory(new Watchers(), arming, 60, new BattleSettings(1f, 3f, 0.1f, 0.3f, 4), () => 0.0);
        using var model = new LevelGestureModel(0, new GestureLink { type = GestureType.Jump, beatIndex = 2f });

        factory.CreateGestureWatcher(model, null).Dispose();

        // At one second a beat, the perfect width of 3 beats would give a half-window of 1.5 s,
        // and the success width of 1 beat gives 0.5 s, which limits both.
        Assert.Equal((0.5, 0.5), (arming.Armed[0].PerfectHalfWindow, arming.Armed[0].SuccessHalfWindow));
    }

    /// <summary>
    /// Implementing IGestureClips as well is what makes the factory ask for clips. The cue returned
    /// is fixed, so the test can recognise it on each armed motion.
    /// </summary>
    private sealed class ClipWatchers : IAbstractGestureFactory, IGestureClips
    {
        public List<(GestureType Type, GestureType? Next)> Asked { get; } = [];

        public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback) => Disposable.Empty;

        public ClipCue? ClipOf(GestureType type, GestureType? next)
        {
            Asked.Add((type, next));
            return new ClipCue(MotionClipKind.Squat, 0.25);
        }
    }

    [Fact]
    public void A_family_with_clips_is_asked_for_each_watcher_with_the_levels_next_gesture_and_its_clip_goes_to_the_source()
    {
        var watchers = new ClipWatchers();
        var arming = new Arming([]);
        var factory = new ArmingGestureFactory(watchers, arming, 120, new BattleSettings(2f, 0.5f, 0.1f, 0.3f, 4), () => 0);
        // Listed out of beat order, as nothing promises the level's order.
        using var last = new LevelGestureModel(3, new GestureLink { type = GestureType.Jump, beatIndex = 16f });
        using var first = new LevelGestureModel(1, new GestureLink { type = GestureType.Left, beatIndex = 8f });
        using var middle = new LevelGestureModel(2, new GestureLink { type = GestureType.Backward, beatIndex = 12f });
        // Must come before the watchers are created, since a single model does not know what
        // follows it. By beat the order is 8, 12, 16, so Left is followed by Backward, Backward by
        // Jump, and Jump by nothing.
        factory.Prepare([last, first, middle]);

        foreach (var model in new[] { first, middle, last })
            factory.CreateGestureWatcher(model, null).Dispose();

        Assert.Equal([(GestureType.Left, GestureType.Backward), (GestureType.Backward, GestureType.Jump), (GestureType.Jump, (GestureType?)null)], watchers.Asked);
        Assert.All(arming.Armed, a => Assert.Equal(new ClipCue(MotionClipKind.Squat, 0.25), a.Clip));
    }

    // The clip starts its lead before the beat (and late, by its aim), but never before its settle after the arming.
    [Theory]
    [InlineData(0.3, 0.0, false, 0.7)]
    [InlineData(0.8, 0.0, false, 0.5)]
    [InlineData(0.3, 0.4, false, 0.9)]
    [InlineData(double.PositiveInfinity, 0.1, false, 0.6)]
    [InlineData(0.3, 0.0, true, 1.075)]
    public void The_automatic_source_starts_a_watchers_clip_at_its_time(double lead, double settle, bool late, double start)
    {
        // The expected start is the later of two times: arming plus settle, and aim minus lead.
        // With lead 0.3 and settle 0.4 that is 0.9 against 0.7, so 0.9. An infinite lead leaves
        // only the settle, 0.5 + 0.1. When late, the aim lies midway between the perfect and
        // success edges, 1.0 + 0.375, and less 0.3 gives 1.075.
        var clock = 0.0;
        var auto = new AutoMotionSource(new SynthesizedMotion(SensorNoise.None), late);
        const double frame = 1.0 / 100;
        double? started = null;
        // 150 frames are 1.5 seconds, past the latest expected start, so a source that never
        // starts ends the loop and fails the null check.
        for (var i = 0; i < 150 && started == null; i++)
        {
            // Armed at half a second; the beat at one second with a quarter-second perfect and half-second success half-window.
            if (i == 50)
                auto.Arm(new ArmedMotion(1, MotionClipKind.StepLeft, default, 1.0, 0.25, 0.5, () => clock, new ClipCue(MotionClipKind.Jump, lead, settle)));
            var sample = auto.Next((float)frame);
            // The press carries the armed kind, StepLeft, although the clip played is a Jump. The
            // sample covers the frame that ends at clock + frame, hence the added frame in the
            // recorded time.
            if (auto.PressedFor == MotionClipKind.StepLeft)
                started = clock + frame;
            clock += frame;
            // Noise is switched off, so acceleration before the start can only come from a clip
            // that began too early.
            Assert.True(started != null || sample.LinearAcceleration.Length() < 1e-6f, "Nothing moves before the clip starts.");
        }

        Assert.NotNull(started);
        // The start can only be seen at a frame boundary, so it may lie up to one frame late; the
        // small margin absorbs rounding from adding up the clock.
        Assert.InRange(started!.Value, start - 1e-6, start + frame + 1e-6);
    }

    [Fact]
    public void With_keys_only_the_automatic_source_presses_on_the_beat_and_the_phone_lies_still()
    {
        var clock = 0.0;
        var auto = new AutoMotionSource(new SynthesizedMotion(SensorNoise.None)) { KeysOnly = true };
        auto.Arm(new ArmedMotion(1, MotionClipKind.StepLeft, new MotionTarget(MotionReading.Linear, -Vector3.UnitX, 0.3f, 0.4f), 1.0, 0.25, 0.5, () => clock));
        var presses = new List<double>();
        // Two seconds of frames run well past the success window, which ends at 1.5, so a second
        // or late press would be caught too.
        for (var i = 0; i < 200; i++)
        {
            var sample = auto.Next(0.01f);
            if (auto.PressedFor == MotionClipKind.StepLeft)
                presses.Add(clock + 0.01);
            clock += 0.01;
            Assert.Equal(Vector3.Zero, sample.LinearAcceleration);
        }

        // Single also demands that the press lasts for one frame only; a key held over two frames
        // would be recorded twice.
        Assert.InRange(Assert.Single(presses), 1.0 - 1e-6, 1.01 + 1e-6);
    }
}
