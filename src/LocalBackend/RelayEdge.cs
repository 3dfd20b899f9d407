using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib.Layers;

namespace LocalBackend;

/// <summary>The relay's UDP edge: drops a share of datagrams both ways and silences chosen endpoints completely.</summary>
/// <remarks>
/// Runs on LiteNetLib's network threads. A dropped incoming datagram is emptied, which LiteNetLib ignores; a dropped
/// outgoing one is sent to a sink socket that reads and discards, so the peer never sees it.
/// </remarks>
public sealed class RelayEdge : PacketLayerBase, IDisposable
{
    private readonly ConcurrentDictionary<IPEndPoint, byte> _silenced = new();
    private readonly Random _random;
    private readonly object _randomGate = new();
    private readonly Socket _sink;
    private readonly IPEndPoint _sinkEndPoint;
    private readonly CancellationTokenSource _stop = new();
    private double _loss;

    public RelayEdge(double loss, int? seed)
        : base(0)
    {
        Loss = loss;
        _random = seed == null ? new Random() : new Random(seed.Value);
        _sink = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _sink.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _sinkEndPoint = (IPEndPoint)_sink.LocalEndPoint!;
        _ = DiscardAsync();
    }

    /// <summary>The share of datagrams dropped, 0 to 1.</summary>
    public double Loss
    {
        get => Volatile.Read(ref _loss);
        set => Volatile.Write(ref _loss, Math.Clamp(double.IsFinite(value) ? value : 0, 0, 1));
    }

    /// <summary>Datagrams dropped so far, both ways.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    private long _dropped;

    public void Silence(IPEndPoint endPoint) => _silenced[new IPEndPoint(endPoint.Address, endPoint.Port)] = 0;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (ShouldDrop(endPoint))
            length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (ShouldDrop(endPoint))
            endPoint = _sinkEndPoint;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _sink.Dispose();
    }

    private bool ShouldDrop(IPEndPoint endPoint)
    {
        var drop = IsSilenced(endPoint) || Roll();
        if (drop)
            Interlocked.Increment(ref _dropped);
        return drop;
    }

    // A peer is an endpoint with its own equality: compare by address and port.
    private bool IsSilenced(IPEndPoint endPoint) =>
        !_silenced.IsEmpty && _silenced.ContainsKey(new IPEndPoint(endPoint.Address, endPoint.Port));

    private bool Roll()
    {
        var loss = Loss;
        if (loss <= 0)
            return false;
        lock (_randomGate)
            return _random.NextDouble() < loss;
    }

    private async Task DiscardAsync()
    {
        var buffer = new byte[2048];
        try
        {
            while (!_stop.IsCancellationRequested)
                await _sink.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }
}
