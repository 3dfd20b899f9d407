using System.Numerics;
using Battle;
using Battle.Recognition;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition;

public class ArmingGestureFactoryTests
{
    private sealed class Watchers : IAbstractGestureFactory
    {
        public List<string> Log { get; } = [];

        public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
        {
            Log.Add($"watch {gestureModel.RuntimeId}");
            return Disposable.Create(() => Log.Add($"stop {gestureModel.RuntimeId}"));
        }
    }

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

        Assert.Equal(
            (7, MotionClipKind.StepLeft, new MotionTarget(MotionReading.Linear, -Vector3.UnitX, 0.3f, 0.4f), 4.0, 0.125, 0.375),
            (armed.Id, armed.Kind, armed.Target, armed.Beat, armed.PerfectHalfWindow, armed.SuccessHalfWindow));
        Assert.Equal(3.5, armed.Clock());
        Assert.Equal(["watch 7", "arm 7", "stop 7", "disarm 7"], watchers.Log);
    }

    [Fact]
    public void A_perfect_window_wider_than_the_success_window_is_cut_to_it()
    {
        var arming = new Arming([]);
        var factory = new ArmingGestureFactory(new Watchers(), arming, 60, new BattleSettings(1f, 3f, 0.1f, 0.3f, 4), () => 0.0);
        using var model = new LevelGestureModel(0, new GestureLink { type = GestureType.Jump, beatIndex = 2f });

        factory.CreateGestureWatcher(model, null).Dispose();

        Assert.Equal((0.5, 0.5), (arming.Armed[0].PerfectHalfWindow, arming.Armed[0].SuccessHalfWindow));
    }
}
