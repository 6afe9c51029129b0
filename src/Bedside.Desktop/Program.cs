using Bedside.Desktop.Assets;
using Bedside.Desktop.Session;
using Bedside.Desktop.Showcase;
using Bedside.Engine.Storage;
using Bedside.Engine;

namespace Bedside.Desktop;

internal static class Program
{
    /// <summary>Exit code for a bad command line.</summary>
    private const int UsageError = 1;

    /// <summary>Exit code when no window can be opened.</summary>
    private const int NoDisplay = 2;

    private static int Main(string[] args)
    {
        if (!HostOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(HostOptions.Usage);
            return UsageError;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.DumpSpritesDir is not null)
            return SpriteDump.Write(options.DumpSpritesDir);

        var dataDir = options.DataDir ?? PreferencePaths.DefaultDirectory();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder \"{dataDir}\": {e.Message}");
            return UsageError;
        }

        using var logFile = HostLogFile.Open(dataDir);
        Log.Info($"host: data folder {Path.GetFullPath(dataDir)}");

        // The benchmark runs the heavy variant of the showcase.
        var sceneName = options.IsBench && (options.Scene is null || string.Equals(options.Scene, ShowcaseScene.Name, StringComparison.OrdinalIgnoreCase))
            ? ShowcaseScene.HeavyName
            : options.Scene;
        var (width, height) = options.IsWindowed ? (options.WindowWidth, options.WindowHeight) : (DesktopHost.ReferenceWidth, DesktopHost.ReferenceHeight);
        using var session = EngineSession.Create(sceneName, dataDir, width, height, out var sceneError, options.FullyUpgraded);
        if (session is null)
        {
            Console.Error.WriteLine($"error: {sceneError}");
            return UsageError;
        }

        // The window call crashes the process when there is no display, so ask first.
        var display = DisplayProbe.Connect(null, out var canOpen, out var detail);
        if (!canOpen)
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            if (detail.Length > 0)
                Console.Error.WriteLine($"({detail})");
            return NoDisplay;
        }

        // The host closes the probe's connection once its window is open.
        return new DesktopHost(options, dataDir).Run(session, display);
    }
}
