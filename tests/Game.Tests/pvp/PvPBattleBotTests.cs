/*
 * Drives the bot's brain, health and score controllers over one battle fixture. The brain
 * multiplies three factors into a success chance, draws random numbers for each gesture, and the
 * outcome shows up in the bot's gestures, score, combo or misses. Rig builds these parts around
 * the same bot record, so a change made by one controller is visible to the others. Tests either
 * call a controller directly, or call Brain.Init and then move the track time or publish the
 * player's judged gestures.
 */
using Battle;
using Presets;
using R3;
using Tests.Data.Network;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>The bot's play: its three factors, its decision per gesture, and how a decision changes its record.</summary>
public class PvPBattleBotTests
{
    private sealed class Rig
    {
        /// <summary>
        /// A history shorter than five leaves the buffer unfilled, which counts as a win ratio of
        /// 1. The maximum health is at least 10 even when the bot starts with less.
        /// </summary>
        public Rig(int passPoints = 0, string history = "", Random? random = null, int botHealth = 10, params float[] beats)
        {
            Battle = new PvpBattleFixture(enemyHealth: botHealth, enemyMaxHealth: Math.Max(botHealth, 10), beats: beats);
            var buffer = new HistoryBuffer(5);
            foreach (var r in history)
                buffer.AddResult(r == 'V' ? PvPBattleModel.BattleResult.Victory : r == 'D' ? PvPBattleModel.BattleResult.Defeat : PvPBattleModel.BattleResult.Draw);
            Context = new ContextOver(Battle.Relay, new BotContext(PvpContent.Make(), PvpContent.User(passPoints), PvpContent.Data(), random ?? new ScriptedRandom(0.0), buffer));
            Health = new PvPBattleBotHealthController(Battle.Bot, Battle.Level);
            Score = new PvPBattleBotScoreController(Battle.Bot, Context.Content);
            Brain = new PvPBattleBotBrainController(Context, Battle.Battle, Health, Score);
            // Subscribed before a test can act, so the first gesture is recorded too.
            Gestures = new Recorder<GestureData>(Battle.Bot.OnGesture());
        }

        public PvpBattleFixture Battle { get; }

        public IRelayMatchContext Context { get; }

        public PvPBattleBotHealthController Health { get; }

        public PvPBattleBotScoreController Score { get; }

        public PvPBattleBotBrainController Brain { get; }

        public Recorder<GestureData> Gestures { get; }

        public RelayModel.RelayPlayer Bot => Battle.Bot;

        /// <summary>
        /// Publishes on the player's side, not the bot's; the brain takes these in for its running
        /// factor once Init has been called.
        /// </summary>
        public void PlayerJudged(params GestureState[] states)
        {
            foreach (var state in states)
                Battle.Self.PublishHandled(new GestureData(GestureType.Left, state));
        }
    }

    // The bot plays against the fixture's opponent record.
    private sealed class ContextOver(RelayModel relay, IRelayMatchContext inner) : IRelayMatchContext
    {
        public HistoryBuffer HistoryBuffer => inner.HistoryBuffer;

        public UserModels.UserModel UserModel => inner.UserModel;

        public UserContent.ContentStorage Content => inner.Content;

        /// <summary>
        /// The one member not passed through: the controllers must read the same relay model that
        /// the fixture changes.
        /// </summary>
        public RelayModel RelayModel => relay;

        public RelayData RelayData => inner.RelayData;

        public Random Random => inner.Random;
    }

    /// <summary>
    /// Both factors run from 0.7 to 1. Progress is 0.7 + 0.3 × points / 1000, capped at 1: 250
    /// points give 0.775. History is 0.7 + 0.3 × win ratio: VVRDD has two victories of five, so
    /// 0.82, while the four results of VVVV do not fill the buffer and give 1.
    /// </summary>
    [Theory]
    [InlineData(0, "", 0.7f, 1f)]
    [InlineData(500, "VVVV", 0.85f, 1f)]
    [InlineData(1000, "VVVVV", 1f, 1f)]
    [InlineData(5000, "VVRDD", 1f, 0.82f)]
    [InlineData(250, "DDDDD", 0.775f, 0.7f)]
    public void The_fixed_factors_follow_pass_progress_and_the_win_ratio(int passPoints, string history, float progress, float historyFactor)
    {
        var rig = new Rig(passPoints, history);

        Assert.Equal(progress, rig.Brain.ProgressProbability, 5);
        Assert.Equal(historyFactor, rig.Brain.HistoryProbability, 5);
        Assert.Equal(1f, rig.Brain.RunningProbability);
    }

