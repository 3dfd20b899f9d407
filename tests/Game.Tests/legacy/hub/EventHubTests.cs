/*
 * Raises the static events of GameContext and checks which systems hear them, in what order, and
 * what happens when a handler changes the set, raises another event or throws. Hub builds a
 * context, Add hangs a system below it, and the recorders write down what reaches them. The events
 * outlive a single test, so the tests that add systems destroy their hub at the end, which takes
 * the handlers off again.
 */
using Platform.Scenes;
using Presets;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class EventHubTests
{
    private sealed class Recorder : SystemBase
    {
        public List<string> Journal { get; } = [];

        public Action? OnStart { get; set; }

        public override void OnLevelStart()
        {
            Journal.Add($"{Name} start");
            OnStart?.Invoke();
        }

        public override void OnLevelFinish() => Journal.Add($"{Name} finish");

        public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect) =>
            Journal.Add($"{Name} {gesture.type} {result} {perfect}");
    }

    private sealed class PauseRecorder : SystemBase
    {
        public List<bool> Paused { get; } = [];

        public override void OnPause(bool isOn) => Paused.Add(isOn);
    }

    private static (SceneObject Hub, GameContext Context) Hub()
    {
        var hub = new SceneObject("hub");
        return (hub, hub.AddComponent<GameContext>());
    }

    private static T Add<T>(SceneObject hub, string name, Action<T>? setup = null) where T : SystemBase, new()
    {
        // Added inactive so the fields are set before the hooks run, as on a scene object.
        var holder = new SceneObject(name, hub.Transform);
        holder.SetActive(false);
        var system = holder.AddComponent<T>();
        setup?.Invoke(system);
        // Activation is what subscribes the system, so the order of the Add calls is also the
        // order in which the handlers run; several tests below depend on that.
        holder.SetActive(true);
        return system;
    }

    [Fact]
    public void Systems_take_the_hub_above_them_and_keep_one_that_was_set()
    {
        var (hub, context) = Hub();
        var other = new SceneObject("other").AddComponent<GameContext>();
        try
        {
            var found = Add<Recorder>(hub, "found");
            // The other context is not an ancestor of this system, so finding it unchanged below
            // shows that the lookup gives way to a field that is already set.
            var kept = Add<Recorder>(hub, "kept", s => s.gameContext = other);

            Assert.Same(context, found.gameContext);
            Assert.Same(other, kept.gameContext);
        }
        finally
        {
            hub.Destroy();
        }
    }

    [Fact]
    public void A_raise_runs_on_the_handlers_it_began_with()
    {
        var (hub, _) = Hub();
        try
        {
            var first = Add<Recorder>(hub, "first");
            var second = Add<Recorder>(hub, "second");
            Recorder? late = null;
            // The first disables the second (already listed, so it still runs) and enables a third (next raise).
            first.OnStart = () =>
            {
                // Cleared so that the second raise does not disable and add systems again.
                first.OnStart = null;
                second.Enabled = false;
                late = Add<Recorder>(hub, "late");
            };

            GameContext.OnLevelStart.Raise();
            Assert.Equal(["first start"], first.Journal);
            Assert.Equal(["second start"], second.Journal);
            Assert.Empty(late!.Journal);

            GameContext.OnLevelStart.Raise();
            // Still the one entry from the first raise: the disabled system is left out this time,
            // while the late one gets its first call.
            Assert.Equal(["second start"], second.Journal);
            Assert.Equal(["late start"], late.Journal);
        }
        finally
        {
            hub.Destroy();
        }
    }

    [Fact]
    public void An_event_raised_inside_a_handler_runs_to_its_end_before_the_first_goes_on()
    {
        var (hub, _) = Hub();
        try
        {
            var journal = new List<string>();
            var first = Add<Recorder>(hub, "first");
            var second = Add<Recorder>(hub, "second");
            // The finish event is raised from inside the first system's start handler, before the
            // start event has got to the second system.
            first.OnStart = GameContext.OnLevelFinish.Raise;

            GameContext.OnLevelStart.Raise();

            Assert.Equal(["first start", "first finish"], first.Journal);
            // The second system hears the finish before the start that caused it, so a handler
            // cannot count on the two arriving in their natural order.
            Assert.Equal(["second finish", "second start"], second.Journal);
        }
        finally
        {
            hub.Destroy();
        }
    }

    [Fact]
    public void Disabling_and_enabling_leaves_one_handler_and_destroying_leaves_none()
    {
        var (hub, _) = Hub();
        // The event is shared by the whole process, so the counts are compared with this baseline
        // and not with zero.
        var before = GameContext.OnGestureComplete.HandlerCount;
        var system = Add<Recorder>(hub, "system");
        system.Enabled = false;
        system.Enabled = true;
        system.SceneObject.SetActive(false);
        system.SceneObject.SetActive(true);
        // The system has now been enabled three times, at first and after each of the two switches
        // off. If neither switch removed the handler, the count would be three above the baseline.
        Assert.Equal(before + 1, GameContext.OnGestureComplete.HandlerCount);

        var gesture = new SceneObject("g").AddComponent(new GestureComponent { type = GestureType.Jump });
        GameContext.OnGestureComplete.Raise(gesture, true, false);
        Assert.Equal(["system Jump True False"], system.Journal);

        hub.Destroy();
        Assert.Equal(before, GameContext.OnGestureComplete.HandlerCount);
        // Raised once more after the destroy: the journal must still hold only the entry from
        // before it.
        GameContext.OnGestureComplete.Raise(gesture, false, false);
        Assert.Single(system.Journal);
    }

    [Fact]
    public void With_the_implemented_switch_a_handler_left_alone_fails_and_ends_that_raise()
    {
        var (hub, _) = Hub();
        try
        {
            var strict = Add<Recorder>(hub, "strict", s =>
            {
                // Recorder does not override OnPause, so the raise lands in the inherited handler,
                // which throws this system's own message while the switch is on.
                s.methodsMustBeImplemented = true;
                s.notImplementationMessage = "strict has no pause";
            });
            var after = Add<PauseRecorder>(hub, "after");

            var failure = Assert.Throws<NotImplementedException>(() => GameContext.OnPause.Raise(true));
            Assert.Equal("strict has no pause", failure.Message);
            // The strict system was added first, so its exception leaves the raise before the turn
            // of the next handler comes.
            Assert.Empty(after.Paused);

            // An overridden handler still runs, and without the switch nothing fails.
            GameContext.OnLevelStart.Raise();
            Assert.Equal(["strict start"], strict.Journal);
            strict.methodsMustBeImplemented = false;
            GameContext.OnPause.Raise(true);
            Assert.Equal([true], after.Paused);
            // Neither recorder overrides these two handlers, so getting through both raises
            // without an exception is the whole check.
            GameContext.OnSetChosenSkin.Raise(3);
            GameContext.OnSkinCusimization.Raise(new SkinConfig(), CustomizationItem.Hat, 2);
        }
        finally
        {
            hub.Destroy();
        }
    }
}
