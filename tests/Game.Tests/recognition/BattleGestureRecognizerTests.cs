/*
 * Moves gestures through their timing zones by hand and checks when the recognisers create
 * watchers, publish gestures and send analytics. Rig wires a recogniser to fakes for the gesture
 * list, pause flag, analytics and watcher factory. A test sets a model's state, which makes the
 * recogniser ask the factory for a watcher, and then calls Fire to play a recognised movement. The
 * logs of the fakes give the order of events. The last test builds its parts itself, because
 * OldTutorialGestureRecognizer follows a current gesture instead of the whole list.
 */
using Battle;
using Battle.Recognition;
using Presets;
using R3;

namespace Tests.Recognition;

public class BattleGestureRecognizerTests
{
    /// <summary>The battle model's gesture list; the recognisers read nothing else of it.</summary>
    private sealed class Gestures : ILevelGesturesModels, IGestureHandler
    {
        public List<LevelGestureModel> List => LevelGestures;

        public List<LevelGestureModel> LevelGestures { get; } = [];

        /// <summary>
        /// Throwing instead of returning a default makes a test fail as soon as a recogniser starts
        /// to depend on one of these members.
        /// </summary>
        public int PassedMovesCount => throw new NotSupportedException();

        public int PerfectMovesCount => throw new NotSupportedException();

        public Observable<LevelGestureModel> ObserveGestureHandled() => throw new NotSupportedException();

        public void PublishHandled(LevelGestureModel gesture) => throw new NotSupportedException();
    }

    private sealed class Pause : IPauseState
    {
        public bool IsPaused { get; set; }
    }

    /// <summary>
    /// Turns each event into one line of text. Only the tutorial form has a # before the index, so
    /// the expected strings also show which of the two methods was called.
    /// </summary>
    private sealed class Analytics : IGestureAnalytics
    {
        public List<string> Events { get; } = [];

        public void SendBattleLevelGestureEvent(GestureProgressStatus status, string levelId, string gestureName) =>
            Events.Add($"{status} {levelId} {gestureName}");

        public void SendTutorialLevelGestureEvent(GestureProgressStatus status, string levelId, int gestureIndex, string gestureName) =>
            Events.Add($"{status} {levelId} #{gestureIndex} {gestureName}");
    }

    /// <summary>Hands out watchers the test fires by hand and records their lifetimes.</summary>
    private sealed class Factory : IAbstractGestureFactory
    {
        public List<string> Log { get; } = [];

        public Dictionary<int, Action<int>?> Callbacks { get; } = [];

        public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
        {
            // Refuses before anything is logged or stored, so a refused gesture leaves no trace in
            // Log or Callbacks.
            if ((int)gestureModel.GestureLink.type > 8)
                throw new NotSupportedException($"Gesture {gestureModel.GestureLink.type} not supported.");
            Log.Add($"create {gestureModel.RuntimeId}");
            // Keyed by runtime id, so a second watcher for the same gesture replaces the first
            // callback.
            Callbacks[gestureModel.RuntimeId] = callback;
            // Disposal is only logged and the callback stays in the dictionary, so Fire can still
            // reach it after the watcher has ended.
            return Disposable.Create(() => Log.Add($"dispose {gestureModel.RuntimeId}"));
        }

        /// <summary>
        /// Throws KeyNotFoundException if no watcher was ever created for the id, so a test cannot
        /// pass by firing at nothing.
        /// </summary>
        public void Fire(int runtimeId) => Callbacks[runtimeId]?.Invoke(runtimeId);
    }

    private sealed class Rig : IDisposable
    {
        private readonly CompositeDisposable _group = new();

        public Rig(bool tutorial = false, params GestureType[] types)
        {
            // The runtime id equals the list index, which lets a test use the same number for
            // rig[i] and Fire(i). The list has to be filled before the recogniser is initialised
            // below.
            for (var i = 0; i < types.Length; i++)
                Gestures.List.Add(new LevelGestureModel(i, new GestureLink { type = types[i], beatIndex = i * 4 }));
            Recognizer = tutorial
                ? new TutorialGestureRecognizer(Factory, Gestures, Analytics, "level_1", Pause)
                : new BattleGestureRecognizer(Factory, Gestures, Analytics, "level_1", Pause);
            Handle = Recognizer.Init();
            _group.Add(Recognizer.ObserveGesture.Subscribe(Published.Add));
        }

