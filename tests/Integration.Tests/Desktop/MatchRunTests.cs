/*
 * Plays headless matches with the built desktop program in separate processes and checks the exit
 * code, the result line and the log. RunMatchAsync starts a program, drains both of its streams
 * and returns them as lines; ResultLine then insists on a single output line and parses it as
 * JSON. The tests cover a match against the bot, two programs that meet through one backend, and a
 * difficulty that does not exist.
 */
using System.Diagnostics;
using LocalBackend;
using Newtonsoft.Json.Linq;

namespace Tests.Integration.Desktop;

/// <summary>The desktop program's headless match: one line of result on standard output, the log on standard error.</summary>
public class MatchRunTests
{
    // The built program in a process of its own, paced to the wall clock like a player.
    internal static async Task<(int Code, string[] Errors, string[] Output)> RunMatchAsync(params string[] args)
    {
        // No display is passed on, and each run gets a data folder of its own, so two programs
        // side by side do not share saved data.
        var start = DesktopProcess.StartInfo(null, Path.Combine(Path.GetTempPath(), $"mb-match-{Guid.NewGuid():N}"), args);

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a program that filled an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A guard against a hung match, not a speed check: a match is a whole song long.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(400));
        await process.WaitForExitAsync(guard.Token);
        // Blank lines are dropped, so errors[^1] is the last line with text and silence gives an
        // empty array.
        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (process.ExitCode, Lines(await errors), Lines(await output));
    }

    internal static JObject ResultLine(string[] output)
    {
        // Fails on no line as well as on two.
        var line = Assert.Single(output);
        var result = JObject.Parse(line);
        Assert.Contains((string?)result["result"], new[] { "Victory", "Defeat", "Draw" });
        return result;
    }

    [Fact]
    public async Task One_headless_match_alone_plays_the_bot_and_prints_one_result_line()
    {
        var (code, errors, output) = await RunMatchAsync("--headless", "--match", "difficulty_easy", "--motion", "auto");

        // The end of the log becomes the failure message, which a bare comparison of exit codes
        // would not show.
        Assert.True(code == 0, string.Join("\n", errors.TakeLast(20)));
        var result = ResultLine(output);
        Assert.True((int)result["score"]! > 0);
        Assert.True((int)result["points"]! > 0);
        Assert.Contains(errors, e => e.Contains("RelayBotPlayState", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Two_headless_matches_against_one_backend_meet_and_print_mirrored_lines()
    {
        await using var backend = await BackendHost.StartAsync(0, new BackendOptions());
        var router = backend.RouterAddress;
        // Both programs are started before either is awaited; awaiting the first here would keep
        // the two from ever overlapping.
        var first = RunMatchAsync("--headless", "--match", "difficulty_easy", "--motion", "auto", "--router", router);
        var second = RunMatchAsync("--headless", "--match", "difficulty_easy", "--motion", "auto:late", "--router", router);
        var (a, b) = (await first, await second);

        Assert.True(a.Code == 0, string.Join("\n", a.Errors.TakeLast(20)));
        Assert.True(b.Code == 0, string.Join("\n", b.Errors.TakeLast(20)));
        var (one, two) = (ResultLine(a.Output), ResultLine(b.Output));
        // Each side's score is the other's opponentScore: if one prints 900 against 700, two must
        // print 700 against 900.
        Assert.Equal((int)one["score"]!, (int)two["opponentScore"]!);
        Assert.Equal((int)two["score"]!, (int)one["opponentScore"]!);
        // Two victories, or a draw on one side only, do not count as mirrored.
        var mirrored = ((string)one["result"]!, (string)two["result"]!) is ("Victory", "Defeat") or ("Defeat", "Victory") or ("Draw", "Draw");
        Assert.True(mirrored, $"{one} against {two}");
        // Whichever leaves first, a match that ended normally is no error on the other side.
        Assert.DoesNotContain(a.Errors.Concat(b.Errors), l => l.StartsWith("ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_headless_match_at_an_unknown_difficulty_exits_1_with_a_clear_last_line()
    {
        var (code, errors, output) = await RunMatchAsync("--headless", "--match", "difficulty_none", "--motion", "auto");

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.StartsWith("[Desktop] No match at 'difficulty_none': the pre-battle window offers difficulty_easy", errors[^1], StringComparison.Ordinal);
    }
}
