/*
 * Runs a backend inside this process with its clock held at one moment of the event, and drives it
 * over real HTTP. StartAsync opens the host, JoinAsync turns a new device into a token, and
 * PostAsync carries each API call, so one failed reply ends the run with an exception. RunAsync
 * fills the store, times board reads alone, then times a mixed load beside a health probe, and
 * finally removes its folder and schema. BackendBoardBench reuses the same helpers to measure one
 * board read under BenchmarkDotNet.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;

namespace Bench;

/// <summary>A shared backend under load, on a SQLite file or a PostgreSQL server: players signed in during the running event.</summary>
public static class BackendLoad
{
    /// <summary>
    /// The fake clock given to the backend stands still unless advanced, so the event cannot run
    /// out however long the load lasts.
    /// </summary>
    public static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public static async Task<BackendHost> StartAsync(string folder, string? store = null) =>
        await BackendHost.StartAsync(0, new BackendOptions
        {
            DataFolder = folder,
            Store = store,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            Time = new FakeTimeProvider(DuringEvent),
        });

    /// <summary>Signs a new device in and takes part in the running event; returns its access token.</summary>
    public static async Task<string> JoinAsync(HttpClient http, BackendHost host)
    {
        // A fresh GUID makes each call a different device; the login itself goes without a token
        // because it is what yields one.
        var login = await PostAsync(http, host, "login", new JObject { ["context_id"] = Guid.NewGuid().ToString("N"), ["context_type"] = "device" }, null);
        var token = (string)login["access_token"]!;
        await PostAsync(http, host, "get_user_model", new JObject(), token);
        return token;
    }

    public static async Task<JObject> PostAsync(HttpClient http, BackendHost host, string name, JObject body, string? token)
    {
        // Request and reply are disposed on each call, which matters when thousands of them share
        // one client.
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{host.ApiAddress}/{name}")
        {
            Content = new StringContent(body.ToString(Newtonsoft.Json.Formatting.None), Encoding.UTF8, "application/json"),
        };
        if (token != null)
            request.Headers.Add("Authorization", "Bearer " + token);
        using var reply = await http.SendAsync(request);
        // The body is read before the status is checked, so that the exception can carry the
        // backend's own words.
        var text = await reply.Content.ReadAsStringAsync();
        if (!reply.IsSuccessStatusCode)
            throw new InvalidOperationException($"{name}: {(int)reply.StatusCode} {text}");
        return JObject.Parse(text);
    }

    public static async Task FillAsync(HttpClient http, BackendHost host, int profiles)
    {
        var next = 0;
        // Sixteen workers share one counter, and Increment returns the new value. With 10 profiles
        // the values 1 to 10 each sign one player in, and every worker stops at its first value
        // above 10. Zero profiles signs nobody in.
        await Task.WhenAll(Enumerable.Range(0, 16).Select(async _ =>
        {
            while (Interlocked.Increment(ref next) <= profiles)
                await JoinAsync(http, host);
        }));
    }

    /// <summary>
    /// <c>--backend-load [--store CONNECTION]</c>: 200 clients at once, each a loop of the requests a playing client
    /// sends, while a probe asks <c>/health</c>; prints the median and 99th percentile of both. With a PostgreSQL
    /// server the run keeps its profiles in a schema of its own there, dropped afterwards.
    /// </summary>
    public static async Task<int> RunAsync(string? server = null, int clients = 200, int rounds = 20, int profiles = 10_000)
    {
        var folder = Path.Combine(Path.GetTempPath(), "backend-load-" + Guid.NewGuid().ToString("N"));
        // The name is put straight into SQL, since an identifier cannot be a parameter. Its
        // letters, digits and underscores need no quoting, and its 45 characters stay within
        // PostgreSQL's limit of 63.
        var schema = "backend_load_" + Guid.NewGuid().ToString("N");
        string? store = null;
        if (server != null)
        {
            var builder = PostgresDialect.ConnectionOf(server);
            Run(builder.ConnectionString, $"CREATE SCHEMA {schema}");
            // Unqualified table names now resolve in the new schema, so dropping that schema at
            // the end takes the tables with it.
            builder.SearchPath = schema;
            store = builder.ConnectionString;
            Console.WriteLine($"On PostgreSQL at {builder.Host}:{builder.Port}/{builder.Database}");
        }
        try
        {
            // Declared inside the try, so the client and then the host are disposed before the
            // finally block deletes the data they use.
            await using var host = await StartAsync(folder, store);
            // Each client has one request in flight, so the limit leaves room for the default 200
            // and the probe. A smaller one would add time spent queueing for a connection to the
            // samples.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 });
            var fill = Stopwatch.StartNew();
            await FillAsync(http, host, profiles);
            Console.WriteLine($"{profiles} profiles in the running event after {fill.Elapsed.TotalSeconds:0.0} s");

            var board = new List<double>();
            // Each of the 20 samples uses a player who has just joined, and the watch starts after
            // the join, so only the board read is timed.
            for (var i = 0; i < 20; i++)
            {
                var token = await JoinAsync(http, host);
                var watch = Stopwatch.StartNew();
                await PostAsync(http, host, "event_get_board", new JObject(), token);
                board.Add(watch.Elapsed.TotalMilliseconds);
            }
            Report($"event_get_board at {profiles} profiles", board);

            var mixed = new List<(string Name, double Milliseconds)>();
            var health = new List<double>();
            using var stop = new CancellationTokenSource();
            // The delay is not given the stop token, so the probe ends through its loop condition
            // and awaiting it raises no cancellation exception.
            var probe = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var watch = Stopwatch.StartNew();
                    using (await http.GetAsync(host.BaseAddress + "/health")) { }
                    lock (health)
                        health.Add(watch.Elapsed.TotalMilliseconds);
                    await Task.Delay(10);
                }
            });
            string[] requests = ["get_user_model", "get_time", "event_get_board", "set_user_model", "level_start", "get_name"];
            // With the defaults each client sends 20 rounds of 6 timed requests, 24,000 samples in
            // all. Joins are not timed, but they load the backend while other clients are already
            // being measured.
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
            {
                var token = await JoinAsync(http, host);
                for (var round = 0; round < rounds; round++)
                {
                    foreach (var name in requests)
                    {
                        // The patch is the player's current model, fetched first. That extra read
                        // adds load but finishes before the watch starts, so it is in no sample.
                        var body = name switch
                        {
                            "set_user_model" => new JObject { ["patch"] = await PostAsync(http, host, "get_user_model", new JObject(), token) },
                            "level_start" => new JObject { ["level_id"] = "level_tutorial_1" },
                            _ => new JObject(),
                        };
                        var watch = Stopwatch.StartNew();
                        await PostAsync(http, host, name, body, token);
                        // The clients' continuations run on several pool threads, and List does
                        // not allow concurrent adds.
                        lock (mixed)
                            mixed.Add((name, watch.Elapsed.TotalMilliseconds));
                    }
                }
            }));
            // The probe must have ended before its list is reported, or it could add a sample
            // during the sort; awaiting it also surfaces any failure it had.
            await stop.CancelAsync();
            await probe;
            Report($"{clients} clients, mixed requests", mixed.Select(m => m.Milliseconds).ToList());
            foreach (var group in mixed.GroupBy(m => m.Name))
                Report($"  of them {group.Key}", group.Select(m => m.Milliseconds).ToList());
            Report("/health meanwhile", health);
            return 0;
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after the host is gone, and on
            // Windows an open file cannot be deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
            // Uses the connection string without the search path, as the creation did; CASCADE is
            // needed because the schema is no longer empty.
            if (server != null)
                Run(PostgresDialect.ConnectionOf(server).ConnectionString, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    private static void Run(string server, string sql)
    {
        using var connection = new Npgsql.NpgsqlConnection(server);
        connection.Open();
        using var command = new Npgsql.NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    private static void Report(string what, List<double> milliseconds)
    {
        var sorted = milliseconds.Order().ToList();
        // Takes the sample at the share's rank and clamps it to the last one. With 20 samples p50
        // is index 10 and p99 is index 19, the slowest. The list must hold at least one sample.
        double At(double share) => sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: n={sorted.Count} p50={At(0.5):0.00} ms p99={At(0.99):0.00} ms"));
    }
}

/// <summary>One board read of the running event at 10,000 profiles in it.</summary>
public class BackendBoardBench
{
    private string _folder = "";
    private BackendHost _host = null!;
    private HttpClient _http = null!;
    private string _token = "";

    [GlobalSetup]
    public async Task SetUpAsync()
    {
        _folder = Path.Combine(Path.GetTempPath(), "backend-board-" + Guid.NewGuid().ToString("N"));
        _host = await BackendLoad.StartAsync(_folder);
        _http = new HttpClient();
        await BackendLoad.FillAsync(_http, _host, 10_000);
        // The reader joins after the fill, as one more profile, and its token serves every
        // measured read.
        _token = await BackendLoad.JoinAsync(_http, _host);
    }

    /// <summary>
    /// Returning the task lets BenchmarkDotNet await it, so the measurement covers the whole round
    /// trip and the parsing.
    /// </summary>
    [Benchmark]
    public Task<JObject> BoardAt10000Profiles() => BackendLoad.PostAsync(_http, _host, "event_get_board", new JObject(), _token);

    [GlobalCleanup]
    public async Task CleanUpAsync()
    {
        // The order matters: client, host, pooled connections, and only then the folder that holds
        // the database.
        _http.Dispose();
        await _host.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
