using System.IO;
using Bedside.Content;

namespace Bedside.Game.Tests.Content;

/// <summary>The content folder of the repository, as the game ships it.</summary>
internal static class ShippedContent
{
    public static readonly string Directory = FindRepositoryContent();

    /// <summary>A fresh load of every shipped file; a fault fails here with the one message the window would show.</summary>
    public static GameContent Load() => ContentLoader.LoadDirectory(Directory);

    /// <summary>Every shipped file by its name relative to the content folder, to load changed copies of.</summary>
    public static Dictionary<string, string> Files()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in System.IO.Directory.GetFiles(Directory, "*.json", SearchOption.AllDirectories))
            files[Path.GetRelativePath(Directory, path).Replace('\\', '/')] = File.ReadAllText(path);
        return files;
    }

    private static string FindRepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Bedside.slnx")))
                return Path.Combine(dir.FullName, ContentLoader.DirectoryName);
        }
        // Outside the repository (a copied test folder) the build's copy is the shipped content.
        return ContentLoader.DefaultDirectory;
    }
}
