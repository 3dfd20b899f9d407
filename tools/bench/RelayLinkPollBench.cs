using BenchmarkDotNet.Attributes;
using Platform.Loop;
using Platform.Relay;
using R3;
using UserServices.Relay;

namespace Bench;

/// <summary>One idle frame of each link end: a connected peer that sends nothing.</summary>
[MemoryDiagnoser]
public class RelayLinkPollBench
{
    private FakeFrameProvider _hostFrames = null!;
    private FakeFrameProvider _clientFrames = null!;
    private CompositeDisposable _link = null!;

    [GlobalSetup]
    public void GlobalSetup() => LinkEnds();

    [GlobalCleanup]
    public void GlobalCleanup() => _link.Dispose();

    /// <summary>One frame of the host end with a connected, quiet client.</summary>
    [Benchmark]
    public void IdleHostPoll() => _hostFrames.Advance();

    /// <summary>One frame of the client end connected to a quiet host.</summary>
    [Benchmark]
    public void IdleClientPoll() => _clientFrames.Advance();

    // A host and a client end connected through the in-memory relay, each on its own frames.
    private void LinkEnds()
    {
        var queue = new Queue();
        var relay = new InMemoryRelay(queue, TimeProvider.System);
        _hostFrames = new FakeFrameProvider();
        _clientFrames = new FakeFrameProvider();
        var host = new RelayHost(relay.CreateServiceClient("host"), relay, _hostFrames);
        var client = new RelayClient(relay.CreateServiceClient("client"), relay, _clientFrames);
        _link = [host.Init(), client.Init()];
        string? code = null;
        var connected = false;
        host.GetRelayCode().Subscribe(c => code = c);
        Step(queue, () => code != null);
        client.ApplyJoinCode(code!).Subscribe(_ => connected = true);
        Step(queue, () => connected && host.FirstConnectionId != null);
    }

    private void Step(Queue queue, Func<bool> done)
    {
        for (var i = 0; i < 1000 && !done(); i++)
        {
            queue.Pump();
            _hostFrames.Advance();
            _clientFrames.Advance();
        }
        if (!done())
            throw new InvalidOperationException("The bench's relay link did not connect.");
    }

    private sealed class Queue : IMainThreadQueue
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _work = new();

        public void Post(Action work) => _work.Enqueue(work);

        public void Pump()
        {
            var count = _work.Count;
            for (var i = 0; i < count && _work.TryDequeue(out var work); i++)
                work();
        }
    }
}
