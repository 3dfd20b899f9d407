using Core;
using Platform.Logging;

/// <summary>Switches the engine console on in the Develop environment and off otherwise, at every boot.</summary>
/// <remarks>The switch stays as set when the manager's group is disposed.</remarks>
public sealed class LogManager : DisposableBehaviour<LogManager.Model>
{
    public sealed class Model(NetworkSettings networkSettings)
    {
        public NetworkSettings NetworkSettings { get; } = networkSettings;
    }

    protected override void OnInit()
    {
        base.OnInit();
        Log.EngineConsoleEnabled = ActiveModel.NetworkSettings.Environment == NetworkSettings.EnvironmentType.Develop;
    }
}
