using System.Runtime.InteropServices;

namespace Slimeherd.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error printing quiet while the audio device is looked for. On a machine
/// without a sound card ALSA writes some thirty lines to the console for one failed search; the game
/// says it in one line of its own instead. Nothing changes where there is no ALSA.
/// </summary>
public static unsafe partial class AlsaErrors
{
    /// <summary>Silences ALSA's error lines until the returned scope ends.</summary>
    public static IDisposable Silenced()
    {
        try
        {
            SetHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
            return new Scope();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Scope(installed: false);
        }
    }

    // ALSA declares the handler with a variable argument list after fmt; they are never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(nint handler);

    private sealed class Scope(bool installed = true) : IDisposable
    {
        private bool open = installed;

        public void Dispose()
        {
            if (!open) return;
            open = false;
            SetHandler(0); // ALSA's own printing again, for what happens while the game plays
        }
    }
}
