using System.Globalization;
using LocalBackend;

var port = 0;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--port" && i + 1 < args.Length)
        port = int.Parse(args[++i], CultureInfo.InvariantCulture);
}

await using var host = await BackendHost.StartAsync(port);
Console.WriteLine($"[LocalBackend] Listening on {host.BaseAddress}");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
await stop.Task;
