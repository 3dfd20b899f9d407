using System.Diagnostics;
using System.Text;

namespace Tests.Integration.Desktop;

/// <summary>The built desktop program in a process of its own, on a given display, with its output collected.</summary>
internal sealed class DesktopProcess : IDisposable
{
    private readonly StringBuilder _output = new();

    private DesktopProcess(Process process)
    {
        Process = process;
    }

    public Process Process { get; }

    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    /// <summary>
    /// How the built program is started: with these options, its data in <paramref name="dataDir"/>, its output
    /// redirected, and on <paramref name="display"/> only (null: none, so it runs as on a machine without one).
    /// </summary>
    public static ProcessStartInfo StartInfo(string? display, string dataDir, IEnumerable<string> args) =>
        StartInfo(AppContext.BaseDirectory, display, dataDir, args);

    /// <summary>As above, with the program (and its content) taken from <paramref name="programFolder"/>.</summary>
    public static ProcessStartInfo StartInfo(string programFolder, string? display, string dataDir, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = programFolder,
        };
        start.ArgumentList.Add(Path.Combine(programFolder, "Desktop.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        return start;
    }

    public static DesktopProcess Start(string? display, string dataDir, params string[] args) =>
        Start(StartInfo(display, dataDir, args));

    public static DesktopProcess Start(ProcessStartInfo info)
    {
        var process = new DesktopProcess(Process.Start(info)!);
        process.Process.OutputDataReceived += (_, e) => process.Append(e.Data);
        process.Process.ErrorDataReceived += (_, e) => process.Append(e.Data);
        process.Process.BeginOutputReadLine();
        process.Process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Waits for the exit; a guard against a hung program, not a speed check.</summary>
    public async Task<int> ExitCodeAsync(TimeSpan guard)
    {
        using var cancel = new CancellationTokenSource(guard);
        try
        {
            await Process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            Process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program was still running after {guard.TotalSeconds} s; its output:\n{Tail()}");
        }
        // The last lines of output come after the exit.
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public string Tail(int lines = 15) => string.Join('\n', Output.Split('\n').TakeLast(lines));

    public void Dispose()
    {
        if (!Process.HasExited)
            Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }

    private void Append(string? line)
    {
        if (line == null)
            return;
        lock (_output)
            _output.Append(line).Append('\n');
    }
}
