/*
 * Checks how the built program ends when it cannot run: exit 1 with a single line on standard
 * error when the run cannot go on, exit 2 with the usage when the options are refused.
 * RunProgramAsync starts it with a chosen display, or none, and returns the exit code and both
 * streams for the tests to compare.
 */
using System.Diagnostics;
using Desktop;

namespace Tests.Integration.Desktop;

public class ProgramExitTests
{
    private const string NoDisplay = "[Desktop] Unable to open the window: there is no display (DISPLAY is not set).";

    // The built program in a process of its own, so the display it sees can differ from the test's.
    private static async Task<(int Code, string[] Errors, string Output)> RunProgramAsync(string? display, params string[] args)
    {
        // A null display removes DISPLAY from the program's environment, whatever the test itself
        // runs on.
        var start = DesktopProcess.StartInfo(display, Path.Combine(Path.GetTempPath(), $"mb-exit-{Guid.NewGuid():N}"), args);

        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs, since a full pipe would keep it from
        // exiting.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A guard against a hung program, not a speed check.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(guard.Token);
        var lines = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (process.ExitCode, lines, await output);
    }

    /// <summary>
    /// With no display, an unknown level is still what gets reported, so the level is checked
    /// before the window; a known level gets as far as the missing display. In the last case
    /// DISPLAY is set but no server answers there.
    /// </summary>
    [Theory]
    [InlineData(null, "[Desktop] There is no level 'nope' in the content.", "--level", "nope")]
    [InlineData(null, "[Desktop] There is no level 'nope' in the content.", "--headless", "--level", "nope", "--motion", "auto")]
    [InlineData(null, NoDisplay)]
    [InlineData(null, NoDisplay, "--level", "level_easy_1")]
    [InlineData(":9731", "[Desktop] Unable to open the window: the display :9731 does not answer.")]
    public async Task A_run_that_cannot_go_on_exits_1_with_one_clear_line(string? display, string expected, params string[] args)
    {
        var (code, errors, output) = await RunProgramAsync(display, args);

        Assert.Equal(1, code);
        // The whole array is compared, so one extra line on standard error fails the test.
        Assert.Equal([expected], errors);
        Assert.DoesNotContain("Exception", output, StringComparison.Ordinal);
    }

    // Told before anything starts: no window, no backend, no log file.
    [Theory]
    [InlineData("--scene", "sensor-steps")]
    [InlineData("--scene", "customization-editor", "--environment", "production")]
    [InlineData("--environment", "staging")]
    [InlineData("--environment", "develop", "--scene", "nope")]
    public async Task A_developer_scene_outside_develop_or_a_bad_environment_exits_2_with_the_usage(params string[] args)
    {
        // There is no display here either, yet the exit is 2 and not 1: the options are judged
        // before the window is tried.
        var (code, errors, output) = await RunProgramAsync(null, args);

        Assert.Equal(2, code);
        // The reason comes first; the usage lines may follow in any order.
        Assert.StartsWith("[Desktop] ", errors[0], StringComparison.Ordinal);
        Assert.Contains(errors, e => e.StartsWith("--environment ENV", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("--scene NAME", StringComparison.Ordinal));
        Assert.Equal("", output);
    }
}
