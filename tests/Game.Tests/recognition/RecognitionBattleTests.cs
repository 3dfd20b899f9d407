using Battle;
using Battle.Recognition;
using Platform.Sensors;
using Presets;
using R3;
using Tests.Battle;

namespace Tests.Recognition;

/// <summary>Whole battles played by the automatic motion source through the real watchers and recogniser.</summary>
public class RecognitionBattleTests
{
    private sealed class NoAnalytics : IGestureAnalytics
    {
        public void SendBattleLevelGestureEvent(GestureProgressStatus status, string levelId, string gestureName)
        {
        }

        public void SendTutorialLevelGestureEvent(GestureProgressStatus status, string levelId, int gestureIndex, string gestureName)
        {
        }
    }

    // Every gesture once, two beats apart, at 120 beats a minute.
    private static readonly (GestureType, float)[] EveryGesture = Enum.GetValues<GestureType>()
        .Select((type, i) => (type, 4f + 2f * i))
        .ToArray();

    private static List<GestureState> Play(bool late, float successWindow, float perfectWindow, int seed = 1)
    {
        var content = new FakeBattleContent
        {
            Settings = new BattleSettings(successWindow, perfectWindow, 0.25f, 0.3f, 3),
        };
        var level = BattleHarness.MakeLevel(100, EveryGesture);
        var auto = new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical, seed), late);
        var sensors = new MotionSensors(auto);
        var watcherFrames = new FakeFrameProvider();
        var factory = new CurveGestureFactory(new GameConfig(), null, sensors, watcherFrames);
        using var factoryHandle = factory.Init();
        BattleHarness? running = null;
        var arming = new ArmingGestureFactory(factory, auto, level.Bpm, content.Settings, () => running!.Audio.Music.TimelinePositionMs / 1000.0);
        // The jump and shake tests compare per-frame changes, so the battle runs at the game's 60 frames a second.
        using var battle = new BattleHarness(
            level, health: 10, content: content,
            recognizer: RecognitionWiring.BattleRecognizer(arming, new NoAnalytics(), level.Id), frameMs: 16);
        running = battle;

        // The battle's frame moves the zones, then the motion and the watchers run.
        battle.RunToFinish(b =>
        {
            sensors.Advance(b.FrameMs / 1000f);
            watcherFrames.Advance();
        });

        return battle.Model.LevelGestures.Select(g => g.State.CurrentValue).ToList();
    }

    [Fact]
    public void Played_on_the_beat_every_gesture_is_perfect()
    {
        var states = Play(late: false, successWindow: 2f, perfectWindow: 0.8f);

        Assert.All(states, s => Assert.Equal(GestureState.InPerfectZone, s));
    }

    [Fact]
    public void Played_late_every_gesture_lands_in_the_common_zone()
    {
        var states = Play(late: true, successWindow: 2f, perfectWindow: 0.8f);

        Assert.All(states, s => Assert.Equal(GestureState.InCommonZone, s));
    }

    [Fact]
    public void A_shake_in_a_one_beat_success_window_cannot_be_perfect_but_a_squat_can()
    {
        // Half a beat at 120 beats a minute is 0.25 s, less than the 0.45 s of shaking the watcher needs after it is armed.
        var states = Play(late: false, successWindow: 1f, perfectWindow: 0.4f);

        Assert.Equal(GestureState.InCommonZone, states[(int)GestureType.Shake]);
        Assert.Equal(GestureState.InPerfectZone, states[(int)GestureType.Squat]);
    }
}
