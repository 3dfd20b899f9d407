/*
 * Tests the sensor experiment bench by feeding it made-up motion frame by frame and reading its
 * result window, toggles and graphs. A run starts with StartChecking, keeps a non-zero checkType
 * while it lasts, and ends in success or at the time-out, when checkType returns to 0. Frames last
 * 1/64 s, so frame counts convert exactly to seconds and the tests can stop one frame before a
 * change and then step over it.
 */
using System.Numerics;

namespace Tests.devtools;

public class ExperimentBenchTests
{
    // One second of experiment at the rig's frame.
    private const int Timeout = 64;

    /// <summary>
    /// Opens the bench and starts an experiment of the given type. The toggle is chosen first
    /// because the outcome is added to the chosen toggle's counts. The caller owns the returned rig
    /// and must dispose it.
    /// </summary>
    private static (BenchRig Rig, InputTestSystem Test, InfoWindow Info, ExperimentToggle Toggle) Start(int type)
    {
        var rig = BenchRig.Open(DeveloperScenes.SensorExperiments);
        var test = rig.Find<InputTestSystem>();
        var toggle = test.ets[0];
        test.ChoseExperimentToggle(toggle);
        test.StartChecking(type);
        return (rig, test, rig.Find<InfoWindow>(), toggle);
    }

    /// <summary>
    /// Checks a finished run: the bench is idle, one of the two result marks shows, the buttons
    /// work again and the toggle has counted exactly one attempt.
    /// </summary>
    private static void AssertResult(InputTestSystem test, InfoWindow info, ExperimentToggle toggle, bool success)
    {
        Assert.Equal(0, test.checkType);
        Assert.Equal(success, info.goodResult.Active);
        Assert.Equal(!success, info.badResult.Active);
        Assert.False(info.progressParent.Active);
        Assert.All(info.buttons, b => Assert.True(b.Interactable));
        Assert.Equal((1, success ? 1 : 0), (toggle.total, toggle.succes));
    }

    [Fact]
    public void A_side_step_succeeds_once_its_movement_reaches_the_required_time_before_the_time_out()
    {
        var (rig, test, info, toggle) = Start(1);
        using var _ = rig;
        Assert.All(info.buttons, b => Assert.False(b.Interactable));
        Assert.True(info.progressParent.Active);

        // A push on one frame starts the movement, and the still frames after it let the time
        // build up.
        rig.Run(1, user: new Vector3(1, 0, 0));
        // 39 frames pass 0.6 s; the movement is recorded, and succeeds, on the next one.
        rig.Run(38);
        Assert.Equal(1, test.checkType);
        Assert.True(test.currentMoveTime >= test.stepSideRequiredTime);
        rig.Run(1);

        AssertResult(test, info, toggle, success: true);
        Assert.True(test.bestTime >= test.stepSideRequiredTime);
        Assert.Equal("1/1", toggle.countText.Text);
    }

    [Fact]
    public void A_side_step_of_half_a_second_is_recorded_when_it_stops_and_fails_at_the_time_out()
    {
        var (rig, test, info, toggle) = Start(1);
        using var _ = rig;

        // The push and 31 still frames make 32 frames, or 32/64 = 0.5 s. The opposite push on
        // frame 33 stops the movement, which stores the time as the best and sets the current one
        // back to 0.
        rig.Run(1, user: new Vector3(1, 0, 0));
        rig.Run(31);
        rig.Run(1, user: new Vector3(-1, 0, 0));
        Assert.Equal(0.5f, test.bestTime);
        Assert.Equal(0f, test.currentMoveTime);
        // 33 frames have passed, so this runs up to frame 63 with the experiment still open. The
        // next frame is the 64th and ends it.
        rig.Run(Timeout - 34);
        Assert.Equal(1, test.checkType);
        rig.Run(1);

        AssertResult(test, info, toggle, success: false);
        Assert.Equal("0.5", info.info0.Text);
    }

