namespace Bedside.Desktop;

/// <summary>
/// One running game per data folder: the first start holds "bedside.lock" in the folder open
/// with an exclusive lock until it exits (the system drops the lock when the process dies, so a
/// crash leaves nothing to clean up); a second start finds it held.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "bedside.lock";

    private readonly FileStream? stream;

    private InstanceLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="dataDir"/>; null when another copy of the game holds it.
    /// A folder where no lock file can be made (read-only) gets a lock that holds nothing: the
    /// game cannot save there anyway, and says so.
    /// </summary>
    public static InstanceLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        FileStream stream;
        try
        {
            // Unbuffered, so that a full disk fails the write here and not again when the lock is let go.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (UnauthorizedAccessException e)
        {
            Engine.Log.Warning($"host: no lock file can be made in {dataDir} ({e.Message}); a second copy of the game would not be stopped");
            return new InstanceLock(null);
        }
        catch (IOException e)
        {
            if (IsHeld(path))
                return null;
            Engine.Log.Warning($"host: no lock file can be made in {dataDir} ({e.Message}); a second copy of the game would not be stopped");
            return new InstanceLock(null);
        }
        try
        {
            // For whoever looks: which process holds it.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk cannot take the number; the lock holds without it.
        }
        return new InstanceLock(stream);
    }

    // The file is there and opens for reading, so the exclusive open failed because someone holds it.
    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is IOException && File.Exists(path);
        }
    }

    /// <summary>The words for a second start.</summary>
    public static string AlreadyRunningMessage(string dataDir)
        => $"Bedside is already running with the data folder {Path.GetFullPath(dataDir)}. Close that window first, or start with another --data-dir.";

    public void Dispose()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Letting go of the lock cannot fail in a way that matters; the system drops it with the process anyway.
        }
    }
}
