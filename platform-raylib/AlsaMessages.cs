using System.Runtime.InteropServices;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// ALSA prints a screenful of lines to stderr while the audio layer probes for devices on a
/// machine without a sound card. The game reports the outcome in one line of its own, so
/// ALSA's messages are dropped unless debug logging is on.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || Log.IsDebugEnabled || !OperatingSystem.IsLinux())
            return;
        silenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The handler is variadic in C; the trailing arguments are simply not read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
