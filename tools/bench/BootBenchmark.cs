/*
 * Measures a complete game start, from an empty device to a usable lobby, against a backend in the
 * same process. Setup starts the backend and HTTP transport once, so their start-up is not in the
 * figures. Each run then builds its own loop, audio and preferences, and steps frames by hand
 * until the lobby is ready.
 */
using BenchmarkDotNet.Attributes;
using Core;
using LocalBackend;
using Platform.Audio;
using Platform.Http;
using Platform.Logging;
using Platform.Loop;
using Platform.Sensors;
using Platform.Storage;
using Platform.UI;
using UI.Windows;

namespace Bench;

/// <summary>A cold boot to the lobby: a new device (so a new account) on a headless loop, the local backend in-process.</summary>
[MemoryDiagnoser]
public class BootBenchmark
{
    /// <summary>
    /// Drops every line, so that writing logs does not count as boot time.
    /// </summary>
    private sealed class NoSink : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
        }
    }

    /// <summary>
    /// Keeps settings in memory only. Each boot creates a new one, so it finds no saved login and
    /// goes the way of a first start.
    /// </summary>
    private sealed class MemoryPreferences : IPreferences
    {
        private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

        public bool HasKey(string key) => _values.ContainsKey(key);

        /// <summary>
        /// A value stored under another type counts as missing: after SetInt, GetString on the same
        /// key returns the default.
        /// </summary>
        public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

        public void SetString(string key, string value) => _values[key] = value;

        public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

        public void SetInt(string key, int value) => _values[key] = value;

        public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

        public void SetFloat(string key, float value) => _values[key] = value;

        public void DeleteKey(string key) => _values.Remove(key);

        public void Save()
        {
        }
    }

    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    private BackendHost _backend = null!;
    private HttpTransport _http = null!;

    [GlobalSetup]
    public async Task Setup()
    {
        Log.SetSinks(new NoSink());
        _backend = await BackendHost.StartAsync(0, new BackendOptions());
        _http = new HttpTransport();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _http.Dispose();
        await _backend.DisposeAsync();
    }

    /// <summary>Frames of loop time stepped until the lobby window is up and the loading screen gone.</summary>
    [Benchmark]
    public async Task<int> BootToLobby()
    {
        var host = new HeadlessHost();
        using var audio = AudioSystem.CreateSilent(SoundCatalog.Load(ContentRoot), host.Loop.Time);
        var start = GameStart.Run(host.Loop, new GameStartOptions
        {
            RouterAddress = _backend.RouterAddress,
            Preferences = new MemoryPreferences(),
            Http = _http,
            Audio = audio,
            Sensors = new MotionSensors(new IdleMotionSource(SensorNoise.Typical)),
            Painter = new HeadlessUiPainter(),
            Quit = () => { },
            ContentRoot = ContentRoot,
            ApplicationVersion = "1.0.0",
        });
        var frames = 0;
        // The limit is real time, not loop time, because replies from the backend arrive at their
        // own pace however many frames are stepped.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // Both conditions are needed, since the lobby can be ready while the loading screen still
        // covers it. Early on GameMachine may be null, which simply fails the pattern and keeps
        // the loop going.
        while (!(start.Root.GameMachine?.CurrentState is Core.StateManagement.LobbyState { IsLobbyReady: true } && !start.Windows.LoadingWindow.View.Active))
        {
            // An error window would otherwise hold the loop until the deadline; its text goes into
            // the exception.
            if (start.Windows.ErrorWindow.IsShown || DateTime.UtcNow > deadline)
                throw new InvalidOperationException("The boot did not reach the lobby: " + start.Windows.ErrorWindow.ErrorText);
            host.Loop.RunFrame(1f / 60);
            frames++;
            // With nothing queued the boot may be waiting for a reply, so the thread is given up
            // to let pending network work continue.
            if (host.Loop.Queue.PendingCount == 0)
                await Task.Yield();
        }
        // Tears the started game down before the audio it uses is disposed on return.
        start.Root.SceneObject.Destroy();
        return frames;
    }
}
