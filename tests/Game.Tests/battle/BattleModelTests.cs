/*
 * Checks the rules the battle model keeps by itself, without a running battle. Each test builds a
 * model, sets its health or fills its gesture list directly, and reads the derived values. The
 * last test covers the level instead, whose constructor puts the gestures in beat order.
 */
using Battle;
using Presets;
using R3;

namespace Tests.Battle;

public class BattleModelTests
{
    /// <summary>
    /// A start value below 1 is raised to 1, for the maximum as well. Observing death must
    /// therefore stay silent on a new model.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    public void a_battle_never_starts_dead(int initialHealth, int expected)
    {
        using var model = new BattleModel(initialHealth);
        var deaths = 0;
        model.ObserveDead().Subscribe(_ => deaths++);

        Assert.Equal(expected, model.PlayerHealth.Value);
        Assert.Equal(expected, model.MaxHealth);
        Assert.Equal(0, deaths);
    }

    /// <summary>
    /// Low means a health of 1 or less with a maximum above 1. A battle with a single point is not
    /// low, or it would be so from start to end.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 1, true)]
    [InlineData(3, 0, true)]
    [InlineData(2, 1, true)]
    public void low_health_is_at_most_one_point_of_more_than_one(int maxHealth, int health, bool expected)
    {
        using var model = new BattleModel(maxHealth);
        model.PlayerHealth.Value = health;
        var low = new List<bool>();
        model.IsLowHealth.Subscribe(low.Add);

        // Exactly one entry: the current value arrives on subscribing, with no earlier one before
        // it.
        Assert.Equal([expected], low);
    }

    [Fact]
    public void passed_moves_count_only_handled_good_or_perfect_gestures()
    {
        using var model = new BattleModel(3);
        GestureState[] states = [GestureState.InPerfectZone, GestureState.InCommonZone, GestureState.InPostZone, GestureState.InPerfectZone];
        foreach (var (state, i) in states.Select((s, i) => (s, i)))
        {
            var gesture = new LevelGestureModel(i, new GestureLink { type = GestureType.Jump, beatIndex = i });
            gesture.SetState(state);
            model.LevelGestures.Add(gesture);
        }

        // The last one stands in its perfect zone but is not performed yet.
        for (var i = 0; i < 3; i++)
        {
            model.LevelGestures[i].SetAsHandled();
        }

        // Of the three handled gestures, the perfect and the common one pass and the late one does
        // not. The fourth is perfect but not handled, so it counts in neither number.
        Assert.Equal(2, model.PassedMovesCount);
        Assert.Equal(1, model.PerfectMovesCount);
    }

    [Fact]
    public void the_level_list_is_sorted_by_beat_keeping_listed_order_among_equal_beats()
    {
        var level = BattleHarness.MakeLevel(1, (GestureType.Jump, 3f), (GestureType.Left, 1f), (GestureType.Squat, 3f), (GestureType.Right, 1f));

        Assert.Equal(
            [(GestureType.Left, 1f), (GestureType.Right, 1f), (GestureType.Jump, 3f), (GestureType.Squat, 3f)],
            level.Gestures.Select(g => (g.type, g.beatIndex)));
    }
}
