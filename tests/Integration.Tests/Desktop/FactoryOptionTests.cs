using System.Diagnostics;
using Battle.Recognition;
using Desktop;

namespace Tests.Integration.Desktop;

public class FactoryOptionTests
{
    [Theory]
    [InlineData("curve", GestureFamily.Curve)]
    [InlineData("mobile", GestureFamily.Mobile)]
    [InlineData("editor", GestureFamily.Editor)]
    [InlineData("old", GestureFamily.Old)]
    [InlineData("fuzzy", GestureFamily.Fuzzy)]
    [InlineData("nn", GestureFamily.Nn)]
    public void A_factory_is_read_by_name_for_a_level_in_the_develop_environment(string name, GestureFamily family)
    {
        var options = CommandLine.Parse(["--environment", "develop", "--factory", name, "--level", "level_easy_1"]);

        Assert.Equal(family, options.Factory);
        Assert.Equal(NetworkSettings.EnvironmentType.Develop, options.Environment);
    }

    [Fact]
    public void The_environment_is_production_unless_told()
    {
        Assert.Equal(NetworkSettings.EnvironmentType.Production, CommandLine.Parse([]).Environment);
        Assert.Equal(NetworkSettings.EnvironmentType.Production, CommandLine.Parse(["--environment", "production"]).Environment);
        Assert.Null(CommandLine.Parse([]).Factory);
    }

    [Theory]
    [InlineData("is for the develop environment only", "--factory", "fuzzy", "--level", "level_easy_1")]
    [InlineData("is for the develop environment only", "--environment", "production", "--factory", "nn", "--level", "level_easy_1")]
    [InlineData("Option '--factory' needs --level ID", "--environment", "develop", "--factory", "old")]
    [InlineData("Unknown factory 'neural': use curve, mobile, editor, old, fuzzy, nn", "--factory", "neural")]
    [InlineData("Unknown environment 'staging'", "--environment", "staging")]
    [InlineData("Option '--factory' needs a value", "--factory")]
    public void Bad_factory_options_give_a_clear_error(string message, params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(message, error.Message);
    }

    // The built program in a process of its own: it prints the level's result as its one output line.
    private static async Task<(int Code, string Output)> RunHeadlessAsync(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        foreach (var arg in (string[])["--headless", "--level", "level_easy_1", "--environment", "develop", .. args])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A guard against a hung program, not a speed check.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(240));
        await process.WaitForExitAsync(guard.Token);
        await errors;
        return (process.ExitCode, (await output).Trim());
    }

    // Every family wins with the automatic source: the curve family's own shaped motion stays all perfect, the older,
    // threshold, fuzzy and network families are performed the clips their watchers recognise, the editor's keys are pressed.
    [Theory]
    [InlineData("curve", "auto", "\"result\":\"Victory\",\"score\":1115,\"moves\":30,\"perfectMoves\":30")]
    [InlineData("mobile", "auto", "\"result\":\"Victory\"")]
    [InlineData("editor", "auto", "\"result\":\"Victory\",\"score\":1115,\"moves\":30,\"perfectMoves\":30")]
    [InlineData("old", "auto", "\"result\":\"Victory\"")]
    [InlineData("fuzzy", "auto", "\"result\":\"Victory\"")]
    // The network's watcher judges the record made while the watcher before it was armed: at best every other gesture.
    [InlineData("nn", "auto", "\"result\":\"Victory\"")]
    // A still phone presses no editor key.
    [InlineData("editor", "idle", "\"result\":\"Defeat\",\"score\":0,\"moves\":0")]
    public async Task A_headless_level_plays_with_the_chosen_family(string family, string motion, string expected)
    {
        var (code, output) = await RunHeadlessAsync("--factory", family, "--motion", motion);

        Assert.Equal(0, code);
        Assert.Contains(expected, output);
    }

    [Theory]
    [InlineData(GestureFamily.Mobile, "StepLeftGestureWatcher 8.997321E-05", true)]
    [InlineData(GestureFamily.Mobile, "TurnRightGestureWatcher -12.5", true)]
    // Only the value lines: any other error of a mobile run still counts.
    [InlineData(GestureFamily.Mobile, "StepLeftGestureWatcher crashed", false)]
    [InlineData(GestureFamily.Mobile, "[Desktop] Unable to start the level within 60 s.", false)]
    [InlineData(GestureFamily.Curve, "StepLeftGestureWatcher 8.997321E-05", false)]
    public void Only_the_mobile_familys_value_line_is_its_own(GestureFamily family, string line, bool own)
    {
        Assert.Equal(own, GestureFamilies.IsOwnErrorLine(family, line));
    }
}
