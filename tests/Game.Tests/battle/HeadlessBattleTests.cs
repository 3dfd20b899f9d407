/*
 * Plays whole battles frame by frame without a display and compares the judgements and the result
 * with values worked out from the content. Play runs a level either on automatic motion or with
 * gesture types published directly to the runner, while PressKeys feeds timed key presses through
 * the keyboard motion source. Both subscribe to judgements before the runner starts and then
 * advance the host loop until a result appears. AllPerfect and Expected recompute score and combo
 * separately from the battle's own code. Content and sounds are loaded once and shared by the
 * tests, so a test must not change them.
 */
using Battle;
using Battle.Recognition;
using Newtonsoft.Json.Linq;
using Platform.Audio;
using Presets;
using Platform.Loop;
using Platform.Sensors;
using R3;
using UserContent;

namespace Tests.Battle;

/// <summary>Levels of the shipped content played headless through the real recognisers, with automatic motion.</summary>
public class HeadlessBattleTests
{
    /// <summary>
    /// Read on first use, which can be as early as the listing of test cases, because the member
    /// data below enumerates the levels. Collections are keyed by file name without its extension.
    /// </summary>
    private static readonly Lazy<ContentStorage> Content = new(() =>
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "collections");
        var files = Directory.GetFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText);
        return ContentStorageReader.ReadCollections(files);
    });

    private static readonly Lazy<SoundCatalog> Catalog = new(() => SoundCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content")));

    /// <summary>The points of an all-perfect run, worked out from the level's gestures, the rewards and the combo table.</summary>
    private static (int Score, int Combo) AllPerfect(string levelId)
    {
        var content = Content.Value;
        var level = content.Levels!.Single(l => l.id == levelId);
        // Sorting by order makes the array position equal to the combo index, whatever the order
        // in the content.
        var combos = content.Combos!.OrderBy(c => c.order).Select(c => c.multiplier).ToArray();
        var clamp = content.Settings!.comboModifierClampIndex;
        int score = 0, combo = 0, max = 0;
        foreach (var gesture in level.gestures!)
        {
            var reward = content.Gestures!.Single(g => g.id == gesture.type).reward;
            // The gesture is paid at the combo reached before it, so the first one uses index 0.
            // Past the end of the table the last multiplier goes on applying.
            float points = reward * combos[Math.Min(combo, combos.Length - 1)];
            // Rounding to even has to match the battle's own rule, where 7.5 pays 8 and 12.5 pays
            // 12; another mode would drift by a point per half.
            score += (int)Math.Round((double)points, MidpointRounding.ToEven);
            // A clamp of 0 means no limit. With a clamp of 3 the combo counts 1, 2, 3 and stays
            // there.
            if (clamp == 0 || combo < clamp)
            {
                combo++;
            }

            max = Math.Max(max, combo);
        }

        return (score, max);
    }

    /// <summary>The points of a run from its judgements in order, worked out from the rewards and the combo table.</summary>
    private static (int Score, int MaxCombo) Expected(IEnumerable<(GestureType Type, GestureState State)> judged)
    {
        var content = Content.Value;
        var combos = content.Combos!.OrderBy(c => c.order).Select(c => c.multiplier).ToArray();
        var clamp = content.Settings!.comboModifierClampIndex;
        int score = 0, combo = 0, max = 0;
        foreach (var (type, state) in judged)
        {
            // Good and perfect gestures are both paid at the combo they find; a miss pays nothing.
            if (state is GestureState.InCommonZone or GestureState.InPerfectZone)
            {
                float points = content.Gestures!.Single(g => g.id == type).reward * combos[Math.Min(combo, combos.Length - 1)];
                score += (int)Math.Round((double)points, MidpointRounding.ToEven);
            }

            // Updated after the payment: a perfect raises the combo up to the clamp, anything else
            // drops it to 0. Perfect, perfect, good therefore pays at indices 0, 1 and 2, ends at
            // 0 and has a maximum of 2, if the clamp allows it.
            combo = state == GestureState.InPerfectZone ? (clamp == 0 || combo < clamp ? combo + 1 : combo) : 0;
            max = Math.Max(max, combo);
        }

        return (score, max);
    }

    /// <summary>
    /// Says when Play hands the runner the right gesture type by itself. None hands over nothing
    /// and leaves the recogniser unreplaced, so that the motion alone decides.
    /// </summary>
    private enum Publish
    {
        None,
        OnTheBeat,
        Late,
    }

    /// <summary>
    /// Plays one level to its end and returns the result with the judgements in the order they
    /// fell. It throws if the battle has no result within the frame limit.
    /// </summary>
    private static (BattleResult Result, List<(GestureType, GestureState)> Judged) Play(string levelId, BattleMotionMode motion, Publish publish, int health = 3)
    {
        var host = new HeadlessHost();
        // The sound system reads its time from the same loop that the frames below advance.
        using var audio = AudioSystem.CreateSilent(Catalog.Value, host.Loop.Time);
        foreach (var bank in Catalog.Value.Banks)
        {
            audio.LoadBank(bank.Name);
        }

        audio.Update();
        audio.Update();
        // Stands in for recognised motion: unless publish is None, the runner is given a
        // recogniser that listens to this subject.
        using var recognized = new Subject<GestureType>();
        using var runner = new BattleRunner(new BattleRunner.Options
        {
            Content = Content.Value,
            LevelId = levelId,
            Loop = host.Loop,
            Audio = audio,
            Motion = motion,
            PlayerHealth = health,
            CreateRecognizer = publish != Publish.None ? (_, _) => new BattleRecognition(Disposable.Empty, recognized) : null,
        });
        var judged = new List<(GestureType, GestureState)>();
        // Subscribed before Init and Start, so that no judgement is missed. Type and state are
        // copied out at once, which keeps the record independent of later changes to the gesture.
        runner.Session.Model.ObserveGestureHandled().Subscribe(g => judged.Add((g.GestureLink.type, g.State.CurrentValue)));
        runner.Init();
        runner.Start();
        // The limit of 20,000 frames at 60 a second is about 333 seconds of play; it turns a
        // battle that never ends into a failure instead of a hang.
        for (var i = 0; i < 20_000 && runner.Result == null; i++)
        {
            host.Loop.RunFrame(1f / 60);
            // Gestures are listed in beat order, so the first one not yet handled is the one to
            // perform. It is null once all are handled, and then nothing is due.
            var next = runner.Session.Model.LevelGestures.FirstOrDefault(g => !g.IsHandled.CurrentValue);
            // The good zone lies on both sides of the perfect one. Late therefore also asks that
            // the beat has passed, or the gesture would already be published on its early side.
            var due = publish switch
            {
                Publish.OnTheBeat => next?.State.CurrentValue == GestureState.InPerfectZone,
                Publish.Late => next?.State.CurrentValue == GestureState.InCommonZone && next.GestureLink.beatIndex < runner.Session.Model.TrackTimeBeats.Value,
                _ => false,
            };
            if (due)
            {
                recognized.OnNext(next!.GestureLink.type);
            }
        }

        return (runner.Result ?? throw new InvalidOperationException("The battle did not finish."), judged);
    }

    [Theory]
    [InlineData("level_tutorial_1")]
    [InlineData("level_newbie_1")]
    [InlineData("level_easy_1")]
    [InlineData("level_normal_2")]
    [InlineData("level_hard_1")]
    public void every_gesture_performed_on_its_beat_wins_with_the_points_of_the_content(string levelId)
    {
        // The motion is idle, so the published gestures alone can win the level, and each is sent
        // in the first frame that finds it in its perfect zone.
        var (result, judged) = Play(levelId, BattleMotionMode.Idle, Publish.OnTheBeat);

        var level = Content.Value.Levels!.Single(l => l.id == levelId);
        var count = level.gestures!.Count;
        var (score, combo) = AllPerfect(levelId);
        Assert.Equal(Enumerable.Repeat(GestureState.InPerfectZone, count), judged.Select(j => j.Item2));
        Assert.Equal(
            (BattleResult.BattleResultType.Victory, score, count, count, combo),
            (result.ResultType, result.ScoreAmount, result.MovesAmount, result.PerfectMovesAmount, result.ComboAmount));
    }

    /// <summary>
    /// The expected score is computed from the judgements that really fell, so this test leaves
    /// good or perfect open. The move count equal to the gesture count is what rules out misses.
    /// </summary>
    [Theory]
    [InlineData("level_newbie_1", BattleMotionMode.Auto)]
    [InlineData("level_easy_1", BattleMotionMode.Auto)]
    [InlineData("level_hard_1", BattleMotionMode.Auto)]
    [InlineData("level_easy_2", BattleMotionMode.AutoLate)]
    public void automatic_motion_through_the_real_recognisers_passes_every_gesture(string levelId, BattleMotionMode motion)
    {
        var (result, judged) = Play(levelId, motion, Publish.None);

        var count = Content.Value.Levels!.Single(l => l.id == levelId).gestures!.Count;
        var (score, combo) = Expected(judged);
        Assert.Equal(count, judged.Count);
        Assert.Equal(
            (BattleResult.BattleResultType.Victory, score, count, judged.Count(j => j.Item2 == GestureState.InPerfectZone), combo),
            (result.ResultType, result.ScoreAmount, result.MovesAmount, result.PerfectMovesAmount, result.ComboAmount));
    }

    public static TheoryData<string> ContentLevels => new(Content.Value.Levels!.Select(l => l.id!));

    /// <summary>
    /// Lists each level twice, once performed on the beat and once late, so new levels in the
    /// content are covered without touching the tests.
    /// </summary>
    public static TheoryData<string, BattleMotionMode> ContentLevelsAutomatically()
    {
        var data = new TheoryData<string, BattleMotionMode>();
        foreach (var level in Content.Value.Levels!)
        {
            data.Add(level.id!, BattleMotionMode.Auto);
            data.Add(level.id!, BattleMotionMode.AutoLate);
        }

        return data;
    }

    // A level whose gestures a person cannot perform in time shows up here, not in a player's hands.
    [Theory]
    [MemberData(nameof(ContentLevelsAutomatically))]
    public void every_level_of_the_content_is_all_perfect_on_the_beat_and_all_good_late(string levelId, BattleMotionMode motion)
    {
        var (result, judged) = Play(levelId, motion, Publish.None);

        // Auto must land in the perfect zone for the whole level and AutoLate in the good zone; a
        // single gesture in another state fails the level.
        var expected = motion == BattleMotionMode.Auto ? GestureState.InPerfectZone : GestureState.InCommonZone;
        Assert.Equal(BattleResult.BattleResultType.Victory, result.ResultType);
        Assert.Equal(Enumerable.Repeat(expected, Content.Value.Levels!.Single(l => l.id == levelId).gestures!.Count), judged.Select(j => j.Item2));
    }

    /// <summary>
    /// A keyboard with at most one key down. While Down is null the comparison is false for any
    /// key, so nothing counts as pressed.
    /// </summary>
    private sealed class ScheduledKeys : IMotionKeyboard
    {
        public MotionKey? Down { get; set; }

        public bool WasPressed(MotionKey key) => Down == key;
    }

    /// <summary>
    /// Finds the key through the motion clip of the gesture type, the same clip that the key sets
    /// off, so the test needs no key table of its own.
    /// </summary>
    private static MotionKey OwnKey(GestureType type) => KeyboardMotionSource.KeyOf(ArmingGestureFactory.ClipOf(type));

    /// <summary>Plays a level on the keyboard source, pressing each gesture's key (or <paramref name="keyOf"/>'s, by its
    /// place and kind) at its beat plus the offset.</summary>
    private static List<GestureState> PressKeys(string levelId, double offsetBeats, double offsetSeconds, Func<int, GestureType, MotionKey?>? keyOf = null)
    {
        // Without a chooser each gesture gets its own right key. A chooser that returns null
        // leaves that gesture without a press.
        keyOf ??= (_, type) => OwnKey(type);
        var host = new HeadlessHost();
        using var audio = AudioSystem.CreateSilent(Catalog.Value, host.Loop.Time);
        HeadlessBattle.LoadAllBanks(audio);
        var keys = new ScheduledKeys();
        // No recogniser is supplied here, so a press has to become synthesised motion and be
        // recognised from it before it can count.
        using var runner = new BattleRunner(new BattleRunner.Options
        {
            Content = Content.Value,
            LevelId = levelId,
            Loop = host.Loop,
            Audio = audio,
            MotionSource = new KeyboardMotionSource(keys, new SynthesizedMotion(SensorNoise.Typical, levelId.Length)),
            // Every gesture is judged, however many are missed.
            PlayerHealth = 1000,
        });
        var judged = new List<GestureState>();
        runner.Session.Model.ObserveGestureHandled().Subscribe(g => judged.Add(g.State.CurrentValue));
        // Press times are kept in seconds because the track clock is read in seconds. At 120 beats
        // a minute a beat lasts 0.5 s, so beat 4 with an offset of half a beat is due at 2.25 s.
        var secondsPerBeat = 60.0 / runner.Level.Bpm;
        // One entry per gesture, in level order and with the same offset, so the times stay in
        // order and looking at the head of the queue is enough.
        var presses = new Queue<(double At, MotionKey? Key)>(runner.Level.Gestures
            .Select((g, i) => ((g.beatIndex + offsetBeats) * secondsPerBeat + offsetSeconds, keyOf(i, g.type))));
        runner.Init();
        runner.Start();
        for (var i = 0; i < 20_000 && runner.Result == null; i++)
        {
            // Cleared before each frame, so a press lasts exactly one frame and is not repeated in
            // the next.
            keys.Down = null;
            // The key goes down in the first frame whose clock has reached its time, as the judge's clock reads it.
            if (presses.Count > 0 && runner.TrackSeconds() >= presses.Peek().At)
            {
                // An entry with a null key is taken off the queue like the others, so the later
                // presses keep their own times.
                keys.Down = presses.Dequeue().Key;
            }

            host.Loop.RunFrame(1f / 60);
        }

        // The loop also ends at its frame limit, so this separates a finished battle from one that
        // merely ran out of frames.
        Assert.NotNull(runner.Result);
        return judged;
    }

    /// <summary>
    /// Gives four timings for each level: on the beat, 0.04 seconds after it, and half a beat to
    /// either side. The first offset is in beats and the second in seconds, because one follows the
    /// tempo and the other does not.
    /// </summary>
    public static TheoryData<string, double, double, GestureState> KeyTimings()
    {
        var data = new TheoryData<string, double, double, GestureState>();
        foreach (var level in Content.Value.Levels!)
        {
            data.Add(level.id!, 0.0, 0.0, GestureState.InPerfectZone);
            // A delay of 0.04 s is between two and three frames at 60 a second and must still be
            // perfect at the tempo of each level.
            data.Add(level.id!, 0.0, 0.04, GestureState.InPerfectZone);
            // Between the content's perfect and success half-windows.
            data.Add(level.id!, -0.5, 0.0, GestureState.InCommonZone);
            // The good zone is checked on the late side as well as the early one.
            data.Add(level.id!, 0.5, 0.0, GestureState.InCommonZone);
        }

        return data;
    }

    /// <summary>
    /// The same offset applies to the whole level, so one expected state holds for all its
    /// gestures.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyTimings))]
    public void each_gestures_key_is_judged_by_when_it_is_pressed_on_every_level(string levelId, double offsetBeats, double offsetSeconds, GestureState expected)
    {
        var judged = PressKeys(levelId, offsetBeats, offsetSeconds);

        Assert.Equal(Enumerable.Repeat(expected, Content.Value.Levels!.Single(l => l.id == levelId).gestures!.Count), judged);
    }

    /// <summary>Beats by which a press misses its own gesture's success window.</summary>
    private const double OutsideBy = 0.15;

    /// <summary>
    /// The side is the sign of the offset: -1 presses too early, 1 too late.
    /// </summary>
    public static TheoryData<string, int> OutsidePresses()
    {
        var data = new TheoryData<string, int>();
        foreach (var level in Content.Value.Levels!)
        {
            data.Add(level.id!, -1);
            data.Add(level.id!, 1);
        }

        return data;
    }

    // Where gestures are closer than a success window and the margin, a press outside its own gesture's window lands
    // in the neighbour's (the one after for an early press, before for a late one) and counts for it, as pressed,
    // only when the neighbour is of the same kind: every other gesture is missed.
    [Theory]
    [MemberData(nameof(OutsidePresses))]
    public void a_key_outside_its_gestures_window_misses_it_and_counts_only_for_a_neighbour_of_the_same_kind(string levelId, int side)
    {
        var settings = Content.Value.Settings!;
        var windows = new BattleSettings(settings.beatSuccessWindow, settings.beatPerfectWindow, 0f, 0f, 0);
        // Half the window reaches its edge and the margin goes beyond it. With a success window of
        // 1.5 beats, for example, the press would fall 0.9 beats away from its gesture.
        var offset = side * (settings.beatSuccessWindow * 0.5 + OutsideBy);
        var gestures = Content.Value.Levels!.Single(l => l.id == levelId).gestures!;
        var expected = gestures.Select((gesture, i) =>
        {
            // Finds whose press could reach gesture i. An early press belongs to the gesture after
            // it, so side -1 gives i + 1; a late one belongs to the gesture before it, i - 1.
            var pressedFor = i - side;
            // The first or last gesture may have no such neighbour, and a neighbour of another
            // kind is played with another key; both cases leave gesture i missed.
            if (pressedFor < 0 || pressedFor >= gestures.Count || gestures[pressedFor].type != gesture.type)
                return GestureState.InPostZone;
            // The argument is the beats still to go from the press to gesture i, negative once its
            // beat has passed. With gestures at 4 and 5 and an offset of -0.9, the press for 5
            // falls at 4.1, which is -0.1 for the gesture at 4.
            var state = BattleZoneController.GetGestureStateByBeat(gesture.beatIndex - (float)(gestures[pressedFor].beatIndex + offset), windows);
            // A press that reaches neither zone does not count, and the gesture ends as a miss in
            // its post zone.
            return state is GestureState.InCommonZone or GestureState.InPerfectZone ? state : GestureState.InPostZone;
        });

        Assert.Equal(expected, PressKeys(levelId, offset, 0.0));
    }

    [Theory]
    [MemberData(nameof(ContentLevels))]
    public void no_key_or_always_a_wrong_key_misses_every_gesture(string levelId)
    {
        var count = Content.Value.Levels!.Single(l => l.id == levelId).gestures!.Count;
        var kinds = Enum.GetValues<GestureType>();

        // The entries are still queued, but with null keys, so the battle runs its full length
        // without any press.
        Assert.Equal(Enumerable.Repeat(GestureState.InPostZone, count), PressKeys(levelId, 0.0, 0.0, (_, _) => null));
        // The next kind round from the right one: a different wrong key for each gesture kind.
        Assert.Equal(
            Enumerable.Repeat(GestureState.InPostZone, count),
            PressKeys(levelId, 0.0, 0.0, (_, type) => OwnKey(kinds[((int)type + 1) % kinds.Length])));
    }

    // A missed gesture leaves its window a frame after the next one's opens, where gestures are a window apart: the
    // next one is armed late by that frame and must still be wound up in time for its beat.
    [Theory]
    [MemberData(nameof(ContentLevels))]
    public void a_gesture_on_its_beat_after_a_missed_one_is_still_perfect(string levelId)
    {
        var count = Content.Value.Levels!.Single(l => l.id == levelId).gestures!.Count;

        // Gestures at even places get no key and those at odd places their own, so each perfect
        // one directly follows a miss.
        var judged = PressKeys(levelId, 0.0, 0.0, (i, type) => i % 2 == 0 ? null : OwnKey(type));

        Assert.Equal(Enumerable.Range(0, count).Select(i => i % 2 == 0 ? GestureState.InPostZone : GestureState.InPerfectZone), judged);
    }

    [Fact]
    public void every_gesture_performed_late_is_good_and_pays_without_combo()
    {
        // Publishing waits for the good zone after the beat, while the idle motion adds no
        // gestures of its own.
        var (result, judged) = Play("level_easy_2", BattleMotionMode.Idle, Publish.Late);

        var level = Content.Value.Levels!.Single(l => l.id == "level_easy_2");
        // A good gesture never raises the combo, so each one is paid at index 0 and the score is
        // the plain sum of the rewards.
        var rewards = level.gestures!.Sum(g => Content.Value.Gestures!.Single(c => c.id == g.type).reward);
        // A precondition of that sum: it equals the score just as long as the first multiplier in
        // the table is 1.
        Assert.Equal(1f, Content.Value.Combos!.OrderBy(c => c.order).First().multiplier);
        Assert.All(judged, j => Assert.Equal(GestureState.InCommonZone, j.Item2));
        Assert.Equal(
            (BattleResult.BattleResultType.Victory, rewards, level.gestures!.Count, 0, 0),
            (result.ResultType, result.ScoreAmount, result.MovesAmount, result.PerfectMovesAmount, result.ComboAmount));
    }

    /// <summary>
    /// Nothing is performed, so each gesture is missed until health runs out; the level must be
    /// long enough to allow that many misses.
    /// </summary>
    [Theory]
    [InlineData("level_easy_3", 2)]
    [InlineData("level_normal_1", 3)]
    [InlineData("level_hard_2", 3)]
    public void idle_motion_dies_at_the_gesture_that_spends_the_last_health_point(string levelId, int health)
    {
        var (result, judged) = Play(levelId, BattleMotionMode.Idle, Publish.None, health);

        // A setting below 1 counts as one miss per point, as in the health rules. With 3 health
        // points and 2 misses per point the battle ends at the sixth miss.
        var missesPerPoint = Math.Max(1, Content.Value.Levels!.Single(l => l.id == levelId).missesPerOneHp);
        // Comparing the whole list also checks its length: no gesture is judged after the one that
        // takes the last point.
        Assert.Equal(Enumerable.Repeat(GestureState.InPostZone, health * missesPerPoint), judged.Select(j => j.Item2));
        Assert.Equal((BattleResult.BattleResultType.Defeat, 0, 0, 0), (result.ResultType, result.ScoreAmount, result.MovesAmount, result.ComboAmount));
    }

    /// <summary>
    /// Covers the entry point that loads everything from a folder itself, instead of the content
    /// and catalogue shared by the other tests.
    /// </summary>
    [Fact]
    public void the_headless_run_from_the_content_folder_reports_a_defeat_for_idle_motion() =>
        Assert.Equal(BattleResult.BattleResultType.Defeat, HeadlessBattle.Run(Path.Combine(AppContext.BaseDirectory, "content"), "level_easy_3", BattleMotionMode.Idle, playerHealth: 2).ResultType);

    /// <summary>
    /// The message has to name the collections folder, so that whoever starts the run can see what
    /// was not found.
    /// </summary>
    [Fact]
    public void a_missing_content_folder_is_a_clear_setup_error() =>
        Assert.Contains("collections", Assert.Throws<BattleSetupException>(() => HeadlessBattle.Run(Path.Combine(AppContext.BaseDirectory, "no-content"), "level_easy_3", BattleMotionMode.Idle)).Message);

    [Fact]
    public void the_result_line_names_its_fields()
    {
        // The arguments are distinct where it matters: 3 moves, 2 perfect, 40 points and a combo
        // of 2. The final 0 has no field in the line.
        var line = HeadlessBattle.ToJsonLine(new BattleResult(BattleResult.BattleResultType.Defeat, 3, 2, 40, 2, 0));

        // Both sides are parsed before they are compared, so spacing and the order of the fields
        // do not matter, but a missing or additional field does.
        Assert.Equal(JObject.Parse("""{"result":"Defeat","score":40,"moves":3,"perfectMoves":2,"maxCombo":2}"""), JObject.Parse(line), JToken.EqualityComparer);
    }

    [Theory]
    [InlineData("no_such_level", "auto")]
    [InlineData("level_easy_1", "sideways")]
    public void a_bad_level_or_motion_is_a_clear_setup_error(string levelId, string motion)
    {
        // The motion is parsed inside the lambda, because for "sideways" it is the parsing that
        // throws; outside it the exception would escape the assertion.
        var error = Assert.Throws<BattleSetupException>(() => HeadlessBattle.Run(Content.Value, Catalog.Value, levelId, BattleMotionModes.Parse(motion)));

        // The error must quote the value that was wrong, the level in one row and the motion in
        // the other.
        Assert.Contains(levelId == "no_such_level" ? "no_such_level" : "sideways", error.Message);
    }
}
