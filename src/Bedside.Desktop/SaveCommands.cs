using System.Globalization;
using Bedside.Engine.Storage;

namespace Bedside.Desktop;

/// <summary>
/// The command-line tools for the saved game: export it to a file, import one in its place, list
/// the backups taken at each start and restore one. None opens a window; each prints what it did
/// (or why it did nothing) and returns the exit code.
/// </summary>
public static class SaveCommands
{
    public static int Run(HostOptions options, string dataDir, TextWriter output, TextWriter errors)
    {
        var store = Path.Combine(dataDir, PreferencePaths.FileName);
        var backups = Path.Combine(dataDir, SaveArchive.BackupFolderName);
        if (options.ListBackups)
        {
            var list = SaveArchive.ListBackups(backups);
            if (list.Count == 0)
                output.WriteLine($"No backups in {backups} yet; one is taken at every start.");
            for (var i = 0; i < list.Count; i++)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1}  {list[i].TakenUtc:yyyy-MM-dd HH:mm:ss} UTC  {list[i].Bytes} bytes  {list[i].Path}"));
            return ExitCodes.Ok;
        }
        if (options.ExportSave is { } exportTo)
        {
            // Reads a snapshot, so it works beside a running game.
            if (SaveArchive.Export(store, exportTo) is { } fault)
                return Fail(errors, $"the saved game was not exported: {fault}");
            output.WriteLine($"The saved game was exported to {Path.GetFullPath(exportTo)}.");
            return ExitCodes.Ok;
        }

        string source;
        if (options.RestoreBackup is { } number)
        {
            var list = SaveArchive.ListBackups(backups);
            if (number > list.Count)
                return Fail(errors, list.Count == 0 ? "there are no backups to restore" : string.Create(CultureInfo.InvariantCulture, $"there is no backup {number}; --list-backups shows backups 1 to {list.Count}"));
            source = list[number - 1].Path;
        }
        else
        {
            source = options.ImportSave!;
        }
        using var instance = InstanceLock.TryTake(dataDir);
        if (instance is null)
            return Fail(errors, InstanceLock.AlreadyRunningMessage(dataDir), ExitCodes.AlreadyRunning);
        if (SaveArchive.Replace(store, source, backups, DateTime.UtcNow) is { } refused)
            return Fail(errors, $"{source} was not loaded, and the saved game is unchanged: {refused}");
        output.WriteLine($"The saved game is now {source}; the one before was backed up into {backups}.");
        return ExitCodes.Ok;
    }

    private static int Fail(TextWriter errors, string message, int code = ExitCodes.SaveCommandFailed)
    {
        errors.WriteLine($"error: {message}");
        return code;
    }
}

/// <summary>What the process's exit code says, for scripts.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A bad command line or a path that cannot be used.</summary>
    public const int UsageError = 1;

    /// <summary>No window can be opened.</summary>
    public const int NoDisplay = 2;

    /// <summary>The content has faults; the window showed them.</summary>
    public const int ContentFault = 3;

    /// <summary>Another copy of the game runs with the same data folder.</summary>
    public const int AlreadyRunning = 4;

    /// <summary>An export, import or restore did nothing.</summary>
    public const int SaveCommandFailed = 5;
}
