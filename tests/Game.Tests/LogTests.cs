/*
 * Checks the path of a log line from Log.Write to its listeners, and what the two sinks make of a
 * line they are handed. The listener test goes through the static Log and catches the line with a
 * LogRecorder; the sink tests build a ConsoleLogSink or FileLogSink directly and skip Log. Console
 * output is caught in string writers, file output in a temporary folder that is read back.
 */
using Platform.Logging;

namespace Tests;

public class LogTests
{
    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void Lines_reach_the_listeners_with_their_level(LogLevel level)
    {
        // The recorder must be made on the thread that logs, because it drops lines from other
        // threads.
        using var log = new LogRecorder();

        Log.Write(level, "[Test] Unable to do it.");

        Assert.Equal([(level, "[Test] Unable to do it.")], log.Entries);
    }

    /// <summary>
    /// An Info line goes to the output writer bare, while warnings and errors go to the error
    /// writer behind their level word. With errorStreamOnly set, Info moves to the error writer
    /// too, still without a prefix. Only known tags are stripped, so "&lt;unknown&gt;" and a lone
    /// "&lt;" survive.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, false, "[LogRequestBuilder] <color=green>REQUEST</color> api: a", "[LogRequestBuilder] REQUEST api: a", "")]
    [InlineData(LogLevel.Warning, false, "<b>bold</b> <sprite=1>x", "", "WARNING bold x")]
    [InlineData(LogLevel.Error, false, "a < b and <unknown> stay", "", "ERROR a < b and <unknown> stay")]
    [InlineData(LogLevel.Info, true, "<size=40>big</size>\nnext", "", "big\nnext")]
    public void The_console_prints_lines_with_their_rich_text_tags_stripped(LogLevel level, bool errorStreamOnly, string line, string output, string error)
    {
        // The "|" line ending differs from the "\n" inside one of the test lines, so the two
        // cannot be confused.
        using var outWriter = new StringWriter { NewLine = "|" };
        using var errorWriter = new StringWriter { NewLine = "|" };
        var sink = new ConsoleLogSink(errorStreamOnly, outWriter, errorWriter);

        sink.Write(level, line);

        Assert.Equal(output.Length == 0 ? "" : output + "|", outWriter.ToString());
        Assert.Equal(error.Length == 0 ? "" : error + "|", errorWriter.ToString());
    }

    [Fact]
    public void The_log_file_keeps_the_line_as_written()
    {
        using var folder = new TempFolder();
        // The inner block closes the file before it is read back.
        using (var file = new FileLogSink(folder.Path))
            file.Write(LogLevel.Info, "<color=green>REQUEST</color>");

        Assert.EndsWith("<color=green>REQUEST</color>", File.ReadAllText(Path.Combine(folder.Path, FileLogSink.FileName)).TrimEnd());
    }

    [Fact]
    public void The_log_folder_keeps_the_last_five_runs_newest_first()
    {
        using var folder = new TempFolder();
        for (var run = 1; run <= 7; run++)
        {
            // Disposed at the end of each pass, so a run's file is closed before the next sink
            // opens the folder.
            using var file = new FileLogSink(folder.Path);
            file.Write(LogLevel.Info, $"run {run}");
        }

        // Seven runs with five kept leaves 7 down to 3, where runsAgo 0 is the newest. Cutting at
        // the last "run " drops whatever the sink puts before the message.
        var kept = Enumerable.Range(0, FileLogSink.RunsKept)
            .Select(runsAgo => File.ReadAllText(FileLogSink.PathOf(folder.Path, runsAgo)).TrimEnd())
            .Select(text => text[text.LastIndexOf("run ", StringComparison.Ordinal)..])
            .ToArray();
        Assert.Equal(["run 7", "run 6", "run 5", "run 4", "run 3"], kept);
        Assert.Equal(FileLogSink.RunsKept, Directory.GetFiles(folder.Path, "game*.log").Length);
    }
}
