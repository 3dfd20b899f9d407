/*
 * Tests the step detector scene: how InputManager classifies motion, how ButtonsManager flashes
 * the matching arrow, how InputGameManager stores thresholds, and how WriteToCSV exports samples.
 * Each test opens the scene through BenchRig, which supplies motion, preferences, a log and a
 * folder. The detector reads its thresholds when the scene starts, so stored values must be in
 * place before opening, or the scene must be reloaded after saving.
 */
using System.Globalization;
using System.Numerics;
using CustomUtils;
using Platform.Rendering;
using Platform.UI;

namespace Tests.devtools;

public class StepBenchTests
{
    /// <summary>
    /// The callback fills the preferences before the scene opens, which is the moment the detector
    /// reads them.
    /// </summary>
    private static BenchRig Open(Action<Data.Network.InMemoryPreferences>? stored = null) => BenchRig.Open(DeveloperScenes.SensorSteps, stored);

    [Fact]
    public void With_nothing_stored_the_detector_reads_the_default_thresholds_and_keeps_the_scenes_shake_threshold()
    {
        using var rig = Open();
        var detector = rig.Find<InputManager>();

        Assert.Equal((0.15f, 1f, 1f, 3f, 0.2f, 1f),
            (detector.accelThreshold, detector.tiltThreshold, detector.yawThreshold, detector.shakeTreshold, detector.stepDetectVolume, detector.displacmentTreshold));
        Assert.True(detector.deviceReady);
        Assert.Equal("STEPS: 0", detector.stepsText.Text);
        Assert.Equal("DISTANCE: 0.00 ft", detector.distanceText.Text);
        Assert.Contains("[InputManager] step counter enabled", rig.Log.Entries.Select(e => e.Line));
    }

    [Fact]
    public void Stored_thresholds_are_read_at_start()
    {
        using var rig = Open(p =>
        {
            p.SetFloat("accelThreshold", 0.4f);
            p.SetFloat("yawThreshold", 2.5f);
        });
        var detector = rig.Find<InputManager>();
        // The tilt threshold was not stored, so it keeps its default of 1: a missing key affects
        // that value alone.
        Assert.Equal((0.4f, 2.5f, 1f), (detector.accelThreshold, detector.yawThreshold, detector.tiltThreshold));
    }

    [Fact]
    public void A_push_to_the_right_flashes_the_right_arrow_green_and_it_fades_back_to_white_within_a_second()
    {
        using var rig = Open();
        var buttons = rig.Find<ButtonsManager>();

        // The filtered push decays below the threshold on the fifth frame, which ends the movement.
        rig.Run(4, user: new Vector3(1, 0, 0));
        Assert.DoesNotContain("[InputManager] RIGHT MOVE", rig.Log.Entries.Select(e => e.Line));
        rig.Run(1, user: new Vector3(1, 0, 0));

        Assert.Contains("[InputManager] RIGHT MOVE", rig.Log.Entries.Select(e => e.Line));
        Assert.Equal(ButtonsManager.Green, buttons.right.Color);
        Assert.Equal(Rgba.White, buttons.left.Color);
        Assert.True(rig.Find<InputManager>().canDetect);
        // The push is held for 70 more frames, about 1.1 s, and still yields a single MOVE line,
        // because a steady push is filtered away and starts no new movement. The same time lets
        // the arrow fade back.
        rig.Run(70, user: new Vector3(1, 0, 0));
        Assert.Single(rig.Log.Entries, e => e.Line.EndsWith(" MOVE", StringComparison.Ordinal));
        Assert.True(buttons.right.Color.R > 0.99f && buttons.right.Color.B > 0.99f, buttons.right.Color.ToString());
    }

    /// <summary>
    /// x decides only when its size is strictly larger: (2, 2) is a tie and goes up, (2.5, -2) goes
    /// right. The sign of the deciding axis then picks the direction.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, "up")]
    [InlineData(-2f, 2f, "up")]
    [InlineData(2f, -2f, "down")]
    [InlineData(2.5f, -2f, "right")]
    [InlineData(-2.5f, 2f, "left")]
    public void A_sum_is_judged_along_y_unless_x_is_larger(float x, float y, string expected)
    {
        using var rig = Open();
        var buttons = rig.Find<ButtonsManager>();
        rig.Find<InputManager>().GetStepDirection(new Vector3(x, y, 0));

        var images = new Dictionary<string, UiImage> { ["up"] = buttons.up, ["down"] = buttons.down, ["left"] = buttons.left, ["right"] = buttons.right };
        Assert.Equal([expected], images.Where(i => i.Value.Color == ButtonsManager.Green).Select(i => i.Key));
    }

    [Fact]
    public void A_movement_that_ends_with_the_phone_rolled_past_the_tilt_threshold_warns_and_flashes_nothing()
    {
        using var rig = Open();
        var detector = rig.Find<InputManager>();
        var buttons = rig.Find<ButtonsManager>();

        rig.Run(1, user: new Vector3(1, 0, 0));
        // Rolls the phone 5 degrees about x after the movement has begun, well over the default
        // tilt threshold of 1. The movement then ends in the warning and not in an arrow.
        rig.Run(12, user: new Vector3(1, 0, 0), attitude: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 5 * MathF.PI / 180));

