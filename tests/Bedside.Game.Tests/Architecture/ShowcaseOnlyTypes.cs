using System.IO;
using System.Text.RegularExpressions;

namespace Bedside.Game.Tests.Architecture;

/// <summary>
/// Finds the types of the game that only the showcases use: declared in the game, named in a
/// showcase's code, and named in no code of the shipped projects outside the files that declare
/// them. Comments and string literals do not count as uses. It compares names, not symbols: a
/// member of a showcase that shares a game type's name counts as a use of that type.
/// </summary>
internal static partial class ShowcaseOnlyTypes
{
    /// <summary>
    /// The names of such types, in order. <paramref name="game"/> is the game's sources,
    /// <paramref name="shipped"/> every other shipped source (the host's), <paramref name="showcases"/> the showcases'.
    /// </summary>
    public static List<string> Find(IEnumerable<(string Path, string Text)> game, IEnumerable<(string Path, string Text)> shipped, IEnumerable<(string Path, string Text)> showcases)
    {
        var gameFiles = game.Select(f => (f.Path, Code: StripCommentsAndStrings(f.Text))).ToList();
        var declaredIn = new SortedDictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (path, code) in gameFiles)
        {
            foreach (Match declaration in TypeDeclaration().Matches(code))
            {
                var name = declaration.Groups[1].Value;
                if (!declaredIn.TryGetValue(name, out var files))
                    declaredIn.Add(name, files = []);
                files.Add(path);
            }
        }
        var production = gameFiles.Concat(shipped.Select(f => (f.Path, Code: StripCommentsAndStrings(f.Text))))
            .Select(f => (f.Path, Names: Identifiers(f.Code))).ToList();
        var shown = new HashSet<string>(showcases.SelectMany(f => Identifiers(StripCommentsAndStrings(f.Text))), StringComparer.Ordinal);
        var found = new List<string>();
        foreach (var (name, files) in declaredIn)
        {
            if (shown.Contains(name) && !production.Any(f => !files.Contains(f.Path) && f.Names.Contains(name)))
                found.Add(name);
        }
        return found;
    }

    /// <summary>The C# sources under a project folder of <c>src</c>, without build output.</summary>
    public static IEnumerable<(string Path, string Text)> Sources(string root, string project)
    {
        var folder = Path.Combine(root, "src", project);
        var outputs = new[] { Path.Combine(folder, "bin") + Path.DirectorySeparatorChar, Path.Combine(folder, "obj") + Path.DirectorySeparatorChar };
        return Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !outputs.Any(o => f.StartsWith(o, StringComparison.Ordinal)))
            .Select(f => (Path.GetRelativePath(root, f), File.ReadAllText(f)));
    }

    private static string StripCommentsAndStrings(string text) => CommentOrString().Replace(text, " ");

    private static HashSet<string> Identifiers(string code) => new(Identifier().Matches(code).Select(m => m.Value), StringComparer.Ordinal);

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(?:struct\s+|class\s+)?([A-Za-z_]\w*)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    // Line and block comments, verbatim and plain strings (an interpolation's code is lost too, which
    // only errs towards finding a type unused), and character literals, so that a quote in one does not open a string.
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();
}
