using System.Globalization;
using System.Runtime.InteropServices;

namespace LocalBackend;

/// <summary>Runs the local backend alone: <c>dotnet run --project src/LocalBackend -- --port N</c>.</summary>
public static class Program
{
    /// <summary>The store's address, as --store takes it, from the environment.</summary>
    public const string StoreVariable = "MOTION_BATTLE_STORE";

    private static bool NeedsValue(string option) => option is "--port" or "--data-dir" or "--content-dir" or "--relay-loss" or "--store";

    public static async Task<int> Main(string[] args)
    {
        var port = 0;
        // The store's address may carry a password: the environment keeps it off the process list.
        var options = new BackendOptions
        {
            DataFolder = Path.Combine(AppContext.BaseDirectory, ".data"),
            Store = Environment.GetEnvironmentVariable(StoreVariable) is { Length: > 0 } store ? store : null,
        };
        for (var i = 0; i < args.Length; i++)
        {
            if (NeedsValue(args[i]) && i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"[LocalBackend] Option '{args[i]}' needs a value.");
                return 2;
            }
            string Next() => args[++i];
            switch (args[i])
            {
                case "--port":
                    var portText = Next();
                    if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        Console.Error.WriteLine($"[LocalBackend] --port takes a port number from 0 to 65535, not '{portText}'.");
                        return 2;
                    }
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
                case "--store":
                    var chosen = Next();
                    if (chosen == "sqlite")
                    {
                        options = options with { Store = null };
                        break;
                    }
                    if (!PostgresDialect.Names(chosen))
                    {
                        Console.Error.WriteLine("[LocalBackend] --store takes sqlite, a postgres://USER:PASSWORD@HOST:PORT/DATABASE address or an Npgsql connection string.");
                        return 2;
                    }
                    options = options with { Store = chosen };
                    break;
                case "--no-stand-in-sign-in":
                    options = options with { StandInSignIn = false };
                    break;
                default:
                    Console.Error.WriteLine($"[LocalBackend] Unknown option '{args[i]}'.");
                    return 2;
            }
        }

        // A mistyped folder would start a backend that serves no game or starts over with no players: said at once.
        if (!Directory.Exists(Path.Combine(options.ContentFolder, "collections")))
        {
            Console.Error.WriteLine($"[LocalBackend] The content folder '{options.ContentFolder}' holds no collections folder.");
            return 2;
        }
        if (options.DataFolder != null && File.Exists(options.DataFolder))
        {
            Console.Error.WriteLine($"[LocalBackend] Unable to start: the data folder '{options.DataFolder}' is a file.");
            return 1;
        }

        BackendHost host;
        try
        {
            host = await BackendHost.StartAsync(port, options);
        }
        catch (Exception e) when (e is ProfileStoreDamagedException or StoreUnavailableException)
        {
            Console.Error.WriteLine($"[LocalBackend] {e.Message}");
            return 1;
        }
        catch (ArgumentException e)
        {
            // An address of the store that cannot be read; its text never repeats the password.
            Console.Error.WriteLine($"[LocalBackend] {e.Message}");
            return 2;
        }
        catch (IOException e)
        {
            // A port another program holds, or a data folder that cannot be written.
            Console.Error.WriteLine($"[LocalBackend] Unable to start: {e.Message}");
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"[LocalBackend] Unable to start: {e.Message}");
            return 1;
        }
        await using var _ = host;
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
