using Bedside.Engine.Storage;

namespace Bedside.Desktop;

/// <summary>
/// Where the window was and how big, and whether it was full screen, kept in the preference
/// store so the game opens the way the player left it. A saved place that no monitor shows any
/// more (a monitor unplugged, a resolution lowered) is not used; the window then opens at its
/// default size, centred.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>Of the window's top strip (where its title bar is), how much must lie on a monitor for the player to reach it.</summary>
    public const int GrabWidth = 96;

    public const int GrabHeight = 32;

    /// <summary>The smallest size kept; a smaller saved size is taken as damaged.</summary>
    public const int MinimumSize = 160;

    /// <summary>The saved placement, or none when nothing (or something unusable) is saved.</summary>
    public static WindowPlacement? Load()
    {
        if (!Prefs.HasKey(WidthKey) || !Prefs.HasKey(HeightKey) || !Prefs.HasKey(XKey) || !Prefs.HasKey(YKey))
            return null;
        var placement = new WindowPlacement(Prefs.GetInt(XKey), Prefs.GetInt(YKey), Prefs.GetInt(WidthKey), Prefs.GetInt(HeightKey), Prefs.GetInt(FullscreenKey) == 1);
        return placement.Width >= MinimumSize && placement.Height >= MinimumSize ? placement : null;
    }

    public void Save()
    {
        Prefs.SetInt(XKey, X);
        Prefs.SetInt(YKey, Y);
        Prefs.SetInt(WidthKey, Width);
        Prefs.SetInt(HeightKey, Height);
        Prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// This placement fitted to the monitors (x, y, width, height of each): none when the top strip
    /// of the window (where the player grabs it) lies on no monitor; otherwise as it was, unless it
    /// is larger than the monitor it is on, when it is shrunk to that monitor and put on it.
    /// </summary>
    public WindowPlacement? FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0)
                continue;
            var overlapX = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
            var overlapY = Math.Min(Y + GrabHeight, m.Y + m.Height) - Math.Max(Y, m.Y);
            if (overlapX < Math.Min(GrabWidth, Width) || overlapY < GrabHeight)
                continue;
            if (Width <= m.Width && Height <= m.Height)
                return this;
            var width = Math.Min(Width, m.Width);
            var height = Math.Min(Height, m.Height);
            var x = Math.Clamp(X, m.X, m.X + m.Width - width);
            var y = Math.Clamp(Y, m.Y, m.Y + m.Height - height);
            return this with { X = x, Y = y, Width = width, Height = height };
        }
        return null;
    }
}
