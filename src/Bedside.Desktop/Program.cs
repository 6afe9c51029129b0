using System.Runtime.InteropServices;
using Bedside.Content;
using Bedside.Desktop.Assets;
using Bedside.Desktop.Session;
using Bedside.Engine.Storage;
using Bedside.Engine;

namespace Bedside.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (!HostOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitCodes.UsageError;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            Console.WriteLine(EngineSession.SceneHelp(options.ContentDir));
            return ExitCodes.Ok;
        }
        if (options.DumpSpritesDir is not null)
            return SpriteDump.Write(options.DumpSpritesDir);
        if (options.WriteIconPath is not null)
            return WindowIcon.Write(options.WriteIconPath);

        var dataDir = options.DataDir ?? PreferencePaths.DefaultDirectory();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder \"{dataDir}\": {e.Message}");
            return ExitCodes.UsageError;
        }
        if (options.IsSaveCommand)
            return SaveCommands.Run(options, dataDir, Console.Out, Console.Error);
        // Absolute from here on: the window opens from inside the data folder while the content
        // loads on another thread, and relative paths would be read against either folder.
        dataDir = Path.GetFullPath(dataDir);
        var contentDir = options.ContentDir is { } given ? Path.GetFullPath(given) : null;

        // A terminal's Ctrl+C or a system shutdown ends the frame loop, and the store is flushed and closed on the way out.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);

        var (width, height) = options.IsWindowed ? (options.WindowWidth, options.WindowHeight) : (DesktopHost.ReferenceWidth, DesktopHost.ReferenceHeight);
        // One game per data folder: a second would overwrite the first one's saves (and its log).
        using var instance = InstanceLock.TryTake(dataDir);
        if (instance is null)
        {
            var message = InstanceLock.AlreadyRunningMessage(dataDir);
            Console.Error.WriteLine($"error: {message}");
            using var notice = EngineSession.Message("Bedside is already running", message, dataDir, width, height);
            var shown = Show(options, dataDir, notice);
            return shown == ExitCodes.NoDisplay ? shown : ExitCodes.AlreadyRunning;
        }

        using var logFile = HostLogFile.Open(dataDir);
        Log.Info($"host: data folder {dataDir}");
        BackUpStore(dataDir);
        IconNameRule.KnownIcons = SpriteAtlas.Names;

        // The content loads and the store opens while the window opens: neither needs the other.
        var starting = Task.Run(() => (EngineSession.Create(options.Scene, dataDir, width, height, out var sceneError, contentDir, options.FullyUpgraded), sceneError));
        var host = new DesktopHost(options, dataDir);
        // The window call crashes the process when there is no display, so ask first.
        var display = DisplayProbe.Connect(null, out var canOpen, out var detail);
        var opened = canOpen ? host.Open(display) : ExitCodes.NoDisplay;
        var (created, sceneError) = starting.GetAwaiter().GetResult();
        using var session = created;
        // A bad scene name is the first thing to hear about, display or not; the window has not been shown.
        if (session is null)
        {
            host.Close();
            Console.Error.WriteLine($"error: {sceneError}");
            return ExitCodes.UsageError;
        }
        if (!canOpen)
            return NoDisplay(detail);
        if (opened != ExitCodes.Ok)
            return opened;
        if (session.IsFault)
            Console.Error.WriteLine("error: the game's content has faults; they are listed in the window and in bedside.log");
        var code = host.Run(session);
        return code == ExitCodes.Ok && session.IsFault ? ExitCodes.ContentFault : code;
    }

    private static int Show(HostOptions options, string dataDir, EngineSession session)
    {
        var display = DisplayProbe.Connect(null, out var canOpen, out var detail);
        if (!canOpen)
            return NoDisplay(detail);
        // The host closes the probe's connection once its window is open.
        return new DesktopHost(options, dataDir).Run(session, display);
    }

    private static int NoDisplay(string detail)
    {
        Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
        if (detail.Length > 0)
            Console.Error.WriteLine($"({detail})");
        return ExitCodes.NoDisplay;
    }

    // A copy of the store as it was before this run wrote anything; the last few are kept.
    private static void BackUpStore(string dataDir)
    {
        try
        {
            var copy = SaveArchive.TakeBackup(Path.Combine(dataDir, PreferencePaths.FileName), Path.Combine(dataDir, SaveArchive.BackupFolderName), DateTime.UtcNow);
            if (copy is not null)
                Log.Info($"host: saved game backed up to {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"host: the saved game could not be backed up: {e.Message}");
        }
    }

    // The first signal asks the loop to stop; a second one ends the process at once.
    private static void RequestQuit(PosixSignalContext context)
    {
        if (DesktopHost.QuitRequested)
            return;
        context.Cancel = true;
        DesktopHost.QuitRequested = true;
    }
}
