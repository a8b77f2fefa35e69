using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Slimeherd.Engine.Core;

namespace Slimeherd.Desktop.Input;

/// <summary>
/// Every press of a mouse button as the window reports it. Raylib keeps only each button's state at
/// the end of a frame, so a press released again within the same frame (a touchpad's tap, a quick
/// click on a slow frame) leaves no trace in anything it offers: its button-pressed test, its
/// gestures and its recorded input events all compare states. The window system's button callback
/// sees every press; Raylib's copy of GLFW does not export it, so it is found in the library's symbol
/// table, and the game's callback passes each event on to Raylib's before counting it. Where that
/// cannot be done (another system, a stripped library) the game reads the buttons as before, and
/// says so once in the log.
/// </summary>
public static unsafe class MouseButtonEvents
{
    private const int GlfwPress = 1;
    private static readonly bool[] pressedSinceTaken = new bool[3];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    private static Task<(LoadedLibrarySymbols?, string)>? reading;

    /// <summary>Whether presses are being counted (after a successful <see cref="Install"/>).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Starts reading Raylib's symbol table (tens of milliseconds) while the window opens.</summary>
    public static void ReadAhead() => reading ??= Task.Run(ReadSymbols);

    /// <summary>Starts counting the window's button presses; call once, after the window opened.</summary>
    public static void Install(GameLog log)
    {
        if (Installed) return;
        ReadAhead();
        var (symbols, problem) = reading!.GetAwaiter().GetResult();
        string? failure = symbols == null ? problem : Hook(symbols);
        if (failure != null) log.Info($"a click shorter than a frame may be missed: the mouse's button events cannot be read ({failure})");
    }

    /// <summary>Whether <paramref name="button"/> went down since the last call (0 left, 1 right, 2 middle).</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= (uint)pressedSinceTaken.Length || !pressedSinceTaken[button]) return false;
        pressedSinceTaken[button] = false;
        return true;
    }

    private static (LoadedLibrarySymbols?, string) ReadSymbols()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return (null, "the raylib library is not loaded");
        var symbols = LoadedLibrarySymbols.Open(library, ["InitWindow", "EndDrawing", "GetWindowHandle"], out string problem);
        return (symbols, problem);
    }

    private static string? Hook(LoadedLibrarySymbols symbols)
    {
        nint setCallback = symbols.Address("glfwSetMouseButtonCallback");
        nint window = (nint)Raylib.GetWindowHandle();
        if (setCallback == 0) return "the library has no glfwSetMouseButtonCallback";
        if (window == 0) return "there is no window";
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
        raylibCallback = set(window, &OnButton);
        Installed = true;
        return null;
    }

    // Runs inside Raylib's event polling on the game's thread: Raylib's own handling first, then the count.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (raylibCallback != null) raylibCallback(window, button, action, mods);
        if (action == GlfwPress && (uint)button < (uint)pressedSinceTaken.Length) pressedSinceTaken[button] = true;
    }
}
