using System.Globalization;
using System.Runtime.InteropServices;
using Bedside.Engine;

namespace Bedside.Desktop.Rendering;

/// <summary>
/// The few GL calls the drawing library does not wrap, taken from the system's GL library.
/// Where it cannot be found they do nothing.
/// </summary>
internal static unsafe partial class NativeGl
{
    private const string SoftwareThreads = "LP_NUM_THREADS";

    private const uint ClipDistance0 = 0x3000;

    private static readonly delegate* unmanaged<void> GlFlush = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<uint, void> GlEnable = (delegate* unmanaged<uint, void>)Find("glEnable");
    private static readonly delegate* unmanaged<uint, void> GlDisable = (delegate* unmanaged<uint, void>)Find("glDisable");

    /// <summary>True when the calls below reach GL.</summary>
    public static bool IsAvailable => GlEnable != null && GlDisable != null;

    /// <summary>
    /// Hands the GL commands issued so far to the driver without waiting for them. A software
    /// renderer such as llvmpipe only starts rasterising at a flush, so flushing once the heavy
    /// geometry is in lets its worker threads draw while the main thread goes on with the rest of
    /// the frame.
    /// </summary>
    public static void Flush()
    {
        if (GlFlush != null)
            GlFlush();
    }

    /// <summary>Switches the first user clip plane on or off (the scene's shaders write its distance).</summary>
    public static void ClipPlane(bool on)
    {
        if (!IsAvailable)
            return;
        if (on)
            GlEnable(ClipDistance0);
        else
            GlDisable(ClipDistance0);
    }

    /// <summary>
    /// Leaves a third of the cores to the game's own threads under Mesa's software rasteriser,
    /// which otherwise starts a thread for every core; with the main thread and the runtime's
    /// beside them the cores are oversubscribed, and frames came out slower and less even. A
    /// count the player set is kept. Only works before the GL context is made.
    /// </summary>
    public static void ShareCoresWithSoftwareRasteriser()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(SoftwareThreads) is not null)
            return;
        var threads = Math.Max(1, Environment.ProcessorCount * 2 / 3);
        // The runtime keeps its own copy of the environment; Mesa reads the C library's.
        if (SetEnv(SoftwareThreads, threads.ToString(CultureInfo.InvariantCulture), 0) == 0)
            Log.Info($"host: software rendering on {threads} threads");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private static nint Find(string name)
    {
        string library;
        if (OperatingSystem.IsWindows())
            library = "opengl32.dll";
        else if (OperatingSystem.IsMacOS())
            library = "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        else
            library = "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, name, out var address))
            return 0;
        return address;
    }
}
