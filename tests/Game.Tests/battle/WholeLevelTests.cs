/*
 * Plays small made-up levels through the battle harness and checks results, judgements and the
 * clock. A test builds a level from pairs of gesture type and beat, then either lets RunToFinish
 * step the frames with a callback that plays the part of the player, or calls Play and steps the
 * frames itself. PerformWhen is that player: it takes the first unhandled gesture and recognises
 * it once a condition on its zone and its distance from the beat holds. Content sets the rewards
 * from which the expected scores are summed.
 */
using Battle;
using Presets;
using R3;

namespace Tests.Battle;

/// <summary>Whole levels played frame by frame; expected numbers are worked out here from the rewards and combo table.</summary>
public class WholeLevelTests
{
    /// <summary>
    /// The numbers are beats, not seconds. The order and the types both feed the sums below, so a
    /// change here means working the expected scores out again.
    /// </summary>
    private static readonly (GestureType, float)[] Gestures =
    [
        (GestureType.Left, 4f), (GestureType.Right, 5f), (GestureType.Jump, 6f), (GestureType.Squat, 7f),
        (GestureType.Left, 8f), (GestureType.Right, 9.5f), (GestureType.Jump, 11f),
    ];

    /// <summary>
    /// The 7 for Right makes one payment fractional, 10.5 at the 1.5 multiplier, so the perfect run
    /// also covers how a half point is paid.
    /// </summary>
    private static FakeBattleContent Content()
    {
        var content = new FakeBattleContent();
        content.Rewards[GestureType.Left] = 5;
        content.Rewards[GestureType.Right] = 7;
        content.Rewards[GestureType.Jump] = 10;
        content.Rewards[GestureType.Squat] = 3;
        return content;
    }

    /// <summary>
    /// The distance given to the condition is in beats, positive before the beat and negative after
    /// it: a gesture at beat 5 seen at beat 4.5 gives 0.5. One call recognises at most one gesture,
    /// so they are performed in order.
    /// </summary>
    private static void PerformWhen(BattleHarness battle, Func<LevelGestureModel, float, bool> when)
    {
        var next = battle.FirstUnhandled;
        if (next != null && when(next, next.GestureLink.beatIndex - battle.Beats))
        {
            battle.Recognize(next.GestureLink.type);
        }
    }

    [Fact]
    public void every_gesture_performed_on_its_beat_wins_with_the_points_of_the_combo_table()
    {
        var content = Content();
        using var battle = new BattleHarness(BattleHarness.MakeLevel(2, Gestures), content: content);

        var result = battle.RunToFinish(b => PerformWhen(b, (g, _) => g.State.CurrentValue == GestureState.InPerfectZone));

        // Paid at the combo index each gesture started from; the index stops at the clamp (3).
        // Multipliers by index: 1, 1.5, 2.5, 3. Rewards: L5 R7 J10 S3.
        // L 5x1=5, R 7x1.5=10.5->10, J 10x2.5=25, S 3x3=9, L 5x3=15, R 7x3=21, J 10x3=30.
        Assert.Equal(BattleResult.BattleResultType.Victory, result.ResultType);
        Assert.Equal(5 + 10 + 25 + 9 + 15 + 21 + 30, result.ScoreAmount);
        Assert.Equal(7, result.MovesAmount);
        Assert.Equal(7, result.PerfectMovesAmount);
        Assert.Equal(3, result.ComboAmount);
        Assert.Equal(0, result.StyleAmount);
        Assert.Single(battle.Results);
    }

    [Fact]
    public void time_up_comes_two_seconds_after_the_last_beat_of_the_music_timeline()
    {
        // The later beat is listed first, so a finish taken from the last entry, beat 2, would
        // come at 1 + 2 = 3 s and fail the test.
        using var battle = new BattleHarness(BattleHarness.MakeLevel(2, (GestureType.Left, 8f), (GestureType.Right, 2f)));
        battle.RunToFinish(b => PerformWhen(b, (g, _) => g.State.CurrentValue == GestureState.InPerfectZone));

        // Sorted by beat, the last beat is 8: 4 s at 120 bpm, plus 2 s.
        Assert.Equal(6000, battle.Audio.Music.TimelinePositionMs);
        Assert.Equal(6f, battle.Controller.TimeController.FinishTimeSec);
    }

