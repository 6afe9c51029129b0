using System.Runtime.InteropServices;

namespace Bedside.Desktop.Rendering;

/// <summary>
/// Hands the GL commands issued so far to the driver without waiting for them. A software
/// renderer such as llvmpipe only starts rasterising at a flush, so flushing once the heavy
/// geometry is in lets its worker threads draw while the main thread goes on with the rest of
/// the frame. Where the GL library cannot be found this does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null)
            Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string library;
        if (OperatingSystem.IsWindows())
            library = "opengl32.dll";
        else if (OperatingSystem.IsMacOS())
            library = "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        else
            library = "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glFlush", out var address))
            return null;
        return (delegate* unmanaged<void>)address;
    }
}
