/*
 * Drives the battle's zone, health and score controllers against a self model and compares the
 * packets, judgements and model values that come out. The nested Rig wires them onto one fixture.
 * A test then either moves the track with At, so that the zone controller judges level gestures,
 * or calls Judge, which publishes finished gestures on the self model and bypasses the zone
 * controller. Packets from the model land in one Sent list, so their order can be checked. Booster
 * values and Seconds must be set before the gesture they should affect.
 */
using Battle;
using Presets;
using R3;
using Tests.Battle;

namespace Tests.Pvp;

/// <summary>The match's zone judge, health and score controllers over the local player's model and what it sends.</summary>
public class PvPBattleControllersTests
{
    private sealed class Rig : IDisposable
    {
        private readonly CompositeDisposable _group = new();

        public Rig(int health = 3, int maxHealth = 5, int missesPerOneHp = 3, bool perfectShot = false, params float[] beats)
        {
            // An empty params array falls back to gestures on beats 4 and 8, the positions the
            // zone tests count from.
            Battle = new PvpBattleFixture(selfHealth: health, selfMaxHealth: maxHealth, beats: beats.Length == 0 ? [4f, 8f] : beats);
            Zone = new PvPBattleZoneController(Battle.Battle, Recognized, Battle.Battle, Battle.Self, Battle.Battle.LevelGestures, Content.Settings, Battle.Frames, () => perfectShot);
            // Seconds goes in as a delegate, so a value that a test sets after construction still
            // reaches the controller.
            _group.Add(new PvPBattleHealthController(Battle.Self, () => Seconds, Boosters, missesPerOneHp).Init());
            _group.Add(new PvPBattleScoreController(Battle.Self, Boosters, Content).Init());
            _group.Add(Zone.Init());
            // Listens on the battle and not on the self model, so a judgement is recorded even
            // when a dead player's model publishes nothing.
            _group.Add(Battle.Battle.OnGesture.Subscribe(g => Judged.Add($"{g.RuntimeId} {g.State.CurrentValue}")));
        }

        public PvpBattleFixture Battle { get; }

        public FakeBattleContent Content { get; } = new();

        public FakeBoosterRules Boosters { get; } = new();

        public Subject<GestureType> Recognized { get; } = new();

        public PvPBattleZoneController Zone { get; }

        public List<string> Judged { get; } = [];

        public float Seconds { get; set; } = 100f;

        public PvPBattleSelfModel Self => Battle.Self;

        public List<string> Sent => Battle.Sender.Sent;

        /// <summary>Moves the track to the beat and runs a frame.</summary>
        public void At(float beat)
        {
            // Set before the frame runs, so that work hooked to the fixture's frame provider sees
            // the new beat.
            Battle.Battle.TrackTimeBeats.Value = beat;
            Battle.Frames.Advance();
        }

        /// <summary>
        /// Publishes straight on the self model, so the level gestures and Judged stay as they
        /// were. The type is fixed to Left because these tests vary the state alone.
        /// </summary>
        public void Judge(params GestureState[] states)
        {
            foreach (var state in states)
                Self.PublishHandled(new GestureData(GestureType.Left, state));
        }

        public void Dispose() => _group.Dispose();
    }

    /// <summary>
    /// The success window runs from 3.5 to 4.5, so 3.4 is too early while 3.6 and 4.4 count. Jump
    /// is recognised although the first level gesture is a Backward, so the beat decides and not a
    /// matching type.
    /// </summary>
    [Theory]
    // Success window 1 and perfect window 0.5 beats wide, centred on beat 4.
    [InlineData(3.4f, false)]
    [InlineData(3.6f, true)]
    [InlineData(4.4f, true)]
    public void A_recognised_gesture_judges_the_current_gesture_only_inside_its_zone(float beat, bool judged)
    {
        using var rig = new Rig();
        rig.At(beat);
        rig.Recognized.OnNext(GestureType.Jump);

        Assert.Equal(judged, rig.Battle.Battle.LevelGestures[0].IsHandled.CurrentValue);
        Assert.False(rig.Battle.Battle.LevelGestures[1].IsHandled.CurrentValue);
    }

    /// <summary>
    /// Beat 3.9 lies in the perfect window 3.75 to 4.25 and earns 5 points and combo step 1. Beat
    /// 8.6 is past the second window's end at 8.5, so that gesture is missed without input: points
    /// and gesture count stay at 5 and 1, and the combo falls to 0.
    /// </summary>
    [Fact]
    public void A_judged_gesture_sends_score_then_gesture_and_then_reaches_the_track()
    {
        using var rig = new Rig();
        rig.At(3.9f);
        rig.Recognized.OnNext(GestureType.Left);
        rig.At(8.6f);

        // The score packet leaves from the self model's listeners, the gesture packet after them.
        Assert.Equal(["score 5 1 1", "gesture Backward InPerfectZone", "score 5 1 0", "gesture Forward InPostZone"], rig.Sent);
        Assert.Equal(["0 InPerfectZone", "1 InPostZone"], rig.Judged);
    }

    /// <summary>
    /// Nothing is recognised here, so a judgement can come from the flag alone. Beat 3.8 is past
    /// the perfect window's start at 3.75, while 3.6 is in the success window but short of the
    /// perfect one.
    /// </summary>
    [Theory]
    [InlineData(false, 3.8f, new string[0])]
    [InlineData(true, 3.8f, new[] { "0 InPerfectZone" })]
    [InlineData(true, 3.6f, new string[0])]
    public void The_perfect_shot_flag_judges_a_gesture_as_soon_as_it_enters_its_perfect_zone(bool perfectShot, float beat, string[] judged)
    {
        using var rig = new Rig(perfectShot: perfectShot);
        rig.At(beat);

        Assert.Equal(judged, rig.Judged);
    }