    /// <summary>
    /// The last number is the zero-based index of the fatal miss, health times misses per point,
    /// minus one: 2 misses per point and 3 health give 2 x 3 - 1 = 5. The row with 0 misses per
    /// point expects the same as 1.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2)]
    [InlineData(2, 3, 5)]
    [InlineData(3, 2, 5)]
    [InlineData(0, 3, 2)]
    public void performing_nothing_loses_health_per_misses_and_dies_at_the_right_gesture(int missesPerOneHp, int health, int deathGestureIndex)
    {
        // Twelve gestures, one beat apart, are more than the six misses the longest case needs, so
        // death comes before the level runs out.
        var many = Enumerable.Range(0, 12).Select(i => (GestureType.Left, 4f + i)).ToArray();
        using var battle = new BattleHarness(BattleHarness.MakeLevel(missesPerOneHp, many), health: health);
        var missedAtDeath = -1;
        // The fatal miss already counts as handled when death is announced, so one is taken off to
        // turn the count into an index: 3 handled gives 2.
        battle.Model.ObserveDead().Subscribe(_ => missedAtDeath = battle.Model.LevelGestures.Count(g => g.IsHandled.CurrentValue) - 1);

        var result = battle.RunToFinish();

        Assert.Equal(BattleResult.BattleResultType.Defeat, result.ResultType);
        Assert.Equal(deathGestureIndex, missedAtDeath);
        Assert.Equal(0, battle.Model.PlayerHealth.Value);
        Assert.Equal(0, result.ScoreAmount);
        Assert.Equal(0, result.MovesAmount);
        Assert.True(battle.Audio.Music.StoppedWithFade);
        Assert.Single(battle.Results);
    }

