using System.Runtime.InteropServices;

namespace Bedside.Desktop.Assets;

/// <summary>
/// Stops the ALSA library from printing its own error lines when there is no sound card: the
/// host reports a missing device once in its log instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib))
            return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
            return;
        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
    }

    // The handler is variadic in C; the trailing arguments are never read, so a fixed signature is safe.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
