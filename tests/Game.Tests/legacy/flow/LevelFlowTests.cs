/*
 * Checks which level events follow from opening the game, choosing a level or difficulty,
 * finishing and restarting, and what state they leave in hub.Game. Open builds a hub whose Journal
 * listens ahead of the GameSystem under test; a case then raises GameContext events or calls the
 * system, and compares the journal's lines or the context's fields. The opening events are already
 * journalled when Open returns, so cases that compare later events clear the journal first. The
 * last cases check GestureSpawnSystem's tutorial step and the times that ConfigBuildHelper
 * records.
 */
using Platform.Loop;
using Platform.Scenes;
using Presets;

namespace Tests.legacy;

/// <summary>
/// GameContext's events are raised on the type, not on one hub. Classes in the same xUnit
/// collection do not run in parallel, so their cases do not raise these shared events at the same
/// time.
/// </summary>
[Collection(LegacyHubCollection.Name)]
public class LevelFlowTests
{
    /// <summary>
    /// Turns each callback it overrides into one text line, in the order heard. An event without an
    /// override here leaves no line, so an empty journal does not prove that nothing was raised.
    /// </summary>
    private sealed class Journal : SystemBase
    {
        public List<string> Lines { get; } = [];

        public override void OnTutorLoad() => Lines.Add("tutor load");

        public override void OnLevelLoad(LevelConfig config, DifficultyType difficultyType) => Lines.Add($"load {config.trackName} {difficultyType}");

        public override void OnLevelStart() => Lines.Add("start");

        public override void OnLevelRestart() => Lines.Add("restart");

        public override void ToMenu() => Lines.Add("menu");
    }

    /// <summary>
    /// Gives each difficulty a list that can be told apart: one gesture on easy, two on medium,
    /// none on hard. Each call builds new lists, so the Assert.Same checks can tell one level's
    /// lists from another's.
    /// </summary>
    private static LevelConfig Level(string name, bool tutor = false) => new()
    {
        trackName = name,
        isTutor = tutor,
        bpm = 120,
        gesturesEasy = new LevelPreset { gestures = [new GestureLink { type = GestureType.Jump, beatIndex = 1 }] },
        gesturesMedium = new LevelPreset { gestures = [new GestureLink { type = GestureType.Squat, beatIndex = 2 }, new GestureLink { type = GestureType.Left, beatIndex = 3 }] },
        gesturesHard = new LevelPreset { gestures = [] },
        cardsMedium = [new CardPosition { timeStart = 1, timeEnd = 4 }],
    };

    private static (FlowHub Hub, GameSystem Game, Journal Journal) Open(bool tutorCompleted, LevelConfig? tutorial = null)
    {
        var hub = new FlowHub(new GameConfig { tutorialLevel = tutorial ?? Level("tutorial", tutor: true), comboMultipliers = [1, 1, 1, 1] });
        // Stored before activation, because the choice between tutorial and menu has already been
        // made when Open returns.
        hub.Preferences.SetInt("TutorCompleted", tutorCompleted ? 1 : 0);
        // Ahead of the game system, so it hears each event when it is raised, not after the events it causes.
        var journal = hub.Add<Journal>();
        var game = hub.Add<GameSystem>();
        hub.Activate();
        return (hub, game, journal);
    }

    private static LevelChooseElement Entry(LevelConfig config) =>
        new SceneObject("entry").AddComponent(new LevelChooseElement { config = config });

    [Theory]
    [InlineData(false, new[] { "tutor load", "load tutorial Easy" }, true)]
    [InlineData(true, new[] { "menu" }, false)]
    public void The_first_frame_opens_the_tutorial_until_it_is_completed_then_the_menu(bool completed, string[] events, bool tutorial)
    {
        var (hub, _, journal) = Open(completed);
        using (hub)
        {
            Assert.Equal(events, journal.Lines);
            Assert.Equal(tutorial, hub.Game.isTutorial);
        }
    }

