using BenchmarkDotNet.Attributes;
using LocalBackend;
using Platform.Http;
using Platform.Loop;
using Platform.Logging;
using R3;
using UserContent;
using UserServices;
using UserServices.Network;

namespace Bench;

/// <summary>Loads and parses every content collection from the local content server over loopback, as the boot does.</summary>
[MemoryDiagnoser]
public class ContentLoadBenchmark
{
    /// <summary>Runs posted work at once, one item at a time, as the main thread would: the benchmark has no frame loop.</summary>
    private sealed class InlineQueue : IMainThreadQueue
    {
        private readonly object _gate = new();

        public void Post(Action work)
        {
            lock (_gate)
                work();
        }
    }

    private sealed class NoSink : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
        }
    }

    private BackendHost _host = null!;
    private HttpTransport _http = null!;
    private INetworkRequestBuilder _plain = null!;
    private INetworkRequestBuilder _logged = null!;

    [GlobalSetup]
    public async Task Setup()
    {
        Log.SetSinks(new NoSink());
        _host = await BackendHost.StartAsync(0);
        _http = new HttpTransport();
        _plain = new EngineNetworkRequestBuilder(_http, new InlineQueue());
        _logged = new LogRequestBuilder(_plain);
        await LoadAsync(_plain);
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _http.Dispose();
        await _host.DisposeAsync();
    }

    // Signatures stay free of game types: the generated runner sees only this assembly.
    [Benchmark(Baseline = true)]
    public async Task<int> LoadAllContent() => (await LoadAsync(_plain)).Levels!.Count;

    /// <summary>The same with the request log on, as the game runs it (the lines go nowhere here).</summary>
    [Benchmark]
    public async Task<int> LoadAllContentLogged() => (await LoadAsync(_logged)).Levels!.Count;

    private Task<ContentStorage> LoadAsync(INetworkRequestBuilder builder)
    {
        var done = new TaskCompletionSource<ContentStorage>(TaskCreationOptions.RunContinuationsAsynchronously);
        new DirectusContentService(_host.ContentAddress, builder).LoadContent().Subscribe(
            done.SetResult,
            r =>
            {
                if (r.IsFailure)
                    done.TrySetException(r.Exception);
            });
        return done.Task;
    }
}
