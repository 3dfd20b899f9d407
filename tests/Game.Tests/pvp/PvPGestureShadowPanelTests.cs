/*
 * Checks the panel that previews the next unjudged gesture of each of three lanes. The Rig fills a
 * battle from a lane string, and the panel reacts to gestures published as handled: the one after
 * the judged gesture becomes the target, and each view's opacity follows its distance from it. A
 * view that changes gesture first disappears and then appears, so tests move a fake clock to get
 * past the exchange.
 */
using Battle;
using Microsoft.Extensions.Time.Testing;
using Presets;
using Tests.Battle;

namespace Tests.Pvp;

/// <summary>Which gesture each lane's preview shows in a match, how opaque, and when it animates or bursts.</summary>
public class PvPGestureShadowPanelTests
{
    // Lanes: Left 0, Jump 1, Right 2.
    private const string Lanes = "LJRLJRLRRJ";

    private sealed class Rig : IDisposable
    {
        private readonly IDisposable _panel;

        public Rig(string lanes = Lanes, int health = 3)
        {
            // No beats are passed, so the level starts empty and the loop below can make each
            // runtime id equal its index in the lane string.
            Battle = new PvpBattleFixture(selfHealth: health);
            for (var i = 0; i < lanes.Length; i++)
            {
                var type = lanes[i] switch { 'L' => GestureType.Left, 'J' => GestureType.Jump, _ => GestureType.Right };
                Battle.Battle.LevelGestures.Add(new LevelGestureModel(i, new GestureLink { type = type, beatIndex = i + 1 }));
            }
            Views = Enumerable.Range(0, 3).Select(_ => new PvPGestureShadowView(Time, Content)).ToList();
            Panel = new PvPGestureShadowPanel(Content, Views);
            // Init comes after the gestures are added, so the panel finds them for its first
            // display.
            _panel = Panel.Init(Battle.Battle);
        }

        public PvpBattleFixture Battle { get; }

        public FakeTimeProvider Time { get; } = new();

        public FakeBattleContent Content { get; } = new();

        public List<PvPGestureShadowView> Views { get; }

        public PvPGestureShadowPanel Panel { get; }

        public (int? Shown, float Alpha)[] Slots => Views.Select(v => (v.Shown?.RuntimeId, v.ShadowAlpha)).ToArray();

        /// <summary>
        /// Judges from the start up to and including upTo, skipping gestures already handled, so
        /// that it can be called again with a higher index.
        /// </summary>
        public void Judge(int upTo, GestureState state = GestureState.InCommonZone)
        {
            for (var i = 0; i <= upTo; i++)
            {
                var gesture = Battle.Battle.LevelGestures[i];
                if (gesture.IsHandled.CurrentValue)
                    continue;
                // State and handled flag are set before publishing, so listeners see a finished
                // gesture.
                gesture.SetState(state);
                gesture.SetAsHandled();
                Battle.Battle.PublishHandled(gesture);
                // Longer than an exchange of gestures, so the slots have settled before the next
                // judgement.
                Time.Advance(TimeSpan.FromSeconds(1));
            }
        }

        public void Dispose() => _panel.Dispose();
    }

    /// <summary>
    /// Gesture 0 is the target, so lanes 0, 1 and 2 show gestures at distances 0, 1 and 2.
    /// </summary>
    [Fact]
    public void At_the_start_each_lane_shows_its_first_gesture_faded_by_its_distance_from_the_first()
    {
        using var rig = new Rig();

        Assert.Equal([(0, 1f), (1, 0.4f), (2, 0.1f)], rig.Slots);
    }

    [Fact]
    public void After_a_judged_gesture_the_next_one_is_the_target_of_every_lane()
    {
        using var rig = new Rig();
        rig.Judge(4);

        // Target 5: lane 2's next is 5, lane 0's is 6, lane 1's is 9.
        Assert.Equal([(6, 0.4f), (9, 0.1f), (5, 1f)], rig.Slots);
    }

    /// <summary>
    /// After gesture 0 the target is 1, already shown in lane 1: its opacity rises from 0.4 to 1
    /// with no new appearance.
    /// </summary>
    [Fact]
    public void A_slot_keeping_its_gesture_only_changes_its_opacity()
    {
        using var rig = new Rig();
        rig.Judge(0);

        Assert.Equal((1, 1f), rig.Slots[1]);
        Assert.Equal(1, rig.Views[1].AppearCount);
        Assert.Equal(0, rig.Views[1].DisappearCount);
        // Lane 0 exchanged its gesture: out, then in again.
        Assert.Equal(1, rig.Views[0].DisappearCount);
        Assert.Equal(2, rig.Views[0].AppearCount);
    }

