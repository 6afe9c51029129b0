using System.IO;
using System.Text.RegularExpressions;

namespace Bedside.Game.Tests.Architecture;

/// <summary>
/// The game's folders in layers, as the README's layout table draws them (rows "├ N" and "└ N"
/// naming folders in backticks), and the check that a folder's <c>using</c> directives reach only
/// folders of lower layers.
/// </summary>
internal static partial class FolderLayers
{
    /// <summary>A using that reaches a folder of the same or a higher layer.</summary>
    public readonly record struct Violation(string File, string Folder, string Target)
    {
        public override string ToString() => $"{File}: {Folder} uses {Target}";
    }

    /// <summary>The layer of every folder named in the README's layering rows, 0 the lowest.</summary>
    public static Dictionary<string, int> ReadLayers(string readme)
    {
        var layers = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in readme.Split('\n'))
        {
            var row = LayerRow().Match(line);
            if (!row.Success)
                continue;
            var layer = int.Parse(row.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            foreach (Match name in FolderName().Matches(row.Groups[2].Value))
                layers.Add(name.Groups[1].Value, layer);
        }
        return layers;
    }

    /// <summary>
    /// Every using, in <paramref name="files"/> (a folder and a source text each), that reaches a
    /// folder of the same or a higher layer. A namespace belongs to the folder whose files declare it.
    /// </summary>
    public static List<Violation> Check(IReadOnlyDictionary<string, int> layers, IEnumerable<(string Folder, string Path, string Text)> files)
    {
        var sources = files.ToList();
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (folder, _, text) in sources)
        {
            foreach (Match declared in NamespaceDeclaration().Matches(text))
                owners.TryAdd(declared.Groups[1].Value, folder);
        }
        var violations = new List<Violation>();
        foreach (var (folder, path, text) in sources)
        {
            foreach (Match directive in UsingDirective().Matches(text))
            {
                if (OwnerOf(directive.Groups[1].Value, owners) is not { } target || target == folder)
                    continue;
                if (!layers.TryGetValue(target, out var high) || !layers.TryGetValue(folder, out var low) || high >= low)
                    violations.Add(new Violation(path, folder, target));
            }
        }
        return violations;
    }

    /// <summary>Every source file of the game by its top folder, read from the repository.</summary>
    public static IEnumerable<(string Folder, string Path, string Text)> GameSources(string root)
    {
        var game = Path.Combine(root, "src", "Bedside.Game");
        foreach (var directory in Directory.GetDirectories(game))
        {
            var folder = Path.GetFileName(directory);
            if (folder is "bin" or "obj")
                continue;
            foreach (var file in Directory.GetFiles(directory, "*.cs", SearchOption.AllDirectories))
                yield return (folder, Path.GetRelativePath(game, file), File.ReadAllText(file));
        }
    }

    /// <summary>The repository's root, found above the test's folder; null when the test runs outside a checkout.</summary>
    public static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Bedside.slnx")))
                return dir.FullName;
        }
        return null;
    }

    // The longest declared namespace that the used name starts with (a type of a static using, or a namespace).
    private static string? OwnerOf(string name, Dictionary<string, string> owners)
    {
        for (var candidate = name; candidate.Length > 0; candidate = candidate.LastIndexOf('.') is var dot and > 0 ? candidate[..dot] : "")
        {
            if (owners.TryGetValue(candidate, out var folder))
                return folder;
        }
        return null;
    }

    [GeneratedRegex(@"^\|\s*[├└]\s*(\d+)\s*\|([^|]*)\|", RegexOptions.Multiline)]
    private static partial Regex LayerRow();

    [GeneratedRegex(@"`([a-z]+)`")]
    private static partial Regex FolderName();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingDirective();
}