    [Fact]
    public void Choosing_the_tutorial_entry_loads_it_twice_then_starts_it()
    {
        var tutorial = Level("tutorial", tutor: true);
        var (hub, _, journal) = Open(true, tutorial);
        using (hub)
        {
            // The stored 1 differs from the 2 expected below, so that check passes only if the
            // choice moves the stage on.
            hub.Preferences.SetInt("TutorStage", 1);
            journal.Lines.Clear();
            // The tutor load brings an Easy load of its own, as at the first opening, and the
            // choice then loads the same level again before starting it.
            GameContext.OnLevelChosen.Raise(Entry(tutorial));

            Assert.Equal(["tutor load", "load tutorial Easy", "load tutorial Easy", "start"], journal.Lines);
            Assert.True(hub.Game.isTutorial);
            Assert.Equal(2, hub.Game.TutorStage);
            Assert.Equal(GameState.Playing, hub.Game.gameState);
        }
    }

    [Fact]
    public void Choosing_another_entry_raises_nothing_and_its_difficulty_choice_loads_it()
    {
        var (hub, game, journal) = Open(true);
        using (hub)
        {
            journal.Lines.Clear();
            var level = Level("song");
            GameContext.OnLevelChosen.Raise(Entry(level));
            Assert.Empty(journal.Lines);
            Assert.Same(level, game.chosenLevelConfig);

            GameContext.OnDifficultyChosen.Raise(DifficultyType.Medium);
            Assert.Equal(["load song Medium", "start"], journal.Lines);
            var loaded = hub.Game.levelComponent!;
            // These are reference checks: the loaded level holds the preset's own lists, not
            // copies, so a change to them would also reach the config.
            Assert.Same(level.gesturesMedium.gestures, loaded.gesturesPositions);
            Assert.Same(level.cardsMedium, loaded.cardsPositions);
            Assert.False(hub.Game.isTutorial);
        }
    }

