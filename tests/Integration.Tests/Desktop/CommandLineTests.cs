/*
 * Checks how CommandLine.Parse turns an argument array into a CommandLine record and which arrays
 * it refuses. The accepting tests compare the whole record or a few of its properties; the
 * refusing ones expect an ArgumentException and look for part of its message. These tests need no
 * process, window or file. The last test goes one step further, through Program.Main inside the
 * test's own process, and checks the exit code for a replay whose trace is missing or malformed.
 */
using Desktop;

namespace Tests.Integration.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Every_option_lands_in_the_options_record()
    {
        // The options take different numbers of arguments: --headless none, --level one, and
        // --motion replay two, the kind and then the trace's path.
        var options = CommandLine.Parse(["--smoke", "out/s.png", "--data-dir", "p2", "--motion", "replay", "trace.json",
            "--level", "level_3", "--headless", "--device", "handheld", "--router", "http://127.0.0.1:5000/"]);

        // Value equality compares the whole record, so an option that lands in the wrong property,
        // or sets a second one, fails here. The constructor's arguments are positional: keep them
        // in step with the record.
        Assert.Equal(new CommandLine("out/s.png", "p2", MotionKind.Replay, "trace.json", "level_3", true, "handheld",
            new Uri("http://127.0.0.1:5000/")), options);
    }

    [Fact]
    public void A_headless_match_reads_its_difficulty()
    {
        var options = CommandLine.Parse(["--headless", "--match", "difficulty_hard", "--motion", "auto"]);

        Assert.Equal(("difficulty_hard", true, MotionKind.Auto), (options.Match, options.Headless, options.Motion));
    }

    [Fact]
    public void A_headless_journey_is_one_switch()
    {
        // --journey takes no value, so the --data-dir right after it has to be read as the next
        // option.
        var options = CommandLine.Parse(["--journey", "--data-dir", "fresh", "--headless"]);

        Assert.Equal((true, true, "fresh", (string?)null), (options.Journey, options.Headless, options.DataDir, options.Match));
    }

    /// <summary>
    /// "auto:late" is one argument with a kind of its own, not "auto" with an extra value.
    /// </summary>
    [Theory]
    [InlineData("keyboard", MotionKind.Keyboard)]
    [InlineData("idle", MotionKind.Idle)]
    [InlineData("auto", MotionKind.Auto)]
    [InlineData("auto:late", MotionKind.AutoLate)]
    public void Motion_kinds_are_read_by_name(string value, MotionKind kind)
    {
        Assert.Equal(kind, CommandLine.Parse(["--motion", value]).Motion);
    }

    [Fact]
    public void A_notification_id_is_read_as_a_number()
    {
        Assert.Equal(3, CommandLine.Parse(["--from-notification", "3"]).FromNotification);
    }

    [Fact]
    public void Gesture_recording_is_off_unless_asked_for()
    {
        // Naming a level does not turn recording on.
        Assert.False(CommandLine.Parse(["--level", "level_easy_1"]).RecordGestures);
        Assert.True(CommandLine.Parse(["--record-gestures"]).RecordGestures);
    }

    [Fact]
    public void No_options_give_the_keyboard_and_the_embedded_backend()
    {
        // The record's own defaults and the parser's result for an empty array must stay the same;
        // a default changed in one place only fails here.
        Assert.Equal(new CommandLine(), CommandLine.Parse([]));
        Assert.Equal(NetworkSettings.EnvironmentType.Production, CommandLine.Parse([]).Environment);
    }

    [Theory]
    [InlineData("develop", NetworkSettings.EnvironmentType.Develop)]
    [InlineData("production", NetworkSettings.EnvironmentType.Production)]
    public void The_environment_is_read_by_name(string value, NetworkSettings.EnvironmentType environment)
    {
        Assert.Equal(environment, CommandLine.Parse(["--environment", value]).Environment);
    }

    /// <summary>
    /// --scene stands before --environment develop here, so whether the scene is allowed can be
    /// judged only after the whole array is read.
    /// </summary>
    [Theory]
    [InlineData("customization-editor")]
    [InlineData("sensor-steps")]
    [InlineData("sensor-experiments")]
    [InlineData("legacy-lines")]
    public void A_develop_run_opens_any_developer_scene_whichever_option_comes_first(string scene)
    {
        Assert.Equal(scene, CommandLine.Parse(["--scene", scene, "--environment", "develop", "--smoke", "a.png"]).Scene);
    }

    [Fact]
    public void Both_prototypes_can_take_their_picture_mid_run()
    {
        // --smoke-play comes before the --smoke it depends on, so this pair too is checked without
        // regard to order.
        Assert.True(CommandLine.Parse(["--environment", "develop", "--scene", "legacy-lines", "--smoke-play", "--smoke", "run.png"]).SmokePlay);
        Assert.True(CommandLine.Parse(["--environment", "develop", "--scene", "legacy-systems", "--smoke-play", "--smoke", "run.png"]).SmokePlay);
        // A picture alone does not imply a picture taken mid-run.
        Assert.False(CommandLine.Parse(["--environment", "develop", "--scene", "legacy-lines", "--smoke", "a.png"]).SmokePlay);
    }

    /// <summary>
    /// The first string is the expected message, the rest are the arguments. An option cannot serve
    /// as another's value: "--data-dir --headless" is a missing value, not a folder called
    /// "--headless". "-3" does count as a value, and is then refused as an id. Names are
    /// case-sensitive, so "Develop" is unknown, and "localhost" fails for want of an http or https
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fast'", "--fast")]
    [InlineData("Option '--match' needs a value", "--headless", "--match")]
    [InlineData("Option '--smoke' needs a value", "--smoke")]
    [InlineData("Option '--data-dir' needs a value", "--data-dir", "--headless")]
    [InlineData("Unknown motion 'dance'", "--motion", "dance")]
    [InlineData("Option '--motion replay' needs the path of a motion trace", "--motion", "replay")]
    [InlineData("Option '--motion replay' needs the path of a motion trace", "--motion", "replay", "--headless")]
    [InlineData("is not an http or https address", "--router", "ftp://example.org")]
    [InlineData("is not an http or https address", "--router", "localhost")]
    [InlineData("The notification id 'three' is not a whole number", "--from-notification", "three")]
    [InlineData("The notification id '-3' is not a whole number", "--from-notification", "-3")]
    [InlineData("Option '--from-notification' needs a value", "--from-notification")]
    [InlineData("Unknown environment 'staging': use develop or production", "--environment", "staging")]
    [InlineData("Unknown environment 'Develop'", "--environment", "Develop")]
    [InlineData("Option '--environment' needs a value", "--environment")]
    [InlineData("Option '--scene' opens a developer scene, which only a develop run has", "--scene", "sensor-steps")]
    [InlineData("Option '--scene' opens a developer scene, which only a develop run has", "--scene", "sensor-steps", "--environment", "production")]
    [InlineData("Unknown scene 'lobby': use customization-editor, sensor-steps, sensor-experiments", "--environment", "develop", "--scene", "lobby")]
    [InlineData("Option '--smoke-play' needs --smoke PATH and --scene legacy-lines", "--environment", "develop", "--scene", "legacy-lines", "--smoke-play")]
    [InlineData("Option '--smoke-play' needs --smoke PATH and --scene legacy-lines", "--environment", "develop", "--scene", "sensor-steps", "--smoke", "a.png", "--smoke-play")]
    [InlineData("Option '--journey' runs with --headless alone", "--journey")]
    [InlineData("Option '--journey' runs with --headless alone", "--headless", "--journey", "--match", "difficulty_easy")]
    [InlineData("Option '--journey' runs with --headless alone", "--headless", "--journey", "--level", "level_easy_1")]
    public void Bad_options_give_a_clear_error(string message, params string[] args)
    {
        // Assert.Throws takes this exact type only: a derived one such as ArgumentNullException
        // would fail the test.
        var error = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        // Some cases give only a middle or first part of the message, hence Contains.
        Assert.Contains(message, error.Message);
    }

    // Caught before the window opens: the program exits with the usage, it does not crash.
    [Theory]
    [InlineData("no-such-trace.csv")]
    [InlineData("not-a-trace.csv")]
    public async Task A_replay_without_a_readable_trace_exits_with_a_clear_error(string file)
    {
        // The random part makes sure that the "no-such" path really does not exist.
        var path = Path.Combine(Path.GetTempPath(), $"{Guid.NewGuid():N}-{file}");
        // Only the "not-" case gets a file, with one line that is no motion trace; the other case
        // leaves the path empty.
        if (file.StartsWith("not-", StringComparison.Ordinal))
            await File.WriteAllTextAsync(path, "0.016,1,2\n");
        try
        {
            // Main runs in this process, so an exception it let through would fail the test
            // instead of becoming an exit code.
            Assert.Equal(2, await Program.Main(["--motion", "replay", path]));
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so both cases can share this
            // clean-up.
            File.Delete(path);
        }
    }
}
