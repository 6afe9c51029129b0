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
        using var connection = Connect(display, out var ok, out detail);
        return ok;
    }

    /// <summary>
    /// Connects to the display. <paramref name="ok"/> tells whether a window can be opened; the
    /// connection (null when there is nothing to hold, as on other systems) should stay open until
    /// the window exists: an X server with no client left resets itself, and a window opened
    /// during the reset fails.
    /// </summary>
    public static DisplayConnection? Connect(string? display, out bool ok, out string detail)
    {
        detail = "";
        ok = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;

        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            detail = "DISPLAY is not set";
            ok = false;
            return null;
        }

        if (DisplayConnection.TryOpen(display, out var connection, out var haveXlib))
            return connection;
        if (haveXlib)
        {
            detail = $"no X server answers on {display}";
            ok = false;
            return null;
        }

        // Without Xlib to ask, fall back to looking for the local server's socket.
        var socket = LocalSocketPath(display);
        if (socket is not null && !File.Exists(socket) && !Directory.Exists(socket))
        {
            detail = $"no X server socket at {socket}";
            ok = false;
        }
        return null;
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
}

/// <summary>An open connection to an X server, through Xlib loaded at run time.</summary>
public sealed unsafe class DisplayConnection : IDisposable
{
    private readonly delegate* unmanaged<nint, int> close;
    private readonly delegate* unmanaged<nint, byte*, int*, int*, int*, int> queryExtension;
    private nint handle;

    private DisplayConnection(nint handle, delegate* unmanaged<nint, int> close, delegate* unmanaged<nint, byte*, int*, int*, int*, int> queryExtension)
    {
        this.handle = handle;
        this.close = close;
        this.queryExtension = queryExtension;
    }

    /// <summary>
    /// Whether the server offers direct rendering (DRI2, DRI3, or NVIDIA's own GLX), that is a GPU
    /// behind GL. Without it GL renders in software, where multisampling costs more than it gives.
    /// </summary>
    public bool HasDirectRendering
    {
        get
        {
            if (handle == 0 || queryExtension == null)
                return true;
            foreach (var extension in (ReadOnlySpan<string>)["DRI3", "DRI2", "NV-GLX"])
            {
                var name = System.Text.Encoding.ASCII.GetBytes(extension + "\0");
                int opcode, firstEvent, firstError;
                fixed (byte* e = name)
                {
                    if (queryExtension(handle, e, &opcode, &firstEvent, &firstError) != 0)
                        return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Opens a connection; <paramref name="haveXlib"/> is false when Xlib could not be loaded at
    /// all (the answer is then unknown). Xlib stays loaded: the window layer opens it again.
    /// </summary>
    public static bool TryOpen(string display, out DisplayConnection? connection, out bool haveXlib)
    {
        connection = null;
        haveXlib = false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return false;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return false;
        haveXlib = true;
        NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query);
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint handle;
        fixed (byte* p = name)
            handle = ((delegate* unmanaged<byte*, nint>)open)(p);
        if (handle == 0)
            return false;
        connection = new DisplayConnection(handle, (delegate* unmanaged<nint, int>)close, (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query);
        return true;
    }

    public void Dispose()
    {
        if (handle == 0)
            return;
        close(handle);
        handle = 0;
    }
}
