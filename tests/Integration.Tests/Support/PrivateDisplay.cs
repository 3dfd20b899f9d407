using System.Diagnostics;

namespace Tests.Integration;

/// <summary>An Xvfb server of the test's own, on a display number it picks itself; null when Xvfb is not installed.</summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name { get; }

    public static async Task<PrivateDisplay?> StartAsync()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The server's own default: it starts over whenever its last client leaves, the case the window start must survive.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var number = await server.StandardOutput.ReadLineAsync(guard.Token);
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException("Xvfb started but named no display.");
        return new PrivateDisplay(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        if (!_server.HasExited)
            _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
