namespace Platform.Logging;

/// <summary>Start-up wiring of the log: the file in the data folder always, the engine console while switched on.</summary>
public static class LogSetup
{
    public static FileLogSink Configure(string dataFolder)
    {
        var file = new FileLogSink(dataFolder);
        Log.SetSinks(file, new EngineConsoleSink(new ConsoleLogSink()));
        return file;
    }
}
