using System.Runtime.InteropServices;

namespace Bedside.Desktop;

/// <summary>
/// Finds out whether a window can be opened before the native window call is made: with no
/// X server that call crashes the whole process inside GL start-up, where it cannot be caught.
/// </summary>
public static class DisplayProbe
{
    /// <summary>The line printed when no display can be reached.</summary>
    public const string NoDisplayMessage = "no display: set DISPLAY or run under a virtual screen";

    /// <summary>
    /// True when a window can be opened. On X11 systems this connects to the server named by
    /// <paramref name="display"/> (DISPLAY when null) and disconnects again.
    /// </summary>
    public static bool CanOpenWindow(string? display, out string detail)
    {
        detail = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;

        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            detail = "DISPLAY is not set";
            return false;
        }

        if (TryConnect(display, out var connected))
        {
            if (!connected)
                detail = $"no X server answers on {display}";
            return connected;
        }

        // Without Xlib to ask, fall back to looking for the local server's socket.
        var socket = LocalSocketPath(display);
        if (socket is not null && !File.Exists(socket) && !Directory.Exists(socket))
        {
            detail = $"no X server socket at {socket}";
            return false;
        }
        return true;
    }

    /// <summary>The Unix socket of a local display such as ":1" or ":1.0", or null for a remote one.</summary>
    public static string? LocalSocketPath(string display)
    {
        if (!display.StartsWith(':'))
            return null;
        var number = display.AsSpan(1);
        var dot = number.IndexOf('.');
        if (dot >= 0)
            number = number[..dot];
        return int.TryParse(number, out var n) && n >= 0 ? $"/tmp/.X11-unix/X{n}" : null;
    }

    /// <summary>
    /// Whether the X server offers direct rendering (DRI2, DRI3, or NVIDIA's own GLX), that is a
    /// GPU behind GL. Without it GL renders in software, where multisampling costs more than it
    /// gives. True when the question cannot be asked (not X11, no Xlib).
    /// </summary>
    public static bool HasDirectRendering(string? display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return true;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query))
            return true;
        return QueryDirect(open, close, query, display);
    }

    private static unsafe bool QueryDirect(nint open, nint close, nint query, string display)
    {
        var openDisplay = (delegate* unmanaged<byte*, nint>)open;
        var closeDisplay = (delegate* unmanaged<nint, int>)close;
        var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query;
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint handle;
        fixed (byte* p = name)
            handle = openDisplay(p);
        if (handle == 0)
            return true;
        try
        {
            foreach (var extension in (ReadOnlySpan<string>)["DRI3", "DRI2", "NV-GLX"])
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(extension + "\0");
                int opcode, firstEvent, firstError;
                fixed (byte* e = bytes)
                {
                    if (queryExtension(handle, e, &opcode, &firstEvent, &firstError) != 0)
                        return true;
                }
            }
            return false;
        }
        finally
        {
            closeDisplay(handle);
        }
    }

    private static bool TryConnect(string display, out bool connected)
    {
        connected = false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return false;
        // The library stays loaded: the window layer opens it again right after this.
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return false;
        connected = Connect(open, close, display);
        return true;
    }

    private static unsafe bool Connect(nint open, nint close, string display)
    {
        var openDisplay = (delegate* unmanaged<byte*, nint>)open;
        var closeDisplay = (delegate* unmanaged<nint, int>)close;
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint handle;
        fixed (byte* p = name)
            handle = openDisplay(p);
        if (handle == 0)
            return false;
        closeDisplay(handle);
        return true;
    }
}