        public Gestures Gestures { get; } = new();

        public Pause Pause { get; } = new();

        public Analytics Analytics { get; } = new();

        public Factory Factory { get; } = new();

        public BattleGestureRecognizer Recognizer { get; }

        public IDisposable Handle { get; }

        public List<GestureType> Published { get; } = [];

        public LevelGestureModel this[int i] => Gestures.List[i];

        /// <summary>
        /// Ends the recogniser first and then the subscription that fills Published. Published and
        /// the logs remain readable afterwards, which the disposal test relies on.
        /// </summary>
        public void Dispose()
        {
            Handle.Dispose();
            _group.Dispose();
        }
    }

    [Fact]
    public void Gesture_recognised_in_its_common_zone_starts_completes_and_is_published_once()
    {
        using var rig = new Rig(false, GestureType.Jump);

        rig[0].SetState(GestureState.InCommonZone);
        rig.Factory.Fire(0);
        // Reaching the post zone after a success must not add a Fail event or dispose the watcher
        // again.
        rig[0].SetState(GestureState.InPostZone);

        Assert.Equal(["Start level_1 Jump", "Complete level_1 Jump"], rig.Analytics.Events);
        Assert.Equal([GestureType.Jump], rig.Published);
        // The watcher is disposed by the recognition itself, since the rig is still alive at this
        // point.
        Assert.Equal(["create 0", "dispose 0"], rig.Factory.Log);
    }

    [Fact]
    public void Gesture_never_recognised_fails_at_its_post_zone_and_publishes_nothing()
    {
        using var rig = new Rig(false, GestureType.Left);

        rig[0].SetState(GestureState.InCommonZone);
        rig[0].SetState(GestureState.InPerfectZone);
        // A gesture passes the common zone on both sides of the perfect one, so a watcher created
        // on each entry would give two here.
        rig[0].SetState(GestureState.InCommonZone);
        rig[0].SetState(GestureState.InPostZone);

        Assert.Equal(["Start level_1 Left", "Fail level_1 Left"], rig.Analytics.Events);
        Assert.Empty(rig.Published);
        // Coming back to the common zone after the perfect one gives no second watcher.
        Assert.Equal(["create 0", "dispose 0"], rig.Factory.Log);
    }

    [Fact]
    public void Gesture_that_skips_its_common_zone_is_armed_in_its_perfect_zone()
    {
        using var rig = new Rig(false, GestureType.Squat);

        // A long frame can jump over the common zone. Without arming here the gesture could no
        // longer be recognised.
        rig[0].SetState(GestureState.InPerfectZone);
        rig.Factory.Fire(0);

        Assert.Equal(["create 0", "dispose 0"], rig.Factory.Log);
        Assert.Equal([GestureType.Squat], rig.Published);
    }

    [Fact]
    public void Recognition_while_paused_is_dropped_and_the_gesture_then_fails()
    {
        using var rig = new Rig(false, GestureType.Shake);

        rig[0].SetState(GestureState.InCommonZone);
        rig.Pause.IsPaused = true;
        rig.Factory.Fire(0);
        // The dropped recognition leaves the watcher running: no dispose entry yet. It ends only
        // at the post zone, and that is where the Fail event comes from.
        Assert.Equal(["create 0"], rig.Factory.Log);
        rig.Pause.IsPaused = false;
        rig[0].SetState(GestureState.InPostZone);

        Assert.Empty(rig.Published);
        Assert.Equal(["Start level_1 Shake", "Fail level_1 Shake"], rig.Analytics.Events);
    }

    [Fact]
    public void Two_gestures_of_one_type_get_separate_watchers_each_at_its_own_common_zone()
    {
        using var rig = new Rig(false, GestureType.Right, GestureType.Right);

        rig[0].SetState(GestureState.InCommonZone);
        rig.Factory.Fire(0);
        // The second gesture has the same type but has not reached its zone, so no watcher for it
        // may exist yet.
        Assert.Equal(["create 0", "dispose 0"], rig.Factory.Log);
        rig[1].SetState(GestureState.InCommonZone);
        rig.Factory.Fire(1);

        Assert.Equal(["create 0", "dispose 0", "create 1", "dispose 1"], rig.Factory.Log);
        Assert.Equal([GestureType.Right, GestureType.Right], rig.Published);
    }

