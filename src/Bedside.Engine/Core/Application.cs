namespace Bedside.Engine;

/// <summary>The running application as game code sees it: its window's focus, whether it is in the background, and quitting.</summary>
public static class Application
{
    /// <summary>Whether the window has the input focus (true without a world).</summary>
    public static bool IsFocused => World.Current?.HasFocus ?? true;

    /// <summary>Whether the application is in the background (its window minimised).</summary>
    public static bool IsInBackground => World.Current?.IsInBackground ?? false;

    /// <summary>Asks the host to end the application after the current frame; behaviours then hear the quit and the store flushes.</summary>
    public static void Quit() => World.Current?.RequestQuit();
}
