/// <summary>The deployment's network settings: the environment and the router that hands out the service addresses.</summary>
public sealed class NetworkSettings
{
    public enum EnvironmentType
    {
        Develop = 0,
        Production = 1,
    }

    private readonly EnvironmentType _environment;
    private readonly string _routerServerAddress;

    public NetworkSettings(EnvironmentType environment, string routerServerAddress)
    {
        _environment = environment;
        _routerServerAddress = routerServerAddress;
    }

    public EnvironmentType Environment => _environment;

    public string RouterServerAddress => _routerServerAddress;
}