    [Fact]
    public void A_difficulty_chosen_before_any_level_logs_an_error_and_loads_nothing()
    {
        using var log = new LogRecorder();
        var (hub, _, journal) = Open(true);
        using (hub)
        {
            journal.Lines.Clear();
            GameContext.OnDifficultyChosen.Raise(DifficultyType.Hard);
            Assert.Empty(journal.Lines);
            Assert.Contains(log.Errors, e => e.Contains("before a level", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_level_without_gestures_logs_an_error_and_places_no_finish()
    {
        using var log = new LogRecorder();
        var (hub, _, _) = Open(true);
        using (hub)
        {
            hub.Add<GestureSpawnSystem>();
            GameContext.OnLevelLoad.Raise(Level("song"), DifficultyType.Hard);
            GameContext.OnLevelStartAfterTimer.Raise();
            // Frames are run after the start event so that placement has had its chance before the
            // absence of a finish is checked.
            hub.Run(2);
            Assert.Empty(hub.Game.levelComponent!.gestures);
            Assert.Null(hub.Game.levelComponent.finishObject);
            Assert.Contains(log.Errors, e => e.Contains("no gestures", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Loading_at_difficulty_none_keeps_the_previous_lists()
    {
        var (hub, _, _) = Open(true);
        using (hub)
        {
            var first = Level("first");
            GameContext.OnLevelLoad.Raise(first, DifficultyType.Medium);
            // None selects no preset: the config and the difficulty are replaced, while the
            // gesture and card lists stay those of the first level.
            GameContext.OnLevelLoad.Raise(Level("second"), DifficultyType.None);
            var loaded = hub.Game.levelComponent!;
            Assert.Same(first.gesturesMedium.gestures, loaded.gesturesPositions);
            Assert.Same(first.cardsMedium, loaded.cardsPositions);
            Assert.Equal("second", loaded.levelConfig!.trackName);
            Assert.Equal(DifficultyType.None, loaded.difficulty);
        }
    }

    /// <summary>
    /// A normal level moves the counter from 4 to 5 and leaves the tutorial flag alone; a tutorial
    /// leaves the counter at 4 and sets the flag.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 5, false)]
    [InlineData(true, 4, 4, true)]
    public void A_finished_level_counts_one_level_and_a_finished_tutorial_completes_it(bool tutorial, int level, int after, bool completed)
    {
        using var screen = Screen.Isolate();
        var (hub, _, _) = Open(true);
        using (hub)
        {
            GameContext.OnLevelStart.Raise();
            Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
            hub.Game.CurrentLevel = level;
            // Open stored 1 here to reach the menu. It goes back to 0 only now, so a true result
            // at the end must come from the finish event.
            hub.Preferences.SetInt("TutorCompleted", 0);
            hub.Game.isTutorial = tutorial;
            GameContext.OnLevelFinish.Raise();
            Assert.Equal(after, hub.Game.CurrentLevel);
            Assert.Equal(completed, hub.Game.TutorCompleted);
            Assert.Equal(GameState.Complete, hub.Game.gameState);
            Assert.Equal(10, Screen.SleepTimeout);
        }
    }

    [Fact]
    public void Restarting_reloads_only_the_tutorial_level()
    {
        var tutorial = Level("tutorial", tutor: true);
        var (hub, game, journal) = Open(true, tutorial);
        using (hub)
        {
            GameContext.OnLevelLoad.Raise(Level("song"), DifficultyType.Hard);
            journal.Lines.Clear();
            game.RestartRound();
            Assert.Equal(["restart", "start"], journal.Lines);

            GameContext.OnLevelLoad.Raise(tutorial, DifficultyType.Medium);
            journal.Lines.Clear();
            // The tutorial goes through its tutor load again, with the Easy load that brings, and
            // then a second load at the difficulty it was last loaded with, here Medium.
            game.RestartRound();
            Assert.Equal(["restart", "tutor load", "load tutorial Easy", "load tutorial Medium", "start"], journal.Lines);
            Assert.Equal(GameState.Playing, hub.Game.gameState);
        }
    }

    /// <summary>
    /// The rows fit a beat of bpm / 1000 seconds and the largest whole number of beats that does
    /// not pass one second: 120 gives 8 * 0.12 = 0.96, 90 gives 11 * 0.09 = 0.99, and 100 and 1000
    /// reach 1.0 exactly.
    /// </summary>
    [Theory]
    [InlineData(120, 0.96f)]
    [InlineData(100, 1.0f)]
    [InlineData(90, 0.99f)]
    [InlineData(1000, 1.0f)]
    public void The_tutorial_step_is_a_whole_number_of_beats_just_under_a_second(int bpm, float step)
    {
        Assert.Equal(step, GestureSpawnSystem.TutorialStep(bpm), 0.0001f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-60)]
    public void A_tutorial_without_a_positive_bpm_has_no_step(int bpm)
    {
        var error = Assert.Throws<InvalidOperationException>(() => GestureSpawnSystem.TutorialStep(bpm));
        Assert.Contains("positive bpm", error.Message);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.75f, 3)]
    public void The_recorder_rounds_crossing_times_to_whole_seconds_halves_to_even(float crossing, float recorded)
    {
        var (hub, _, _) = Open(true);
        using (hub)
        {
            var recorder = hub.Add<ConfigBuildHelper>();
            var gesture = new SceneObject("gesture", hub.Root.Transform).AddComponent<GestureComponent>();
            gesture.type = GestureType.Shake;
            recorder.oldGestures.Add(gesture);
            GameContext.OnLevelStart.Raise();
            // The gesture is moved one frame before the end, so the recorder first sees it across
            // in the frame that brings the elapsed time to the crossing time. Moving it sooner
            // would record an earlier time.
            var frames = (int)(crossing / FlowHub.Frame);
            hub.Run(frames - 1);
            gesture.Transform.Position = new System.Numerics.Vector3(0, 0, -6.5f);
            hub.Run(1);

            var entry = Assert.Single(recorder.gesturePositions);
            Assert.Equal(GestureType.Shake, entry.type);
            Assert.Equal(recorded, entry.beatIndex);
            Assert.Empty(recorder.oldGestures);
        }
    }
}
