/*
 * Plays the far side of an HTTP call over a bare TCP socket, so a test chooses the exact reply.
 * The constructor starts listening and launches the accept loop, which hands each connection to
 * its own serving task. That task reads one whole request, signals RequestSeen, then writes the
 * fixed reply and closes, or leaves the connection open when there is no reply. Dispose ends the
 * loop and the connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tests.Integration;

/// <summary>A loopback server that answers every request with one fixed reply, or never answers.</summary>
public sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Address can read it because the constructor has
    /// already started the listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string? _reply;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = [];
    /// <summary>
    /// Continuations run asynchronously, so a waiting test does not run inside the serving task
    /// before the reply is written.
    /// </summary>
    private readonly TaskCompletionSource _requestSeen = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private RawHttpServer(string? reply)
    {
        _reply = reply;
        _listener.Start();
        _ = AcceptAsync();
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Completes once a whole request has arrived.</summary>
    public Task RequestSeen => _requestSeen.Task;

    /// <summary>
    /// The length counts UTF-8 bytes, not characters, to match how the reply is encoded when sent:
    /// "é" counts as 2.
    /// </summary>
    public static RawHttpServer Answering(int status, string reason, string body) => new(
        $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}");

    public static RawHttpServer Silent() => new(null);

    public static RawHttpServer Redirecting(string location) => new(
        $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    /// <summary>A loopback port where nothing listens.</summary>
    public static string RefusingAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_clients)
                    _clients.Add(client);
                // Not awaited, so an unfinished connection does not hold up the next one.
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[8192];
            var received = new StringBuilder();
            int headerEnd;
            while ((headerEnd = received.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)) < 0)
            {
                var read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0)
                    return;
                received.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            var headers = received.ToString()[..headerEnd];
            var lengthLine = headers.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            var length = lengthLine == null ? 0 : int.Parse(lengthLine.Split(':')[1].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            // ASCII decoding gives one character per byte, so character counts match
            // Content-Length. With headerEnd 100, the 4-character separator and length 20, reading
            // goes on until 124 characters have arrived.
            while (received.Length - headerEnd - 4 < length)
            {
                var read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0)
                    return;
                received.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            // Try, because a later request finds the task already completed.
            _requestSeen.TrySetResult();
            // The client stays open in _clients, so the caller keeps waiting until Dispose.
            if (_reply == null)
                return;
            await stream.WriteAsync(Encoding.UTF8.GetBytes(_reply), _stop.Token);
            await stream.FlushAsync(_stop.Token);
            client.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
            foreach (var client in _clients)
                client.Dispose();
    }
}