        Assert.True(detector.warningMessage.Active);
        Assert.True(detector.isShown);
        Assert.All(new[] { buttons.up, buttons.down, buttons.left, buttons.right }, i => Assert.Equal(Rgba.White, i.Color));
        // About 1.1 s, after which the warning has taken itself down.
        rig.Run(70);
        Assert.False(detector.warningMessage.Active);
        Assert.False(detector.isShown);
    }

    [Fact]
    public void A_hard_jolt_is_a_shake_and_a_fast_rotation_is_a_turn_by_the_sign_of_its_starting_rate()
    {
        using var rig = Open();
        var detector = rig.Find<InputManager>();
        var buttons = rig.Find<ButtonsManager>();

        rig.Run(1, user: new Vector3(3, 0, 0));
        Assert.True(detector.shakeMessage.Active);
        Assert.Contains("[InputManager] SHAKE", rig.Log.Entries.Select(e => e.Line));

        // Gives the shake 1.25 s to settle before the rotation starts.
        rig.Run(80);
        // A rate of -2 about z exceeds the yaw threshold of 1 in size. The turn is reported when
        // the rotation stops, on the still frame that follows, and the negative sign makes it a
        // right turn.
        rig.Run(5, rate: new Vector3(0, 0, -2));
        Assert.True(detector.isYawing);
        rig.Run(1);
        Assert.False(detector.isYawing);
        Assert.Equal(ButtonsManager.Green, buttons.rightTurn.Color);
        Assert.Equal(Rgba.White, buttons.leftTurn.Color);
    }

    [Fact]
    public void Saving_stores_every_input_and_a_text_that_is_no_number_stores_0()
    {
        using var rig = Open();
        var form = rig.Find<InputGameManager>();
        form.accelThresholdInput.SetText("0.25");
        form.tiltThresholdInput.SetText("abc");
        // Surrounding spaces and exponent notation are accepted, so this is stored as 0.2.
        form.detectVolumeInput.SetText(" 2e-1 ");
        form.yawThresholdInput.SetText("");
        form.distanceThresholdInput.SetText("-3");

        form.WriteDataToStoredPreferences();

        var p = rig.Preferences;
        // Reading with a fallback of 9 separates a stored 0 from a missing key: the texts "abc"
        // and "" must have written 0, not been skipped.
        Assert.Equal((0.25f, 0f, 0.2f, 0f, -3f),
            (p.GetFloat("accelThreshold", 9), p.GetFloat("tiltThreshold", 9), p.GetFloat("detectVolume", 9), p.GetFloat("yawThreshold", 9), p.GetFloat("distanceThreshold", 9)));
        Assert.Contains("[InputGameManager] tiltEnteredValue: 0", rig.Log.Entries.Select(e => e.Line));
        // Setting values is not enough; the form must also ask the preferences to save.
        Assert.True(p.Saves > 0);
    }

    [Fact]
    public void Reloading_the_scene_reads_the_saved_thresholds()
    {
        using var rig = Open();
        var form = rig.Find<InputGameManager>();
        form.accelThresholdInput.SetText("0.5");
        form.WriteDataToStoredPreferences();

        form.SceneReload();
        // The reload needs frames to take effect. The detector is looked up afterwards because the
        // scene creates a new one.
        rig.Run(2);

        var detector = rig.Find<InputManager>();
        Assert.Equal(0.5f, detector.accelThreshold);
        // The old scene's interface must be gone from the canvas, or two would lie on top of each
        // other.
        Assert.Single(rig.Canvas.Root.Children);
    }

    [Fact]
    public void Exporting_right_after_the_start_writes_the_header_and_the_start_frame()
    {
        using var rig = Open();
        var exporter = rig.Find<WriteToCSV>();

        Assert.True(exporter.SaveToFile());

        var path = Path.Combine(rig.Folder.Path, "export.csv");
        // The start frame is 1/64 s = 0.015625. Lines are joined by a bare \n with none at the
        // end, whatever the platform.
        Assert.Equal("Time,Acceleration,Velocity\n0.015625,0,0", File.ReadAllText(path));
        Assert.Contains($"[WriteToCSV] CSV file written to \"{path}\"", rig.Log.Entries.Select(e => e.Line));
        Assert.Contains("[WriteToCSV] Write frames number: 1", rig.Log.Entries.Select(e => e.Line));
    }

    [Fact]
    public void The_export_uses_a_point_under_any_culture_and_leaves_the_threads_culture_alone()
    {
        using var rig = Open();
        var exporter = rig.Find<WriteToCSV>();
        // The arguments are acceleration, velocity and time, but the time is written first, giving
        // the row 2,1.5,-0.25.
        exporter.AddKeyFrame(1.5f, -0.25f, 2f);
        // Shows up as a row of its own with the number in both value columns. No frame has run
        // since the start, so its time is again 0.015625.
        exporter.Counter = 1234567;
        var before = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // With this separator a culture-dependent export would write 1.5 as 1,5 and split one
        // value over two columns.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal("Time,Acceleration,Velocity\n0.015625,0,0\n2,1.5,-0.25\n0.015625,1234567,1234567", exporter.ToCSV());
            Assert.Same(comma, CultureInfo.CurrentCulture);
            Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
        }
        finally
        {
            // Put back even when a check fails, since later code on this thread would otherwise
            // format numbers with the comma.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void An_export_that_cannot_be_written_logs_the_error_and_no_success_line()
    {
        using var rig = Open();
        var exporter = rig.Find<WriteToCSV>();
        // This folder does not exist, so the write fails. SaveToFile reports that by returning
        // false and logging one error, and lets no exception out.
        exporter.dataFolder = Path.Combine(rig.Folder.Path, "missing", "folder");

        Assert.False(exporter.SaveToFile());

        Assert.Single(rig.Log.Errors, e => e.StartsWith("[WriteToCSV] Unable to write ", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Log.Entries, e => e.Line.Contains("CSV file written", StringComparison.Ordinal));
    }
}
