using UserModels;

namespace UserServices.Network;

/// <summary>The request and reply records of the router and the backend API; field names are the wire names.</summary>
public static partial class NetworkProtocol
{
    /// <summary>Base of every request record; the request name is never written into the body.</summary>
    public abstract class RequestBase
    {
        private readonly string api;

        protected RequestBase(string name) => api = name;

        public string GetApi() => api;
    }

    /// <summary>Base of most reply records: the backend's change to the profile, absent when it changed nothing.</summary>
    public class ResponseBase
    {
        public UserModelPatch? diff;
    }

    public sealed class ConfigurationGetRequest : RequestBase
    {
        public string environment;
        public string version;

        public ConfigurationGetRequest(string environment, string version)
            : base("configuration_get")
        {
            this.environment = environment;
            this.version = version;
        }
    }

    public sealed class ConfigurationGetResponse : ResponseBase
    {
        public Configuration? configuration;

        public sealed class Configuration
        {
            public string? meta;
            public string? content;
            public string? cdn;

            /// <summary>The relay service's address; absent when the backend runs no relay.</summary>
            public string? relay;
        }
    }
}
