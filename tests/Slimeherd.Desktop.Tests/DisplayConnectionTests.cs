using System.Diagnostics;
using System.Runtime.InteropServices;
using Slimeherd.Desktop;

namespace Slimeherd.Desktop.Tests;

/// <summary>
/// An X server resets itself when its last client leaves, and refuses connections while it does. The game's
/// display check used to open and close its connection just before the window's own connection, which then
/// failed now and then. Held open, the check's connection keeps the server from resetting.
/// </summary>
public sealed class DisplayConnectionTests
{
    private const int Connections = 300;

    [Fact]
    public void While_the_check_is_held_every_later_connection_reaches_a_server_that_resets_when_left_alone()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return; // CI installs Xvfb; elsewhere there is no X server to ask
        using var server = StartXvfb(out string display);

        using var held = DisplayConnection.Open(display, out string? problem);
        Assert.True(held is { IsOpen: true }, problem);
        int refused = 0;
        for (int i = 0; i < Connections; i++)
        {
            var window = XOpenDisplay(display);
            if (window == IntPtr.Zero) refused++;
            else XCloseDisplay(window);
        }

        Assert.True(refused == 0, $"{refused} of {Connections} connections were refused while the check was held");
    }

    [Fact]
    public void A_display_that_is_not_there_is_reported_with_its_name()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Null(DisplayConnection.Open(":987", out string? problem));
        Assert.Equal("the display ':987' cannot be opened", problem);
        Assert.Null(DisplayConnection.Open("", out problem));
        Assert.Equal("DISPLAY is not set", problem);
    }

    /// <summary>A bare Xvfb on a free display number, with its default reset when the last client leaves.</summary>
    private static Xvfb StartXvfb(out string display)
    {
        var start = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "320x240x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? number = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        display = ":" + number!.Trim();
        return new Xvfb(process);
    }

    private sealed class Xvfb(Process process) : IDisposable
    {
        public void Dispose()
        {
            process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
