using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial record BackendOptions
{
    /// <summary>Members laid over the content's settings record as it is served (a test's maintenance flag, say); null serves the file as it is.</summary>
    public JObject? SettingsOverride { get; init; }
}