    /// <summary>
    /// A miss pulls toward 0.7, a good or perfect gesture toward 1. From 1 a miss gives 1 - 0.3 ×
    /// 0.3 = 0.91 and the next 0.847; the good one then gives 0.847 + 0.3 × 0.153 = 0.8929.
    /// </summary>
    [Fact]
    public void Each_judged_gesture_of_the_player_moves_the_running_factor_thirty_percent_toward_its_target()
    {
        var rig = new Rig();
        using var _ = rig.Brain.Init();
        var seen = new List<float>();

        foreach (var state in new[] { GestureState.InPostZone, GestureState.InPostZone, GestureState.InCommonZone, GestureState.InPerfectZone })
        {
            rig.PlayerJudged(state);
            seen.Add(rig.Brain.RunningProbability);
        }

        Assert.Equal([0.91f, 0.847f, 0.8929f, 0.92503f], seen.Select(v => MathF.Round(v, 5)));
        // The chance is the product of progress 0.7, history 1 and the running factor.
        Assert.Equal(0.7f * 1f * 0.92503f, rig.Brain.GetSuccessProbability(), 4);
    }

    /// <summary>
    /// The first draw decides the pass and the second its quality, both with strict comparisons, so
    /// a draw equal to the chance fails. The cap of 0.9 applies to the pass only.
    /// </summary>
    [Theory]
    // p = 0.7 for a new player: it passes when r1 < 0.7 and a pass is perfect when r2 < 0.7.
    [InlineData(0, "", 0.69, 0.69, GestureState.InPerfectZone)]
    [InlineData(0, "", 0.69, 0.70, GestureState.InCommonZone)]
    [InlineData(0, "", 0.70, 0.0, GestureState.InPostZone)]
    // p = 1 for a top player who won everything: it passes below 0.9, every pass is perfect unless r2 is exactly 1.
    [InlineData(1000, "VVVVV", 0.899, 0.999, GestureState.InPerfectZone)]
    [InlineData(1000, "VVVVV", 0.5, 1.0, GestureState.InCommonZone)]
    [InlineData(1000, "VVVVV", 0.9, 0.0, GestureState.InPostZone)]
    public void A_decision_compares_two_draws_with_the_pass_and_perfect_chances(int passPoints, string history, double r1, double r2, GestureState state)
    {
        var rig = new Rig(passPoints, history, new ScriptedRandom(r1, r2));

        rig.Brain.HandleGesture(GestureType.Shake);

        var passed = state != GestureState.InPostZone;
        // A failed decision publishes no gesture and leaves the gesture count alone; it shows only
        // in the miss counter.
        Assert.Equal(passed ? [$"Shake {state}"] : [], rig.Gestures.Values.Select(g => g.ToString()));
        Assert.Equal(passed ? 1 : 0, rig.Bot.Gestures.CurrentValue);
        Assert.Equal(passed ? 0 : 1, rig.Health.MissCounter);
    }

    [Fact]
    public void A_seeded_new_player_match_passes_about_seven_in_ten_and_perfects_about_seven_in_ten_of_those()
    {
        // The fixed seed makes the run repeatable. Misses cost health and a dead bot stops
        // drawing, so the health is set far above what 4000 gestures could take.
        var rig = new Rig(random: new Random(2024), botHealth: 1000000);

        for (var i = 0; i < 4000; i++)
            rig.Brain.HandleGesture(GestureType.Left);

        var passed = rig.Gestures.Values.Count;
        var perfect = rig.Gestures.Values.Count(g => g.State == GestureState.InPerfectZone);
        Assert.InRange(passed / 4000.0, 0.67, 0.73);
        // Measured against the passes, not all 4000 gestures, because quality is decided only
        // after a pass.
        Assert.InRange(perfect / (double)passed, 0.67, 0.73);
    }

    [Fact]
    public void Gestures_are_acted_on_at_their_beat_in_order_one_per_track_update_and_the_stream_then_ends()
    {
        var rig = new Rig(beats: [1f, 1f, 3f]);
        // Subscribes to the stream directly, without Init, so only the timing is tested and no
        // decision is made.
        using var types = new Recorder<GestureType>(rig.Brain.ObserveGestureState());
        var track = rig.Battle.Battle.TrackTimeBeats;
        var seen = new List<int>();

        // Two gestures share beat 1: the update to 1 releases the first and the update to 1.25 the
        // second. At 3.5 the last one goes out, and the update to 4 adds nothing.
        foreach (var beat in new[] { 0.5f, 1f, 1.25f, 2f, 3.5f, 4f })
        {
            track.Value = beat;
            seen.Add(types.Values.Count);
        }

        Assert.Equal([0, 1, 2, 2, 3, 3], seen);
        Assert.Equal([GestureType.Backward, GestureType.Forward, GestureType.Jump], types.Values);
        Assert.True(types.IsCompleted);
    }

