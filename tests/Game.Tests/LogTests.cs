using Platform.Logging;

namespace Tests;

public class LogTests
{
    private sealed class ListSink : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(LogLevel level, string line) => Lines.Add($"{level}:{line}");
    }

    [Fact]
    public void Lines_reach_every_sink_with_their_level()
    {
        var sink = new ListSink();
        Log.SetSinks(sink);
        try
        {
            Log.Error("[Test] Unable to do it.");
            Assert.Contains("Error:[Test] Unable to do it.", sink.Lines);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }
}
