/*
 * Checks which runs of a repeating event the content library serves for a given moment, without
 * booting a game. Each test writes a single fourteen-day event to a temporary folder and passes
 * the time in as Unix milliseconds, so the results do not depend on the machine's clock. EventsAt
 * supplies the list of runs and EventRunAt the one in progress.
 */
using LocalBackend;
using Newtonsoft.Json.Linq;
using Tests.Data.Network;

namespace Tests.Integration;

/// <summary>The local backend's calendar: a shipped event comes round every run's length from its first run.</summary>
public class EventCalendarTests
{
    private static ContentLibrary Library(TempFolder folder)
    {
        var collections = Directory.CreateDirectory(Path.Combine(folder.Path, "collections"));
        File.WriteAllText(Path.Combine(collections.FullName, "Events.json"),
            """[{ "startTime": "2026-01-01T00:00:00Z", "finishTime": "2026-01-15T00:00:00Z", "scoreThreshold": 7 }]""");
        return new ContentLibrary(folder.Path);
    }

    /// <summary>
    /// The trailing Z in the inputs sets a zero offset, so the machine's time zone has no effect.
    /// </summary>
    private static long At(string time) => DateTimeOffset.Parse(time, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();

    /// <summary>
    /// A run includes its start and excludes its finish. For 1 June, 151 days after the first
    /// start, ten whole runs (140 days) have passed, so the running one starts on 21 May and the
    /// list ends with the next, on 4 June.
    /// </summary>
    [Theory]
    // Before the first run only the first two are served; at a run's finish the next one is running.
    [InlineData("2025-12-20T00:00:00Z", null, "2026-01-01T00:00:00Z,2026-01-15T00:00:00Z")]
    [InlineData("2026-01-01T00:00:00Z", "2026-01-01T00:00:00Z", "2026-01-01T00:00:00Z,2026-01-15T00:00:00Z")]
    [InlineData("2026-01-14T23:59:59Z", "2026-01-01T00:00:00Z", "2026-01-01T00:00:00Z,2026-01-15T00:00:00Z")]
    [InlineData("2026-01-15T00:00:00Z", "2026-01-15T00:00:00Z", "2026-01-01T00:00:00Z,2026-01-15T00:00:00Z,2026-01-29T00:00:00Z")]
    [InlineData("2026-06-01T12:00:00Z", "2026-05-21T00:00:00Z", "2026-01-01T00:00:00Z,2026-01-15T00:00:00Z,2026-01-29T00:00:00Z,2026-02-12T00:00:00Z,2026-02-26T00:00:00Z,2026-03-12T00:00:00Z,2026-03-26T00:00:00Z,2026-04-09T00:00:00Z,2026-04-23T00:00:00Z,2026-05-07T00:00:00Z,2026-05-21T00:00:00Z,2026-06-04T00:00:00Z")]
    public void The_past_runs_the_running_one_and_the_next_are_served_with_the_record_otherwise_unchanged(string now, string? running, string served)
    {
        using var folder = new TempFolder();
        var library = Library(folder);

        var runs = library.EventsAt(At(now));

        Assert.Equal(served.Split(','), runs.Select(r => (string)r["startTime"]!));
        // Dividing by a day's milliseconds as a double keeps fractions, so a run that is off by an
        // hour fails.
        Assert.All(runs.OfType<JObject>(), r => Assert.Equal(14, (At((string)r["finishTime"]!) - At((string)r["startTime"]!)) / 86_400_000.0));
        Assert.All(runs.OfType<JObject>(), r => Assert.Equal(7, (int)r["scoreThreshold"]!));
        Assert.Equal(running, (string?)library.EventRunAt(At(now))?["startTime"]);
    }

    [Fact]
    public void A_year_of_ended_runs_is_kept_and_older_ones_leave_the_calendar()
    {
        using var folder = new TempFolder();
        var library = Library(folder);

        var runs = library.EventsAt(At("2031-01-02T00:00:00Z"));

        // The two extra runs are the running one, from 26 December 2030, and the next, from 9
        // January 2031, which closes the list.
        Assert.Equal(ContentLibrary.PastRuns + 2, runs.Count);
        Assert.Equal("2031-01-09T00:00:00Z", (string?)runs[runs.Count - 1]["startTime"]);
    }
}
