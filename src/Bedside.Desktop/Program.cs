using Bedside.Desktop.Assets;
using Bedside.Desktop.Showcase;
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

        var sceneName = options.Scene ?? ShowcaseView.SceneName;
        if (!string.Equals(sceneName, ShowcaseView.SceneName, StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"error: there is no scene named \"{sceneName}\"; available: {ShowcaseView.SceneName}");
            return UsageError;
        }

        var dataDir = options.DataDir ?? DefaultDataDir();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder \"{dataDir}\": {e.Message}");
            return UsageError;
        }

        // The window call crashes the process when there is no display, so ask first.
        if (!DisplayProbe.CanOpenWindow(null, out var detail))
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            if (detail.Length > 0)
                Console.Error.WriteLine($"({detail})");
            return NoDisplay;
        }

        using var logFile = HostLogFile.Open(dataDir);
        Log.Info($"host: data folder {Path.GetFullPath(dataDir)}");
        var host = new DesktopHost(options, dataDir);
        return host.Run(() => new ShowcaseView(heavy: options.IsBench));
    }

    private static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Bedside");
    }
}
