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
        using var log = new LogRecorder();

        Log.Write(level, "[Test] Unable to do it.");

        Assert.Equal([(level, "[Test] Unable to do it.")], log.Entries);
    }
}
