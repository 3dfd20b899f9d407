using System.Reflection;
using System.Text;
using Platform.Http;
using Platform.Logging;
using Platform.Loop;
using Platform.Storage;
using R3;

namespace UserServices.Network;

/// <summary>The router configuration, the device identity and small transport helpers.</summary>
public static class NetworkTools
{
    /// <summary>The stored-preference key of the device identity.</summary>
    public const string DeviceIdKey = "DeviceIdKey";

    public static readonly TimeSpan GetRequestTimeout = TimeSpan.FromSeconds(10);

    private static readonly object DeviceIdGate = new();

    /// <summary>The platform's own device identifier, read on first use.</summary>
    public static string DeviceId { get; private set; } = "";

    /// <summary>Reads the platform identifier; replaced at start-up by the desktop program or a test.</summary>
    public static Func<string> PlatformDeviceIdReader { get; set; } = ReadMachineId;

    public static Dictionary<string, string> GetJsonHeaders() => new()
    {
        ["Content-Type"] = "application/json",
        ["Accept"] = "application/json",
    };

    /// <summary>Every non-empty text followed by a line break.</summary>
    public static string AggregateError(params string?[] parts)
    {
        var text = new StringBuilder();
        foreach (var part in parts)
        {
            if (!string.IsNullOrEmpty(part))
                text.Append(part).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The application's version string.</summary>
    public static string ApplicationVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(NetworkTools).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return informational?.Split('+')[0] ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
    }

    /// <summary>Posts <c>configuration_get</c> at once; the stream emits the three addresses, or fails with the error text.</summary>
    public static Observable<NetworkProtocol.ConfigurationGetResponse.Configuration> LoadConfiguration<TEnvironment>(
        TEnvironment environment, INetworkClient networkClient, string? version = null)
        where TEnvironment : struct, Enum
    {
        var request = new NetworkProtocol.ConfigurationGetRequest(
            environment.ToString().ToLowerInvariant(),
            version ?? ApplicationVersion());
        var result = new PendingResult<NetworkProtocol.ConfigurationGetResponse.Configuration>();
        networkClient.SendPostJson<NetworkProtocol.ConfigurationGetResponse>(request.GetApi(), GetJsonHeaders(), request)
            .Subscribe(
                reply =>
                {
                    if (reply.IsError)
                        result.Fail(new NetworkRequestException(reply.Error!));
                    else if (reply.Result?.configuration is not { } configuration)
                        result.Fail(new NetworkRequestException("Unable to read the configuration: the reply has no configuration"));
                    else
                        result.Succeed(configuration);
                },
                completion =>
                {
                    if (completion.IsFailure)
                        result.Fail(completion.Exception);
                });
        return result;
    }

    /// <summary>The device identity: the stored GUID, created and stored on first use.</summary>
    public static string GetGuidDeviceId(IPreferences preferences)
    {
        lock (DeviceIdGate)
        {
            var stored = preferences.GetString(DeviceIdKey, "");
            if (!string.IsNullOrEmpty(stored))
                return stored;
            var created = Guid.NewGuid().ToString("D");
            preferences.SetString(DeviceIdKey, created);
            preferences.Save();
            return created;
        }
    }

    /// <summary>Forgets the device identity; the next read creates a new one, that is a new account.</summary>
    public static void DropDeviceId(IPreferences preferences)
    {
        lock (DeviceIdGate)
        {
            preferences.DeleteKey(DeviceIdKey);
            preferences.Save();
        }
    }

    /// <summary>The platform's own device identifier (used for the test-device check).</summary>
    public static string GetDeviceId()
    {
        DeviceId = "";
        try
        {
            DeviceId = PlatformDeviceIdReader() ?? "";
        }
        catch (Exception e)
        {
            Log.Error($"Error getting device ID: {e.Message}");
        }
        return DeviceId;
    }

    /// <summary>The platform identifier read once per run: the cached value, or a fresh read while it is still empty.</summary>
    public static string GetCachedDeviceId() => string.IsNullOrEmpty(DeviceId) ? GetDeviceId() : DeviceId;

    /// <summary>A GET with the provider's authorisation; emits the reply text on the main thread or fails with the error text.</summary>
    public static Observable<string> SendGetRequest(
        IHttpTransport http, IMainThreadQueue mainThread, string url, string tokenType, string accessToken)
    {
        var result = new PendingResult<string>();
        var request = new HttpRequestData(
            url,
            "GET",
            [new("Content-Type", "application/json"), new("Authorization", $"{tokenType} {accessToken}")],
            null,
            GetRequestTimeout);
        _ = RunGetAsync(http, mainThread, request, result);
        return result;
    }

    private static async Task RunGetAsync(IHttpTransport http, IMainThreadQueue mainThread, HttpRequestData request, PendingResult<string> result)
    {
        HttpReply reply;
        try
        {
            reply = await http.SendAsync(request).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            reply = HttpReply.Failure(0, e.Message);
        }
        mainThread.Post(() =>
        {
            if (reply.IsSuccess)
                result.Succeed(reply.Body ?? "");
            else
                result.Fail(new NetworkRequestException(AggregateError(reply.Error, reply.Body)));
        });
    }

    private static string ReadMachineId()
    {
        const string machineIdFile = "/etc/machine-id";
        if (File.Exists(machineIdFile))
            return File.ReadAllText(machineIdFile).Trim();
        return Environment.MachineName;
    }
}