    [Fact]
    public void Started_bot_plays_each_gesture_when_the_track_reaches_it()
    {
        var rig = new Rig(random: new ScriptedRandom(0.1, 0.1), beats: [1f, 2f]);
        using var _ = rig.Brain.Init();

        // Both beats have passed at 2.5, but an update releases one gesture only, so a second
        // update is needed. Draws of 0.1 are below the chance, so both gestures pass.
        rig.Battle.Battle.TrackTimeBeats.Value = 2.5f;
        rig.Battle.Battle.TrackTimeBeats.Value = 2.6f;

        Assert.Equal(2, rig.Gestures.Values.Count);
        Assert.Equal(2, rig.Bot.Gestures.CurrentValue);
    }

    [Fact]
    public void Perfect_gestures_raise_the_combo_to_five_and_no_further_and_gestures_count_one_each()
    {
        var rig = new Rig();
        var scores = new List<int>();

        for (var i = 0; i < 7; i++)
        {
            // The combo rises after the score is added, so the first gesture still earns the plain
            // 5. Rounding turns 7.5 into 8, 12.5 into 12 and 16.5 into 16.
            rig.Score.OnGestureHandled(new GestureData(GestureType.Jump, GestureState.InPerfectZone));
            scores.Add(rig.Bot.Score.CurrentValue);
        }

        // Reward 5 times the multiplier of the combo each gesture started from: 1, 1.5, 2.5, 3, 3.3, 4, 4; halves to even.
        Assert.Equal([5, 13, 25, 40, 56, 76, 96], scores);
        Assert.Equal((5, 7), (rig.Bot.ComboIndex.CurrentValue, rig.Bot.Gestures.CurrentValue));
    }

    [Fact]
    public void A_good_gesture_drops_the_combo_after_scoring_and_a_miss_scores_nothing()
    {
        var rig = new Rig();
        rig.Score.OnGestureHandled(new GestureData(GestureType.Jump, GestureState.InPerfectZone));
        rig.Score.OnGestureHandled(new GestureData(GestureType.Jump, GestureState.InPerfectZone));

        rig.Score.OnGestureHandled(new GestureData(GestureType.Jump, GestureState.InCommonZone));
        // Captured here because the gestures that follow change the same record.
        var afterGood = (rig.Bot.Score.CurrentValue, rig.Bot.ComboIndex.CurrentValue);
        rig.Score.OnGestureHandled(new GestureData(GestureType.Jump, GestureState.InPerfectZone));
        rig.Score.OnGestureHandled(new GestureData(GestureType.Jump, GestureState.InPostZone));

        // 5 + 8, then the good one at combo 2 (x2.5 = 12.5, to even 12), then 5 at combo 0.
        Assert.Equal((25, 0), afterGood);
        // The perfect gesture had raised the combo to 1 again and the miss put it back to 0. The
        // miss is not counted, so five calls give four gestures.
        Assert.Equal((30, 0, 4), (rig.Bot.Score.CurrentValue, rig.Bot.ComboIndex.CurrentValue, rig.Bot.Gestures.CurrentValue));
    }

    /// <summary>
    /// Two misses in a row cost one point and the run then starts over: mmmm costs two, mmm only
    /// one. A good or perfect gesture between misses breaks the run, so mgm costs nothing.
    /// </summary>
    [Theory]
    [InlineData("mm", 9)]
    [InlineData("mgm", 10)]
    [InlineData("mpm", 10)]
    [InlineData("mmmm", 8)]
    [InlineData("mmm", 9)]
    public void The_bot_loses_a_health_point_per_run_of_the_levels_misses(string judged, int health)
    {
        var rig = new Rig();

        foreach (var c in judged)
            rig.Health.OnGestureHandled(new GestureData(GestureType.Left, c == 'm' ? GestureState.InPostZone : c == 'g' ? GestureState.InCommonZone : GestureState.InPerfectZone));

        Assert.Equal(health, rig.Bot.Health.CurrentValue);
    }

    [Fact]
    public void A_dead_bot_draws_nothing_and_changes_nothing()
    {
        var random = new ScriptedRandom(0.1, 0.1);
        var rig = new Rig(random: random, botHealth: 1);
        // The bot starts with one point, and these two misses make the full run that takes it.
        rig.Health.OnGestureHandled(new GestureData(GestureType.Left, GestureState.InPostZone));
        rig.Health.OnGestureHandled(new GestureData(GestureType.Left, GestureState.InPostZone));
        Assert.Equal(0, rig.Bot.Health.CurrentValue);

        rig.Brain.HandleGesture(GestureType.Left);
        rig.Score.UpdateScore(10, 1, 1);

        // No draws means that the health check comes before the random numbers are taken, so a
        // dead bot does not shift the sequence for later users of the same generator.
        Assert.Equal(0, random.Draws);
        Assert.Empty(rig.Gestures.Values);
        Assert.Equal((0, 0), (rig.Bot.Score.CurrentValue, rig.Bot.Gestures.CurrentValue));
    }
}
