/*
 * Hands each caller a new driver built from the given settings.
 */
namespace Platform.Relay;

/// <summary>Makes LiteNetLib drivers.</summary>
public sealed class LiteNetRelayDriverFactory : IRelayDriverFactory
{
    public IRelayDriver Create(RelayDriverSettings settings) => new LiteNetRelayDriver(settings);
}
