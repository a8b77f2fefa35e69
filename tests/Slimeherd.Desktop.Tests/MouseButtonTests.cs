using System.Runtime.InteropServices;
using Slimeherd.Desktop.Input;

namespace Slimeherd.Desktop.Tests;

public class MouseButtonTests
{
    // A script of what happens to one button: "tap" a press released within the frame, then that frame's
    // read with the button up; "down" / "up" a frame read with the button held / not held; "tick" a tick
    // taking the button, and what it sees: P pressed, R released, H held ("-" nothing).
    [Theory]
    [InlineData("tap tick tick tick", "PH R -")]
    [InlineData("down tick up tick", "PH R")]
    [InlineData("down tick down tick up tick tick", "PH H R -")]
    [InlineData("tap up up tick tick", "PH R")] // frames without a tick keep the tap for the next one
    [InlineData("tap down tick up tick", "PH R")] // pressed again before a tick took the tap: simply held
    [InlineData("down tick tap tick tick", "PH PR -")] // released and tapped within one frame: one release for both
    [InlineData("tap tick tap tick tick", "PH PR -")] // a new tap while the last one's release is due
    [InlineData("up tick up tick", "- -")]
    public void A_click_reaches_the_ticks_as_a_press_then_a_release(string script, string expected)
    {
        var latch = new PointerButtonLatch();
        var seen = new List<string>();
        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "tap":
                    latch.NoticePress();
                    latch.Read(heldNow: false);
                    break;
                case "down":
                case "up":
                    latch.Read(heldNow: step == "down");
                    break;
                case "tick":
                    string view = (latch.Pressed ? "P" : "") + (latch.Released ? "R" : "") + (latch.Held ? "H" : "");
                    seen.Add(view.Length > 0 ? view : "-");
                    latch.TickTaken();
                    break;
            }
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void The_bundled_raylib_shows_where_its_window_system_functions_are()
    {
        if (!OperatingSystem.IsLinux()) return;
        nint library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);

        var symbols = LoadedLibrarySymbols.Open(library, ["InitWindow", "EndDrawing"], out string problem);

        Assert.True(symbols != null, problem);
        Assert.Equal(NativeLibrary.GetExport(library, "PollInputEvents"), symbols.Address("PollInputEvents"));
        Assert.NotEqual(0, symbols.Address("glfwSetMouseButtonCallback"));
        Assert.Equal(0, symbols.Address("noSuchFunction"));
        Assert.Null(LoadedLibrarySymbols.Open(library, ["InitWindow", "noSuchExport"], out problem));
        Assert.NotEmpty(problem);
    }
}
