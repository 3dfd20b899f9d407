using System.Globalization;
using System.Runtime.InteropServices;

namespace LocalBackend;

/// <summary>Runs the local backend alone: <c>dotnet run --project src/LocalBackend -- --port N</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var port = 0;
        var options = new BackendOptions { DataFolder = Path.Combine(AppContext.BaseDirectory, ".data") };
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"Option '{args[i]}' needs a value.");
            switch (args[i])
            {
                case "--port":
                    port = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--data-dir":
                    options = options with { DataFolder = Next() };
                    break;
                case "--in-memory":
                    options = options with { DataFolder = null };
                    break;
                case "--content-dir":
                    options = options with { ContentFolder = Next() };
                    break;
                case "--relay-loss":
                    var text = Next();
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var loss) || !(loss >= 0 && loss <= 1))
                    {
                        Console.Error.WriteLine($"[LocalBackend] --relay-loss takes a share from 0 to 1, not '{text}'.");
                        return 2;
                    }
                    options = options with { RelayLoss = loss };
                    break;
                case "--no-stand-in-sign-in":
                    options = options with { StandInSignIn = false };
                    break;
                default:
                    Console.Error.WriteLine($"[LocalBackend] Unknown option '{args[i]}'.");
                    return 2;
            }
        }

        await using var host = await BackendHost.StartAsync(port, options);
        Console.WriteLine($"[LocalBackend] Listening on {host.BaseAddress}");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        // A service manager (or a plain kill) asks with SIGTERM; stop cleanly so the database is closed.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.TrySetResult();
        });
        await stop.Task;
        return 0;
    }
}