    [Fact]
    public void A_shake_succeeds_at_the_fourth_alternating_crossing_and_repeats_on_one_side_count_once()
    {
        var (rig, test, info, toggle) = Start(7);
        using var _ = rig;

        // Counts 1 at the first 3, 2 at the first -3 and 3 at the last 3. The repeated values add
        // nothing, and neither does the 0 between the sides.
        foreach (var x in new[] { 3f, 3f, -3f, -3f, 0f, 3f })
            rig.Run(1, user: new Vector3(x, 0, 0));
        Assert.Equal(3, test.shakeCount);
        Assert.Equal(7, test.checkType);
        rig.Run(1, user: new Vector3(-3, 0, 0));

        AssertResult(test, info, toggle, success: true);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_experiment_with_the_phone_held_still_fails_at_the_time_out(int type)
    {
        var (rig, test, info, toggle) = Start(type);
        using var _ = rig;

        // Stops one frame short of the time-out to show that the experiment neither fails early
        // nor succeeds without movement.
        rig.Run(Timeout - 1);
        Assert.Equal(type, test.checkType);
        rig.Run(1);

        AssertResult(test, info, toggle, success: false);
        Assert.Equal(1f, info.progress.FillAmount);
    }

    [Fact]
    public void With_the_phone_lying_flat_a_step_gathers_no_movement_time()
    {
        using var rig = BenchRig.Open(DeveloperScenes.SensorExperiments);
        var test = rig.Find<InputTestSystem>();
        var flat = new Vector3(0, 0, -1);
        // Gravity wholly along z means the phone lies flat. After 36 frames the bench has gathered
        // 36/64 = 0.5625 s of table time, just past the 0.55 checked below.
        rig.Run(36, gravity: flat);
        Assert.True(test.tableTime >= 0.55f);

        test.StartChecking(3);
        // The push along y comes while the phone is still flat, so it must not start a movement.
        // Together with the next call it fills the 64 frames to the time-out.
        rig.Run(1, user: new Vector3(0, 1, 0), gravity: flat);
        rig.Run(Timeout - 1, gravity: flat);

        Assert.Equal(0f, test.bestTime);
        Assert.True(rig.Find<InfoWindow>().badResult.Active);
    }

    /// <summary>
    /// The share is cut to whole per cent, so 1 of 3 shows 33%, while the fill keeps the fraction.
    /// With no attempts there is nothing to divide: the text stays empty and the fill is full.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "1/3", "33%", 1f / 3)]
    [InlineData(0, 0, "0/0", "", 1f)]
    [InlineData(2, 2, "2/2", "100%", 1f)]
    public void A_toggle_shows_its_count_and_share(int success, int total, string count, string percent, float fill)
    {
        using var rig = BenchRig.Open(DeveloperScenes.SensorExperiments);
        var toggle = rig.Find<InputTestSystem>().ets[1];
        toggle.succes = success;
        toggle.total = total;

        InputTestSystem.UpdateExperimentToggle(toggle);

        Assert.Equal((count, percent), (toggle.countText.Text, toggle.percentText.Text));
        Assert.Equal(fill, toggle.fill.FillAmount, 0.0001f);
    }

    [Fact]
    public void Choosing_a_toggle_fades_its_background_in_and_the_others_out_and_reset_clears_every_count()
    {
        using var rig = BenchRig.Open(DeveloperScenes.SensorExperiments);
        var test = rig.Find<InputTestSystem>();
        test.ChoseExperimentToggle(test.ets[2]);
        // The fade takes time, so the alphas are read after 30 frames, a little under half a
        // second.
        rig.Run(30);
        test.ets[2].succes = 4;
        test.ets[2].total = 5;

        Assert.Equal(1f, test.ets[2].bg.Alpha);
        Assert.All(test.ets.Where(t => t != test.ets[2]), t => Assert.Equal(0f, t.bg.Alpha));
        test.ResetExperimentToggle();
        Assert.Equal((0, 0, "0/0"), (test.ets[2].succes, test.ets[2].total, test.ets[2].countText.Text));
    }

    [Fact]
    public void Each_graph_keeps_the_last_280_velocities()
    {
        using var rig = BenchRig.Open(DeveloperScenes.SensorExperiments);
        var test = rig.Find<InputTestSystem>();

        rig.Run(1, user: new Vector3(2, -1, 0.5f));
        // 301 frames have now run, more than a graph holds, so the oldest bars must have been
        // dropped.
        rig.Run(300);

        Assert.All(new[] { test.graphX, test.graphY, test.graphZ }, g => Assert.Equal(InputTestSystem.MaxBars, g.Count));
        Assert.Equal(["X"], test.graphX.Select(b => b.Name).Distinct());
        // The newest bar is at the end of the list, and its height is the velocity itself, sign
        // included.
        Assert.Equal(test.velocity.X, test.graphX[^1].Scale.Y);
        Assert.Equal(test.velocity.Y, test.graphY[^1].Scale.Y);
        // The parent holds one child besides the bars. A higher count would mean that dropped bars
        // were left in the scene.
        Assert.Equal(InputTestSystem.MaxBars + 1, test.graphZ[0].Parent!.Children.Count);
    }
}
