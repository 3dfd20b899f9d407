/*
 * Checks that an address is a web address, then hands it to the operating system's own opener
 * program.
 */
using System.Diagnostics;

namespace Platform.Auth;

/// <summary>Opens an http(s) address in the system browser, passed as one argument and never through a shell.</summary>
public sealed class SystemBrowserOpener : IBrowserOpener
{
    public void Open(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp)
            throw new ArgumentException($"Only web addresses open in the browser, not {address.Scheme}.", nameof(address));
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            // rundll32 reads the handler's entry point from its first argument, so the address
            // must be added after it.
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address.AbsoluteUri);
        // Disposing frees only the handle; the opener keeps running and nothing waits for it.
        using var process = Process.Start(start);
    }
}
