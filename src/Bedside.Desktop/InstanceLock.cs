namespace Bedside.Desktop;

/// <summary>
/// One running game per data folder: the first start holds "bedside.lock" in the folder open
/// with an exclusive lock until it exits (the system drops the lock when the process dies, so a
/// crash leaves nothing to clean up); a second start finds it held.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "bedside.lock";

    private readonly FileStream stream;

    private InstanceLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock of <paramref name="dataDir"/>; null when another copy of the game holds it.</summary>
    public static InstanceLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // For whoever looks: which process holds it.
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException)
            {
                // A full disk cannot take the number; the lock holds without it.
            }
            return new InstanceLock(stream);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The words for a second start.</summary>
    public static string AlreadyRunningMessage(string dataDir)
        => $"Bedside is already running with the data folder {Path.GetFullPath(dataDir)}. Close that window first, or start with another --data-dir.";

    public void Dispose() => stream.Dispose();
}
