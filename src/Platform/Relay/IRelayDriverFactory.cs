namespace Platform.Relay;

/// <summary>Makes transport drivers; the game holds one and builds a driver per relay end.</summary>
public interface IRelayDriverFactory
{
    IRelayDriver Create(RelayDriverSettings settings);
}
