using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>Connects to the X display, the first thing the window system does, and keeps the connection while asked to.</summary>
internal static partial class X11Probe
{
    private const string Library = "libX11.so.6";

    private static readonly TimeSpan Retry = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// A connection to the display, tried again for up to <paramref name="patience"/>; null when none could be had.
    /// </summary>
    /// <remarks>
    /// An X server whose last client leaves starts over and drops the connections that arrive meanwhile, so one
    /// failed try says little on a busy machine; a held connection keeps it from starting over.
    /// </remarks>
    public static IDisposable? Open(TimeSpan patience)
    {
        var deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        using var pause = new ManualResetEventSlim();
        while (true)
        {
            var display = TryOpen();
            if (display != IntPtr.Zero)
                return new Connection(display);
            if (Environment.TickCount64 >= deadline || !LibraryPresent)
                return null;
            // Start-up only, before any loop runs: nothing else waits on this thread.
            pause.Wait(Retry);
        }
    }

    private static bool LibraryPresent { get; set; } = true;

    private static IntPtr TryOpen()
    {
        try
        {
            return XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window system cannot start either.
            LibraryPresent = false;
            return IntPtr.Zero;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero)
                return;
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
