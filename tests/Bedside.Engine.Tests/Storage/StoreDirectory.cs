/*
 * Gives each instance a folder of its own, named with a new GUID so that tests running side by
 * side do not share a database, and ignores an IOException when deleting it on disposal.
 */
namespace Bedside.Engine.Tests.Storage;

/// <summary>A fresh temporary directory for one test's store files, removed afterwards.</summary>
public sealed class StoreDirectory : IDisposable
{
    public StoreDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bedside-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File => System.IO.Path.Combine(Path, "prefs.db");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