    /// <summary>
    /// Early and late expect the same state, so the timing name is what picks the side of the beat.
    /// </summary>
    public static TheoryData<string, GestureState> Timings => new()
    {
        { "early", GestureState.InCommonZone },
        { "perfect", GestureState.InPerfectZone },
        { "late", GestureState.InCommonZone },
        { "none", GestureState.InPostZone },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void each_gesture_performed_early_late_or_on_the_beat_is_judged_by_its_zone(string timing, GestureState expected)
    {
        var content = Content();
        // At 99 misses per health point the seven gestures cannot cost any health, so the run that
        // performs nothing still reaches the end of the level.
        using var battle = new BattleHarness(BattleHarness.MakeLevel(99, Gestures), health: 10, content: content);
        var judged = new List<GestureState>();
        battle.Model.ObserveGestureHandled().Subscribe(g => judged.Add(g.State.CurrentValue));

        var result = battle.RunToFinish(b => PerformWhen(b, (g, d) => timing switch
        {
            "early" => g.State.CurrentValue == GestureState.InCommonZone && d > 0,
            "late" => g.State.CurrentValue == GestureState.InCommonZone && d < 0,
            "perfect" => g.State.CurrentValue == GestureState.InPerfectZone,
            _ => false,
        }));

        Assert.Equal(Enumerable.Repeat(expected, Gestures.Length), judged);
        var rewards = 5 + 7 + 10 + 3 + 5 + 7 + 10;
        // Outside the perfect zone a gesture pays its plain reward and the combo stays at 0, so
        // early and late runs both expect the bare sum of 47 against 115 for the perfect run.
        var (score, moves, combo) = expected switch
        {
            GestureState.InCommonZone => (rewards, Gestures.Length, 0),
            GestureState.InPostZone => (0, 0, 0),
            _ => (5 + 10 + 25 + 9 + 15 + 21 + 30, Gestures.Length, 3),
        };
        Assert.Equal(score, result.ScoreAmount);
        Assert.Equal(moves, result.MovesAmount);
        Assert.Equal(combo, result.ComboAmount);
        Assert.Equal(expected == GestureState.InPerfectZone ? Gestures.Length : 0, result.PerfectMovesAmount);
    }

    [Fact]
    public void judged_gestures_reach_sounds_before_health_and_health_before_combo()
    {
        using var battle = new BattleHarness(BattleHarness.MakeLevel(1, (GestureType.Left, 1f), (GestureType.Right, 3f)), health: 3);
        var seen = new List<string>();
        battle.Model.MissesCount.Subscribe(_ => seen.Add("misses"));
        battle.Model.PlayerHealth.Subscribe(h => seen.Add($"health {h}"));
        // A reactive property hands its current value to each new subscriber, so the log is
        // cleared to keep only what the battle causes.
        seen.Clear();
        battle.Model.ObserveGestureHandled().Subscribe(_ => seen.Add($"late subscriber, sounds {battle.Audio.Events.Count}"));

        battle.RunToFinish();

        // Each miss changes the miss count once before the health drops and once after it. The
        // subscriber added last already finds the sound of the gesture being handled, hence 1 and
        // then 2.
        Assert.Equal(["misses", "health 2", "misses", "late subscriber, sounds 1", "misses", "health 1", "misses", "late subscriber, sounds 2"], seen);
        Assert.Equal(["Left:InPostZone", "Right:InPostZone"], battle.Audio.Events);
    }

    /// <summary>
    /// Beat 8 is 4 s at 120 bpm, and 2 s more put the finish at 6,000 ms; the rows stand just
    /// before it, on it and just after it.
    /// </summary>
    [Theory]
    [InlineData(5_990, false)]
    [InlineData(6_000, true)]
    [InlineData(6_010, true)]
    public void time_up_fires_once_the_music_reaches_the_finish_time(int positionMs, bool expected)
    {
        // With a frame of 0 ms the music does not move on by itself, so the frame reads exactly
        // the position set by hand.
        using var battle = new BattleHarness(BattleHarness.MakeLevel(1, (GestureType.Left, 8f)), frameMs: 0);
        var timeUps = 0;
        battle.Controller.TimeController.ObserveTimeUp().Subscribe(_ => timeUps++);
        battle.Controller.Play();

        battle.Audio.Music.TimelinePositionMs = positionMs;
        battle.Frame();

        Assert.Equal(expected ? 1 : 0, timeUps);
        // Compared without a tolerance, so the order of the float operations matters; 6,000 ms
        // gives 12 beats.
        Assert.Equal(positionMs / 1000f / 60f * 120, battle.Beats);
    }

    [Fact]
    public void pausing_pauses_the_music_and_sets_the_clock_flag_until_resumed()
    {
        using var battle = new BattleHarness(BattleHarness.MakeLevel(1, (GestureType.Left, 8f)));
        battle.Controller.Play();
        battle.Frame();

        battle.Controller.Pause();
        Assert.True((battle.Audio.Music.Paused, battle.Controller.TimeController.IsPaused) == (true, true));
        battle.Controller.UnPause();
        Assert.True((battle.Audio.Music.Paused, battle.Controller.TimeController.IsPaused) == (false, false));
    }

    [Fact]
    public void the_finish_reports_only_its_first_result()
    {
        using var battle = new BattleHarness(BattleHarness.MakeLevel(1, (GestureType.Left, 1f)));
        battle.Controller.Play();
        battle.Frame();

        // The forced completion supplies the one result; neither leaving afterwards nor 500 more
        // frames may add another.
        battle.Controller.ForceCompletion();
        battle.Controller.Leave();
        for (var i = 0; i < 500; i++)
        {
            battle.Frame();
        }

        var result = Assert.Single(battle.Results);
        Assert.Equal(BattleResult.BattleResultType.Victory, result.ResultType);
        Assert.Equal((0, 0, 0, 0), (result.ScoreAmount, result.MovesAmount, result.PerfectMovesAmount, result.ComboAmount));
    }

    [Fact]
    public void leaving_reports_cancel_with_the_counts_so_far()
    {
        using var battle = new BattleHarness(BattleHarness.MakeLevel(1, (GestureType.Left, 1f), (GestureType.Left, 6f)));
        battle.Controller.Play();
        // Stopping at beat 3 leaves the gesture at beat 1 performed and the one at beat 6
        // untouched, so the cancelled result counts one perfect move.
        while (battle.Beats < 3f)
        {
            battle.Frame();
            PerformWhen(battle, (g, _) => g.State.CurrentValue == GestureState.InPerfectZone);
        }

        battle.Controller.Leave();

        var result = Assert.Single(battle.Results);
        Assert.Equal((BattleResult.BattleResultType.Cancel, 5, 1, 1, 1), (result.ResultType, result.ScoreAmount, result.MovesAmount, result.PerfectMovesAmount, result.ComboAmount));
    }
}
