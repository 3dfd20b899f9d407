/*
 * Drives a battle through the harness with the live recogniser wired to a factory that the test
 * fires by hand. The factory keeps each watcher's callback under the runtime id of its gesture,
 * and disposing a watcher removes the entry, so the dictionary shows what is being watched at any
 * moment. Firing an id stands for a recognised motion, and the analytics double records the
 * reported events in order.
 */
using Battle;
using Battle.Recognition;
using Presets;
using R3;

namespace Tests.Battle;

/// <summary>The live recogniser as the battle controller wires it, over a factory whose watchers the test fires.</summary>
public class LiveRecognizerWiringTests
{
    private sealed class ManualFactory : IAbstractGestureFactory
    {
        public Dictionary<int, Action<int>?> Armed { get; } = new();

        public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
        {
            Armed[gestureModel.RuntimeId] = callback;
            return Disposable.Create(() => Armed.Remove(gestureModel.RuntimeId));
        }

        /// <summary>
        /// The indexer throws when no watcher is armed for the id, so a test cannot fire an
        /// unwatched gesture unnoticed; a null callback is skipped.
        /// </summary>
        public void Fire(int runtimeId) => Armed[runtimeId]?.Invoke(runtimeId);
    }

    private sealed class Analytics : IGestureAnalytics
    {
        public List<string> Events { get; } = new();

        public void SendBattleLevelGestureEvent(GestureProgressStatus status, string levelId, string gestureName) => Events.Add($"{status} {gestureName}");

        public void SendTutorialLevelGestureEvent(GestureProgressStatus status, string levelId, int gestureIndex, string gestureName) => Events.Add($"{status} {gestureIndex}");
    }

    [Fact]
    public void a_watcher_armed_in_the_zone_judges_its_gesture_and_a_recognition_while_paused_is_dropped()
    {
        var factory = new ManualFactory();
        var analytics = new Analytics();
        using var battle = new BattleHarness(
            BattleHarness.MakeLevel(1, (GestureType.Jump, 2f), (GestureType.Squat, 5f)),
            recognizer: BattleRecognizers.Live(factory, analytics, "test_level"));
        battle.Controller.Play();

        while (battle.Model.LevelGestures[0].State.CurrentValue != GestureState.InPerfectZone)
        {
            battle.Frame();
        }

        // The squat at beat 5 has no watcher yet while the jump at beat 2 is being judged.
        Assert.Equal([0], factory.Armed.Keys);
        factory.Fire(0);
        Assert.Equal((true, GestureState.InPerfectZone), (battle.Model.LevelGestures[0].IsHandled.CurrentValue, battle.Model.LevelGestures[0].State.CurrentValue));

        while (battle.Model.LevelGestures[1].State.CurrentValue != GestureState.InPerfectZone)
        {
            battle.Frame();
        }

        battle.Controller.Pause();
        // The watcher is still armed during the pause, or this call would throw; the recognition
        // itself is what gets dropped.
        factory.Fire(1);
        Assert.False(battle.Model.LevelGestures[1].IsHandled.CurrentValue);
        battle.Controller.UnPause();
        // The dropped recognition is not replayed on resuming, so the squat runs out its window
        // and is reported as a fail.
        while (!battle.Model.LevelGestures[1].IsHandled.CurrentValue)
        {
            battle.Frame();
        }

        Assert.Equal(GestureState.InPostZone, battle.Model.LevelGestures[1].State.CurrentValue);
        Assert.Equal(["Start Jump", "Complete Jump", "Start Squat", "Fail Squat"], analytics.Events);
    }
}
