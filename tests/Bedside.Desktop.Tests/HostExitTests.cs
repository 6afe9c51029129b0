/*
 * Starts the built host as a separate process and checks what its caller sees: the exit code, the
 * printed words, the log and the files in the data folder. Tests that open a window go through
 * Tools.StartHost on the virtual screen and are skipped where there is no display. One-shot
 * commands go through Tools.Run, which returns the exit code and output together. The first class
 * works in a temporary folder, new for each case because xUnit builds an instance per test case.
 * The second class tests the log file inside the test process.
 */
using System.Diagnostics;
using Bedside.Engine.Storage;

namespace Bedside.Desktop.Tests;

/// <summary>
/// The executable's exit codes and words for what goes wrong around it: bad content, a second
/// copy on one data folder, a signal, a bad path for the sprite dump and the saved-game tools.
/// </summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class HostExitTests(VirtualScreen screen) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string dataDir = Directory.CreateTempSubdirectory("bedside-exit-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private string Log => Path.Combine(dataDir, HostLogFile.FileName);

    /// <summary>
    /// Each row holds a name, the text of hospitals.json and the words expected in the log. An
    /// empty text means that no content folder is made. The last row nests 80 arrays inside the
    /// object, 81 levels in all.
    /// </summary>
    public static TheoryData<string, string, string> BadContent => new()
    {
        { "no content folder", "", "the content directory does not exist" },
        { "an empty hospital list", """{ "hospitals": [] }""", "the content lists no hospitals" },
        { "nesting too deep", "{ \"hospitals\": " + new string('[', 80) + new string(']', 80) + " }", "the nesting is too deep" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadContent))]
    public void BadContentIsShownInTheWindowAndEndsWithCodeThree(string name, string file, string words)
    {
        Skip.If(screen.Display is null, screen.SkipReason);
        var content = Path.Combine(dataDir, "content-" + name.Replace(' ', '-'));
        // The folder is created only when there is a file to put in it, so the first row passes
        // the host a path that does not exist.
        if (file.Length > 0)
        {
            Directory.CreateDirectory(content);
            File.WriteAllText(Path.Combine(content, "hospitals.json"), file);
        }
        var shot = Path.Combine(dataDir, "fault.png");
        // The frame limit lets the fault window close by itself after three frames, so the exit
        // code can be read without anyone dismissing it.
        using var host = Tools.StartHost(screen.Display, "--data-dir", dataDir, "--content-dir", content, "--windowed", "540x960", "--screenshot", shot, "--frames", "3");

        Assert.Equal(ExitCodes.ContentFault, host.WaitForExit(Patience));
        Assert.True(File.Exists(shot), host.Output);
        // The precise reason is looked for in the log, while the console output needs only the
        // general message.
        Assert.Contains(words, Tools.ReadShared(Log), StringComparison.Ordinal);
        Assert.Contains("content has faults", host.Output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void ASecondCopyOnTheSameFolderSaysSoAndTheFirstClosesInOrderOnSigterm()
    {
        Skip.If(screen.Display is null, screen.SkipReason);
        using var first = Tools.StartHost(screen.Display, "--data-dir", dataDir, "--windowed", "540x960");
        // The first copy must be up before the second starts, or the second might take the folder
        // and the roles would be swapped.
        Assert.True(Tools.WaitUntil(() => Tools.ReadShared(Log).Contains("first frame", StringComparison.Ordinal), Patience), first.Output);
        // The later check is for a prefix, not equality: the first copy may go on appending, but a
        // log that was truncated or rewritten fails.
        var logBefore = Tools.ReadShared(Log);

        var shot = Path.Combine(dataDir, "second.png");
        using (var second = Tools.StartHost(screen.Display, "--data-dir", dataDir, "--windowed", "540x960", "--screenshot", shot, "--frames", "3"))
        {
            Assert.Equal(ExitCodes.AlreadyRunning, second.WaitForExit(Patience));
            Assert.Contains("Bedside is already running with the data folder", second.Output, StringComparison.Ordinal);
            Assert.True(File.Exists(shot), second.Output);
        }
        // The second start wrote nothing of the first one's: not its log, not its save.
        Assert.StartsWith(logBefore, Tools.ReadShared(Log), StringComparison.Ordinal);

        // An export works beside the running game.
        var export = Path.Combine(dataDir, "export.db");
        var (exportCode, exportOutput) = Tools.Run(Tools.DotNet, null, Tools.HostAssembly, "--data-dir", dataDir, "--export-save", export);
        Assert.True(exportCode == 0, exportOutput);
        // Check returns null when it finds nothing wrong. The same export is the import's input
        // below, so that refusal comes from the running game and not from a bad file.
        Assert.Null(SaveArchive.Check(export));
        // An import does not: the running game would write over it.
        var (importCode, importOutput) = Tools.Run(Tools.DotNet, null, Tools.HostAssembly, "--data-dir", dataDir, "--import-save", export);
        Assert.Equal(ExitCodes.AlreadyRunning, importCode);
        Assert.Contains("already running", importOutput, StringComparison.Ordinal);

        // Process.Kill would send SIGKILL on Linux, which a process cannot handle. SIGTERM gives
        // the host the chance to save and close.
        Process.Start("kill", ["-TERM", first.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.Equal(0, first.WaitForExit(Patience));
        // Closed in order: the store's log was folded back into the file and removed.
        Assert.False(File.Exists(Path.Combine(dataDir, PreferencePaths.FileName + "-wal")));
        // The store is opened only after the first copy has exited, so it shows what really
        // reached the disk. Either key is enough to prove a save.
        using var saved = new SqlitePreferenceStore(Path.Combine(dataDir, PreferencePaths.FileName));
        Assert.Empty(saved.Problems);
        Assert.True(saved.HasKey("CurrentHospitalIndex") || saved.HasKey("resources_hospital"), "nothing was saved");
    }

    [Fact]
    public void TheSavedGameToolsRefuseABadFileAndChangeNothing()
    {
        var store = Path.Combine(dataDir, PreferencePaths.FileName);
        // The using block closes the store before its bytes are read. With the store still open, a
        // later write on closing could look like a change made by the import.
        using (var current = new SqlitePreferenceStore(store))
            current.SetInt("LN", 4);
        var before = File.ReadAllBytes(store);
        var bad = Path.Combine(dataDir, "notes.txt");
        File.WriteAllText(bad, "not a save at all, just some words that are long enough to look like a file");

        var (code, output) = Tools.Run(Tools.DotNet, null, Tools.HostAssembly, "--data-dir", dataDir, "--import-save", bad);
        Assert.Equal(ExitCodes.SaveCommandFailed, code);
        Assert.Contains("was not loaded, and the saved game is unchanged", output, StringComparison.Ordinal);
        // Comparing all bytes also catches a change that leaves the saved values equal.
        Assert.Equal(before, File.ReadAllBytes(store));

        (code, output) = Tools.Run(Tools.DotNet, null, Tools.HostAssembly, "--data-dir", dataDir, "--restore-backup", "1");
        // The number 1 is a valid argument, but this new folder has no backups, so the command
        // itself fails and the code is not UsageError.
        Assert.Equal(ExitCodes.SaveCommandFailed, code);
        Assert.Contains("there are no backups", output, StringComparison.Ordinal);

        (code, output) = Tools.Run(Tools.DotNet, null, Tools.HostAssembly, "--data-dir", dataDir, "--list-backups");
        // Listing an empty set of backups succeeds, unlike restoring from one.
        Assert.Equal(0, code);
        Assert.Contains("No backups", output, StringComparison.Ordinal);
    }

    [Fact]
    public void DumpingTheSpritesOntoAFileSaysSoWithoutACrash()
    {
        // The path given as the dump folder is already a regular file, so no directory can be made
        // there.
        var file = Path.Combine(dataDir, "taken");
        File.WriteAllText(file, "x");
        var (code, output) = Tools.Run(Tools.DotNet, null, Tools.HostAssembly, "--dump-sprites", file);
        Assert.Equal(ExitCodes.UsageError, code);
        Assert.Contains("cannot write the sprites", output, StringComparison.Ordinal);
        // The .NET runtime prints "Unhandled exception" when an exception escapes, so this tells a
        // reported error from a crash.
        Assert.DoesNotContain("Unhandled", output, StringComparison.Ordinal);
    }
}

public sealed class HostLogFileTests
{
    [SkippableFact]
    public void ALogOnAFullDiskStopsLoggingAndNothingElse()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a device that is always out of space");
        // Opening /dev/full succeeds and only writing to it fails, so the fault arises after the
        // log is in use.
        var log = HostLogFile.OpenFile("/dev/full");
        Assert.NotNull(log);
        using (log)
        {
            // There is no assertion after this: the test passes if neither line nor the disposal
            // of the log throws. The second line covers logging after a failed write.
            Bedside.Engine.Log.Info("host: a line with nowhere to go");
            Bedside.Engine.Log.Error("and another after it");
        }
    }
}