    [Fact]
    public void Disposing_the_recogniser_stops_its_watchers_without_analytics()
    {
        // Not a using declaration, because the test disposes the rig halfway and then looks at
        // what it recorded.
        var rig = new Rig(false, GestureType.TurnLeft);
        rig[0].SetState(GestureState.InCommonZone);

        rig.Dispose();
        // After disposal the recogniser must no longer listen to the model; otherwise this change
        // would add a Fail event.
        rig[0].SetState(GestureState.InPostZone);

        Assert.Equal(["create 0", "dispose 0"], rig.Factory.Log);
        Assert.Equal(["Start level_1 TurnLeft"], rig.Analytics.Events);
    }

    [Fact]
    public void A_gesture_reset_to_its_pre_zone_gets_a_new_watcher_next_time()
    {
        using var rig = new Rig(false, GestureType.Forward);
        rig[0].SetState(GestureState.InCommonZone);
        rig.Factory.Fire(0);

        // The reset is what allows a second watcher. Without it the gesture has already been
        // handled, and entering the common zone again would create none.
        rig[0].ResetModel();
        rig[0].SetState(GestureState.InCommonZone);

        // The second watcher has no dispose entry because it is still active; the rig ends it only
        // after this assertion.
        Assert.Equal(["create 0", "dispose 0", "create 0"], rig.Factory.Log);
    }

    [Fact]
    public void Tutorial_events_carry_the_gesture_index()
    {
        using var rig = new Rig(true, GestureType.Left, GestureType.Right, GestureType.Jump);

        // The third gesture is used without touching the others, so an index counted from gestures
        // handled so far would give 0 and not 2.
        rig[2].SetState(GestureState.InCommonZone);
        rig.Factory.Fire(2);

        Assert.Equal(["Start level_1 #2 Jump", "Complete level_1 #2 Jump"], rig.Analytics.Events);
    }

    [Fact]
    public void A_refused_gesture_type_leaves_no_watcher_behind()
    {
        // A value above 8 is refused by the fake factory, and having no enum name it prints as 9
        // in the analytics text.
        using var rig = new Rig(false, (GestureType)9);

        // The factory's exception does not reach this call. The Start event is nevertheless sent,
        // and the later post zone brings no Fail because no watcher was registered.
        rig[0].SetState(GestureState.InCommonZone);
        rig[0].SetState(GestureState.InPostZone);

        Assert.Empty(rig.Factory.Log);
        Assert.Empty(rig.Recognizer.WatchedGestures);
        Assert.Equal(["Start level_1 9"], rig.Analytics.Events);
    }

    /// <summary>
    /// Supplies both the gesture list and the gesture being taught. Current starts as null, so at
    /// first none is followed.
    /// </summary>
    private sealed class OldModel : ICurrentGestureSource
    {
        public ReactiveProperty<LevelGestureModel?> Current { get; } = new(null);

        public Gestures Gestures { get; } = new();

        public List<LevelGestureModel> List => Gestures.List;

        public ReadOnlyReactiveProperty<LevelGestureModel?> CurrentGesture => Current;
    }

    [Fact]
    public void Old_tutorial_recogniser_follows_only_the_gesture_being_taught()
    {
        var model = new OldModel();
        model.List.Add(new LevelGestureModel(0, new GestureLink { type = GestureType.Jump }));
        model.List.Add(new LevelGestureModel(1, new GestureLink { type = GestureType.Squat }));
        var factory = new Factory();
        var analytics = new Analytics();
        var recognizer = new OldTutorialGestureRecognizer(model, factory, model.Gestures, analytics, "t", new Pause());
        var published = new List<GestureType>();
        using var handle = recognizer.Init();
        using var sub = recognizer.ObserveGesture.Subscribe(published.Add);

        // Nothing is being taught yet, so this gesture must get no watcher; the log assertion
        // below finds only id 1.
        model.List[0].SetState(GestureState.InCommonZone);
        // Set before the zone change that follows, so that the recogniser is already following the
        // second gesture when it enters its common zone.
        model.Current.Value = model.List[1];
        model.List[1].SetState(GestureState.InCommonZone);
        factory.Fire(1);

        Assert.Equal(["create 1", "dispose 1"], factory.Log);
        Assert.Equal([GestureType.Squat], published);
        // This recogniser is given the analytics object, but a recognised gesture sends no event
        // through it.
        Assert.Empty(analytics.Events);
    }
}
