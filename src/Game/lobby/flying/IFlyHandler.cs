namespace UI;

/// <summary>One kind of flight of a purchase: a burst of coins or one booster's icon.</summary>
public interface IFlyHandler
{
    /// <summary>Starts the flights; disposing stops the ones still under way.</summary>
    IDisposable Fly();
}
