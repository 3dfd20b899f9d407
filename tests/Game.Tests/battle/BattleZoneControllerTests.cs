/*
 * Checks which zone a gesture is in at a given beat distance and when it counts as missed or
 * judged. The boundary cases call the pure zone function with fixed windows. The others step a
 * battle frame by frame: Play starts the track, a frame brings the zones up to date, and a
 * recognised gesture or the perfect shot does the judging.
 */
using Battle;
using R3;

namespace Tests.Battle;

public class BattleZoneControllerTests
{
    /// <summary>
    /// Windows are full widths in beats, split evenly around the gesture: success reaches 0.5 to
    /// either side, perfect 0.25. A positive distance means the gesture is still ahead.
    /// </summary>
    private static readonly BattleSettings Windows = new(BeatSuccessWindow: 1.0f, BeatPerfectWindow: 0.5f, BeatPerfectHovering: 0f, GestureShadowFadeDuration: 0f, ComboModifierClampIndex: 0);

    [Theory]
    [InlineData(0.51f, GestureState.InPreZone)]
    [InlineData(0.5f, GestureState.InCommonZone)]
    [InlineData(0.26f, GestureState.InCommonZone)]
    [InlineData(0.25f, GestureState.InPerfectZone)]
    [InlineData(0f, GestureState.InPerfectZone)]
    [InlineData(-0.25f, GestureState.InPerfectZone)]
    [InlineData(-0.26f, GestureState.InCommonZone)]
    [InlineData(-0.5f, GestureState.InCommonZone)]
    [InlineData(-0.51f, GestureState.InPostZone)]
    public void zone_boundaries_belong_to_the_inner_zone(float distance, GestureState expected) =>
        Assert.Equal(expected, BattleZoneController.GetGestureStateByBeat(distance, Windows));

    /// <summary>
    /// With both windows at 1.0 the perfect zone covers the whole success range, so a gesture 0.51
    /// beats past goes straight to missed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, GestureState.InPerfectZone)]
    [InlineData(-0.5f, GestureState.InPerfectZone)]
    [InlineData(-0.51f, GestureState.InPostZone)]
    public void a_perfect_window_as_wide_as_the_success_window_leaves_no_common_zone(float distance, GestureState expected) =>
        Assert.Equal(expected, BattleZoneController.GetGestureStateByBeat(distance, Windows with { BeatPerfectWindow = 1.0f }));

    [Fact]
    public void a_gesture_is_missed_in_the_first_frame_past_the_window_and_published_once()
    {
        using var battle = new BattleHarness(BattleHarness.MakeLevel(1, (Presets.GestureType.Left, 2f)));
        var published = new List<GestureState>();
        battle.Model.ObserveGestureHandled().Subscribe(g => published.Add(g.State.CurrentValue));
        battle.Controller.Play();

        // 120 bpm: 0.5 s per beat. The gesture's window ends at beat 2.5 = 1250 ms.
        while (battle.Beats <= 2.5f)
        {
            battle.Frame();
            Assert.Empty(published);
        }

        // The last frame of the loop took Beats past 2.5 and still published nothing; the miss
        // comes with the next one. The second frame shows that it is not published again.
        battle.Frame();
        battle.Frame();
        Assert.Equal([GestureState.InPostZone], published);
    }

    [Fact]
    public void a_gesture_within_the_window_of_the_track_start_is_judged_during_the_countdown()
    {
        using var battle = new BattleHarness(BattleHarness.MakeLevel(1, (Presets.GestureType.Left, 0.2f)));
        // Play has not been called, so the track stands at its start. The gesture 0.2 beats away
        // is already in its perfect zone and can be judged before the music runs.
        battle.Frame();
        Assert.Equal(GestureState.InPerfectZone, battle.Model.LevelGestures[0].State.CurrentValue);

        battle.Recognize(Presets.GestureType.Left);

        Assert.True(battle.Model.LevelGestures[0].IsHandled.CurrentValue);
        Assert.Equal(1, battle.Model.PerfectMovesCount);
    }

    [Fact]
    public void only_the_first_unjudged_gesture_leaves_its_pre_zone()
    {
        using var battle = new BattleHarness(BattleHarness.MakeLevel(1, (Presets.GestureType.Left, 1f), (Presets.GestureType.Right, 1.2f)));
        battle.Controller.Play();
        while (battle.Beats < 1.2f)
        {
            battle.Frame();
        }

        // The second gesture is right on the beat by now, but it waits in its pre zone as long as
        // the first is unjudged.
        battle.Frame();
        Assert.Equal(GestureState.InPerfectZone, battle.Model.LevelGestures[0].State.CurrentValue);
        Assert.Equal(GestureState.InPreZone, battle.Model.LevelGestures[1].State.CurrentValue);

        battle.Recognize(Presets.GestureType.Left);
        battle.Frame();

        // The second one's zone is computed only now, straight into a judged zone.
        Assert.Equal(GestureState.InPerfectZone, battle.Model.LevelGestures[1].State.CurrentValue);
    }

    [Fact]
    public void while_paused_the_beat_position_and_zones_stand_still_and_the_perfect_shot_still_judges()
    {
        var perfectShot = false;
        var content = new FakeBattleContent();
        var level = BattleHarness.MakeLevel(1, (Presets.GestureType.Left, 1f), (Presets.GestureType.Left, 3f));
        var model = new BattleModel(3);
        var audio = new FakeBattleAudio();
        var frames = new FakeFrameProvider();
        // The recogniser is an empty stream, so only the perfect shot can judge a gesture here.
        // Its mode is asked through a lambda over the local flag, which lets the test switch it on
        // later.
        var controller = new BattleController(new BattleController.Model(
            model, level, content, audio, frames, (_, _) => new BattleRecognition(R3.Disposable.Empty, R3.Observable.Empty<Presets.GestureType>()),
            TestLanes.Three(), perfectShotMode: () => perfectShot));
        using var handle = controller.Init();
        controller.Play();
        while (model.TrackTimeBeats.Value < 0.9f)
        {
            audio.Music.Advance(10);
            frames.Advance();
        }

        controller.Pause();
        var beats = model.TrackTimeBeats.Value;
        // This is 1000 ms of music, two beats at 120 bpm. If the position still moved, the gesture
        // at beat 1 would be missed.
        for (var i = 0; i < 100; i++)
        {
            audio.Music.Advance(10);
            frames.Advance();
        }

        Assert.Equal(beats, model.TrackTimeBeats.Value);
        Assert.Equal(GestureState.InPerfectZone, model.LevelGestures[0].State.CurrentValue);
        Assert.False(model.LevelGestures[0].IsHandled.CurrentValue);

        perfectShot = true;
        frames.Advance();
        Assert.True(model.LevelGestures[0].IsHandled.CurrentValue);
        Assert.Equal(GestureState.InPerfectZone, model.LevelGestures[0].State.CurrentValue);
    }
}