    [Fact]
    public void A_dead_player_still_moves_the_track_but_publishes_and_sends_nothing()
    {
        using var rig = new Rig(health: 1, missesPerOneHp: 1);
        rig.At(4.6f);
        Assert.Equal(0, rig.Self.Health.CurrentValue);
        // Drops the packets of the fatal miss, so the empty list below speaks for the second
        // gesture alone.
        rig.Sent.Clear();
        rig.At(8.6f);

        Assert.Empty(rig.Sent);
        Assert.Equal(["0 InPostZone", "1 InPostZone"], rig.Judged);
    }

    /// <summary>
    /// Losing a point also resets the count: MMM goes 1, 2, then health 3 to 2 with the count back
    /// at 0. In MMGM the G clears a count of 2, so the last M leaves 1.
    /// </summary>
    [Theory]
    // Three misses cost a point; a good gesture between them starts the count again.
    [InlineData("MMM", 2, 0)]
    [InlineData("MMGM", 3, 1)]
    [InlineData("MM", 3, 2)]
    public void Misses_cost_a_health_point_each_time_they_reach_the_levels_count(string judged, int health, int missCount)
    {
        using var rig = new Rig();
        rig.Judge(judged.Select(c => c == 'M' ? GestureState.InPostZone : GestureState.InCommonZone).ToArray());

        Assert.Equal(health, rig.Self.Health.CurrentValue);
        Assert.Equal(missCount, rig.Self.MissCount.CurrentValue);
    }

    [Fact]
    public void A_miss_under_invulnerability_costs_nothing_but_drops_the_combo_and_sends_the_score()
    {
        using var rig = new Rig(missesPerOneHp: 1);
        rig.Boosters.InvulnerableSec = 10;
        // Puts the clock below the 10 seconds of invulnerability; the rig starts it at 100.
        rig.Seconds = 5;
        rig.Judge(GestureState.InPerfectZone, GestureState.InPostZone);

        Assert.Equal(3, rig.Self.Health.CurrentValue);
        Assert.Equal(0, rig.Self.MissCount.CurrentValue);
        Assert.Equal(0, rig.Self.ComboIndex.CurrentValue);
        // The gesture packet is last, so the score packet is second from the end. It keeps the 5
        // points and one gesture of the perfect, with the combo at 0.
        Assert.Equal("score 5 1 0", rig.Sent[^2]);
    }

    [Theory]
    // Reinforcement at 4: the fourth perfect in a row heals, or resends the same health at the maximum.
    [InlineData(3, 5, "PPPP", 4, "health 4")]
    [InlineData(5, 5, "PPPP", 5, "health 5")]
    [InlineData(3, 5, "PPGPP", 3, null)]
    public void A_run_of_perfects_heals_under_the_reinforcement_booster(int health, int maxHealth, string judged, int after, string? healthPacket)
    {
        using var rig = new Rig(health, maxHealth);
        rig.Boosters.Reinforcement = 4;
        rig.Judge(judged.Select(c => c == 'P' ? GestureState.InPerfectZone : GestureState.InCommonZone).ToArray());

        Assert.Equal(after, rig.Self.Health.CurrentValue);
        // FirstOrDefault gives null when no health packet was sent, which is what the broken run
        // PPGPP expects.
        Assert.Equal(healthPacket, rig.Sent.FirstOrDefault(s => s.StartsWith("health", StringComparison.Ordinal)));
        // The total ignores breaks in the run: PPGPP counts 4 perfects although its longest run is
        // 2.
        Assert.Equal(judged.Count(c => c == 'P'), rig.Self.TotalPerfectCount.CurrentValue);
    }

    [Fact]
    public void A_perfect_at_the_players_maximum_combo_scores_with_that_step_and_keeps_the_combo()
    {
        using var rig = new Rig();
        // A second self model with a maximum combo of 2. The rig's own controllers listen to
        // rig.Self, so they do not score this gesture as well.
        var capped = new PvPBattleSelfModel(rig.Battle.Sender, new UserServices.Relay.RelayData("Me", "avatar_1", 1, 3, 5, 2, [], []));
        using var score = new PvPBattleScoreController(capped, rig.Boosters, rig.Content).Init();
        // Adds no points and no gestures, and puts the combo at step 2, which is this player's
        // maximum.
        capped.UpdateScore(0, 2, 0);

        capped.PublishHandled(new GestureData(GestureType.Left, GestureState.InPerfectZone));

        // Reward 5 at step 2 (x2.5) is 12.5, rounded half to even.
        Assert.Equal(12, capped.Score.CurrentValue);
        Assert.Equal(2, capped.ComboIndex.CurrentValue);
    }

    /// <summary>
    /// A common gesture earns 5 at combo step 0 and leaves the step there. A ratio of 0.5 adds 2.5,
    /// and the total comes out as 7, where rounding 7.5 half to even would give 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(0.5f, 7)]
    public void Points_go_through_the_money_box(float ratio, int points)
    {
        using var rig = new Rig();
        rig.Boosters.MoneyRatio = ratio;
        rig.Judge(GestureState.InCommonZone);

        Assert.Equal(points, rig.Self.Score.CurrentValue);
        Assert.Equal(0, rig.Self.ComboIndex.CurrentValue);
    }
}
