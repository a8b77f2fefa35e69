using System.Runtime.InteropServices;

namespace Slimeherd.Desktop;

/// <summary>
/// A connection to the X display, opened before the window and held until the window is up.
/// Raylib does not stop when it cannot reach a display: it goes on and crashes, so the display is
/// tried first. The connection is held rather than closed at once because an X server with no
/// client left resets itself (Xvfb does by default), and a window opened during that reset fails
/// to reach the display that the check had just reached.
/// </summary>
public sealed partial class DisplayConnection : IDisposable
{
    /// <summary>A server that is resetting refuses connections for a moment: tries over about this long.</summary>
    public static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(2);

    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(100);

    private IntPtr handle;

    private DisplayConnection(IntPtr handle) => this.handle = handle;

    /// <summary>Whether a connection is held (false where there was no X display to ask).</summary>
    public bool IsOpen => handle != IntPtr.Zero;

    /// <summary>
    /// The open connection (one with nothing to hold where there is no X display to ask), or null
    /// with the reason no window can be opened.
    /// </summary>
    public static DisplayConnection? Open(out string? problem) => Open(Environment.GetEnvironmentVariable("DISPLAY"), out problem);

    /// <summary>As <see cref="Open(out string?)"/>, for the display named <paramref name="display"/> (":0").</summary>
    public static DisplayConnection? Open(string? display, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new DisplayConnection(IntPtr.Zero);
        if (string.IsNullOrEmpty(display))
        {
            problem = "DISPLAY is not set";
            return null;
        }
        try
        {
            int tries = (int)(RetryFor / RetryPause);
            for (int i = 0; i < tries; i++)
            {
                var opened = XOpenDisplay(display);
                if (opened != IntPtr.Zero) return new DisplayConnection(opened);
                Thread.Sleep(RetryPause);
            }
            problem = $"the display '{display}' cannot be opened";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayConnection(IntPtr.Zero); // no Xlib to ask; let Raylib try
        }
    }

    public void Dispose()
    {
        if (handle == IntPtr.Zero) return;
        XCloseDisplay(handle);
        handle = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