    /// <summary>
    /// Judges by hand and not through Judge, which would advance the clock past the animation under
    /// test.
    /// </summary>
    [Fact]
    public void An_exchanged_slot_shows_its_new_gesture_once_the_disappear_ends_and_glows_with_the_new_one()
    {
        using var rig = new Rig();
        var slot = rig.Views[0];
        var first = rig.Battle.Battle.LevelGestures[0];
        first.SetState(GestureState.InCommonZone);
        first.SetAsHandled();
        rig.Battle.Battle.PublishHandled(first);

        Assert.Equal((0f, 1, 1), (slot.Visibility, slot.DisappearCount, slot.AppearCount));
        // At 0.9 of the animation the slot is still hidden; another 0.2 makes 1.1, past the end,
        // and the new gesture appears.
        rig.Time.Advance(TimeSpan.FromSeconds(PvPGestureShadowView.AnimationSeconds * 0.9));
        Assert.Equal((0f, 1), (slot.Visibility, slot.AppearCount));
        rig.Time.Advance(TimeSpan.FromSeconds(PvPGestureShadowView.AnimationSeconds * 0.2));
        Assert.Equal((1f, 2), (slot.Visibility, slot.AppearCount));

        // Lane 0's next gesture is the fourth: the glow leaves the judged one for it.
        first.MoveRatio.Value = 0.9f;
        // The two gestures get different ratios, so 0.3 can only have come from the new one.
        rig.Battle.Battle.LevelGestures[3].MoveRatio.Value = 0.3f;
        Assert.Equal(0.3f, slot.GlowAlpha);
    }

    [Fact]
    public void When_the_last_gesture_is_judged_every_lane_disappears_and_stays_empty()
    {
        using var rig = new Rig();
        rig.Judge(Lanes.Length - 1);

        Assert.All(rig.Views, v => Assert.Null(v.Shown));
        Assert.All(rig.Views, v => Assert.Equal(0f, v.Visibility));
        var disappears = rig.Views.Select(v => v.DisappearCount).ToArray();
        // Repeats the update for the last gesture: an empty slot must not play its disappearance
        // again.
        rig.Panel.UpdateViews(rig.Battle.Battle.LevelGestures[^1]);
        Assert.Equal(disappears, rig.Views.Select(v => v.DisappearCount));
    }

    /// <summary>
    /// The string has no J, so lane 1 has nothing to show, and an appearance count of 0 proves that
    /// it was not even started empty.
    /// </summary>
    [Fact]
    public void A_lane_without_gestures_in_the_level_is_never_touched()
    {
        using var rig = new Rig("LLRR");

        Assert.Null(rig.Views[1].Shown);
        Assert.Equal(0, rig.Views[1].AppearCount);
    }

    /// <summary>
    /// Both conditions are needed: the second row has a living player without a perfect, the third
    /// a perfect at health 0.
    /// </summary>
    [Theory]
    [InlineData(GestureState.InPerfectZone, 3, 1)]
    [InlineData(GestureState.InCommonZone, 3, 0)]
    [InlineData(GestureState.InPerfectZone, 0, 0)]
    public void Only_a_perfect_of_a_living_player_bursts_on_its_slot(GestureState state, int health, int bursts)
    {
        using var rig = new Rig(health: health);
        rig.Judge(0, state);

        Assert.Equal(bursts, rig.Views[0].PerfectBursts);
    }

    /// <summary>
    /// Only distances 0 and 1 have their own opacity; larger ones and the negative one fall to 0.1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.4f)]
    [InlineData(2, 0.1f)]
    [InlineData(9, 0.1f)]
    [InlineData(-1, 0.1f)]
    public void Opacity_by_distance(int distance, float alpha) => Assert.Equal(alpha, PvPGestureShadowView.GetAlphaForIndex(distance));

    [Fact]
    public void The_glow_follows_the_shown_gestures_progress_along_its_lane()
    {
        using var rig = new Rig();
        rig.Battle.Battle.LevelGestures[0].MoveRatio.Value = 0.6f;

        Assert.Equal(0.6f, rig.Views[0].GlowAlpha);
    }
}
