using Platform.Logging;
using Platform.Rendering;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        var errors = 0;
        Log.LineWritten += (level, _) =>
        {
            if (level == LogLevel.Error)
                Interlocked.Increment(ref errors);
        };

        using var window = new RaylibWindow(1280, 720, "Motion Battle");
        var time = 0f;
        var shotTaken = false;
        while (!window.CloseRequested)
        {
            time += window.FrameTime;
            window.DrawStartFrame("Motion Battle", time);
            if (options.SmokePath != null && time > 3f)
            {
                if (shotTaken)
                    break;
                window.TakeScreenshot(Path.GetFullPath(options.SmokePath));
                shotTaken = true;
            }
        }
        return errors == 0 ? 0 : 1;
    }
}
