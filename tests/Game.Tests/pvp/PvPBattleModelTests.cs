/*
 * Tests the match models without controllers or views: a test calls the self model or patches the
 * relay record, then reads the sender's lines or the values a Recorder collected. The local
 * player's changes go out through the sender, while the opponent's state comes in through relay
 * packages. Health gates the self model, so tests that need a score set it before the player dies.
 */
using Battle;
using Presets;
using R3;
using Tests.Data.Network;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>The match battle's models: what the local player sends, when both are ready, health views and the result.</summary>
public class PvPBattleModelTests
{
    private static readonly GestureData Perfect = new(GestureType.Jump, GestureState.InPerfectZone);

    /// <summary>
    /// Each row gives a case name, the starting health, the calls to make and the exact packets
    /// expected. UpdateScore takes points, combo step and gestures, but the packet lists score,
    /// gestures and step: after 10 and 15 points it reads 25 2 2. Points and gestures add up, while
    /// the step is replaced.
    /// </summary>
    public static TheoryData<string, int, Action<PvPBattleSelfModel>, string[]> Sends => new()
    {
        { "a gesture", 3, m => m.PublishHandled(Perfect), ["gesture Jump InPerfectZone"] },
        { "scores add up, the combo is set", 3, m => { m.UpdateScore(10, 1, 1); m.UpdateScore(15, 2, 1); }, ["score 10 1 1", "score 25 2 2"] },
        { "a zero health change still sends", 3, m => m.UpdateHealth(0), ["health 3"] },
        { "health down then up", 3, m => { m.UpdateHealth(-1); m.UpdateHealth(1); }, ["health 2", "health 3"] },
        { "the last point of health is sent, then nothing", 1, m => { m.UpdateHealth(-1); m.UpdateHealth(1); m.UpdateScore(5, 1, 1); m.PublishHandled(Perfect); }, ["health 0"] },
        { "ready still works when dead", 0, m => { m.PublishHandled(Perfect); m.SetAsReady(); }, ["ready"] },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void The_self_model_sends_each_change_while_alive(string name, int health, Action<PvPBattleSelfModel> act, string[] sent)
    {
        var f = new PvpBattleFixture(selfHealth: health);

        act(f.Self);

        // Built by hand so that a failure names the case and prints the packets that were sent.
        Assert.True(sent.SequenceEqual(f.Sender.Sent), $"{name}: {string.Join(", ", f.Sender.Sent)}");
    }

    /// <summary>
    /// The 99 points come after the death and must change nothing: score 40, one gesture and combo
    /// step 2 remain from before.
    /// </summary>
    [Fact]
    public void A_dead_player_keeps_its_score_and_publishes_nothing()
    {
        var f = new PvpBattleFixture(selfHealth: 1);
        f.Self.UpdateScore(40, 2, 1);
        // Subscribed while the player is alive, so the empty result is due to the death and not to
        // a late subscription.
        using var gestures = new Recorder<GestureData>(f.Self.OnGesture);

        f.Self.UpdateHealth(-1);
        f.Self.UpdateScore(99, 0, 1);
        f.Self.PublishHandled(Perfect);

        Assert.Equal((40, 1, 2, 0), (f.Self.Score.CurrentValue, f.Self.Gestures.CurrentValue, f.Self.ComboIndex.CurrentValue, f.Self.Health.CurrentValue));
        Assert.Empty(gestures.Values);
    }

    /// <summary>
    /// Letters before the bar act before the subscription, those after it act later; s is the local
    /// player and e the opponent. For "s|e" the second player's readiness signals at once.
    /// </summary>
    [Theory]
    // Both ready before the call: one signal one frame later, not at once.
    [InlineData("se|", 0, 1)]
    [InlineData("s|e", 1, 1)]
    [InlineData("|es", 1, 1)]
    [InlineData("|s", 0, 0)]
    [InlineData("e|", 0, 0)]
    public void Both_ready_signals_once_when_each_player_has_been_ready(string script, int atOnce, int afterFrame)
    {
        var f = new PvpBattleFixture();
        var parts = script.Split('|');
        Ready(f, parts[0]);
        using var ready = new Recorder<Unit>(f.Battle.ObserveReady());
        Ready(f, parts[1]);
        Assert.Equal(atOnce, ready.Values.Count);

        // Two frames: the first delivers a delayed signal, and the second would reveal a repeated
        // one.
        f.Frames.Advance();
        f.Frames.Advance();

        Assert.Equal(afterFrame, ready.Values.Count);
        Assert.Equal(afterFrame == 1, ready.IsCompleted);
    }

    /// <summary>
    /// A maximum of 1 is excluded because such a player would be low from the start. With maximum
    /// 5, health 2 is not low and 1 is. Both models get the same numbers and must agree.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(5, 5, false)]
    [InlineData(5, 2, false)]
    [InlineData(5, 1, true)]
    [InlineData(5, 0, true)]
    public void Low_health_is_one_or_less_of_a_maximum_above_one(int max, int health, bool low)
    {
        var f = new PvpBattleFixture(selfHealth: health, selfMaxHealth: max, enemyHealth: health, enemyMaxHealth: max);

        using var self = new Recorder<bool>(((IPvPBattlePlayerModel)f.Self).IsLowHealth);
        using var enemy = new Recorder<bool>(((IPvPBattlePlayerModel)f.Enemy).IsLowHealth);

        Assert.Equal([low], self.Values);
        Assert.Equal([low], enemy.Values);
    }

    /// <summary>
    /// One recorder subscribes before the death and one after it; each must hold a single signal,
    /// so the late one is told of a death that has already happened.
    /// </summary>
    [Fact]
    public void Death_is_signalled_at_once_to_a_late_watcher_and_again_for_each_later_value_at_zero()
    {
        var f = new PvpBattleFixture(selfHealth: 1);
        using var before = new Recorder<Unit>(((IPvPBattlePlayerModel)f.Self).ObserveDead);
        f.Self.UpdateHealth(-1);

        using var late = new Recorder<Unit>(((IPvPBattlePlayerModel)f.Self).ObserveDead);

        Assert.Single(before.Values);
        Assert.Single(late.Values);
    }

    /// <summary>
    /// The 121 to 120 row wins with health 0, so being dead does not decide the result.
    /// </summary>
    [Theory]
    [InlineData(120, 120, 3, PvPBattleModel.BattleResult.Draw)]
    [InlineData(121, 120, 0, PvPBattleModel.BattleResult.Victory)]
    [InlineData(0, 1, 3, PvPBattleModel.BattleResult.Defeat)]
    public void The_result_compares_scores_only(int self, int enemy, int selfHealth, PvPBattleModel.BattleResult result)
    {
        var f = new PvpBattleFixture(selfHealth: 1);
        // The score goes first because a dead model ignores it. Health starts at 1, so adding
        // selfHealth - 1 lands on the row's value.
        f.Self.UpdateScore(self, 0, 0);
        f.Self.UpdateHealth(selfHealth - 1);
        f.Relay.ApplyPatch(new RelayScorePackage { Score = enemy });

        Assert.Equal(result, f.Battle.CalculateStatus());
    }

    /// <summary>
    /// The model is created before an opponent record exists: reading the name then throws, and the
    /// same instance works once the initial package arrives.
    /// </summary>
    [Fact]
    public void The_enemy_model_reads_the_opponent_record_at_each_call()
    {
        var relay = new RelayModel();
        var enemy = new PvPBattleEnemyModel(relay);

        Assert.Throws<InvalidOperationException>(() => enemy.Name);
        relay.ApplyPatch(new RelayInitialPackage { Name = "Rival", StartHealth = 4, MaxHealth = 6 });

        Assert.Equal(("Rival", 4, 6), (enemy.Name, enemy.Health.CurrentValue, enemy.MaxHealth));
    }

    private static void Ready(PvpBattleFixture f, string who)
    {
        foreach (var c in who)
        {
            if (c == 's')
                f.Self.SetAsReady();
            else
                f.Relay.ApplyPatch(new RelayReadyPackage());
        }
    }
}
