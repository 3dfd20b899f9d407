namespace Platform.Auth;

/// <summary>Shows an address to the player; the desktop opens the system browser, tests follow it themselves.</summary>
public interface IBrowserOpener
{
    void Open(Uri address);
}
