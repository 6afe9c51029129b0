/*
 * Holds the game's folders to the README's layers, and tests the checker itself on a small made-up
 * set of folders. The first test reads the real README and sources through FolderLayers and is
 * skipped when no checkout is found above the test's folder. The second feeds the same parser and
 * checker text written in place, so it needs no files.
 */
using System.IO;

namespace Bedside.Game.Tests.Architecture;

/// <summary>The game's folders keep to the layers the README draws.</summary>
[Collection(SideBySide.Name)]
public sealed class LayeringTests
{
    [SkippableFact]
    public void EveryFolderIsDrawnAndUsesOnlyFoldersOfLowerLayers()
    {
        var root = FolderLayers.FindRoot();
        Skip.If(root is null, "the sources are not next to the tests");
        var layers = FolderLayers.ReadLayers(File.ReadAllText(Path.Combine(root, "README.md")));
        var sources = FolderLayers.GameSources(root).ToList();

        // This goes first because Check also reports each use from or to an undrawn folder, which
        // would hide the real cause behind many violations.
        var undrawn = sources.Select(s => s.Folder).Distinct().Where(f => !layers.ContainsKey(f)).ToList();
        Assert.True(undrawn.Count == 0, "folders missing from the README's layers: " + string.Join(", ", undrawn));
        var violations = FolderLayers.Check(layers, sources);
        Assert.True(violations.Count == 0, "uses against the layering:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void AUseOfASameOrHigherLayerIsReportedWhateverFormTheUsingTakes()
    {
        // The raw string drops its indentation, so each row starts with the bar that the layer
        // pattern expects at the start of a line.
        var layers = FolderLayers.ReadLayers("""
            | ├ 2 | `top`: uses all |
            | ├ 1 | `left`, `right`: peers |
            | └ 0 | `base` |
            """);
        Assert.Equal(new Dictionary<string, int> { ["top"] = 2, ["left"] = 1, ["right"] = 1, ["base"] = 0 }, layers);

        (string, string, string) File(string folder, string text) => (folder, folder + ".cs", text);
        // Layer 0 using 2 and layer 1 using 1 are reported. Game.Right.Helpers is shortened to
        // Game.Right to find its folder, top may use layers 1 and 0, and System.Linq belongs to no
        // folder here.
        var violations = FolderLayers.Check(layers,
        [
            File("base", "namespace Game.Base;\nusing Game.Top;\n"),
            File("left", "using static Game.Right.Helpers;\nusing Game.Base;\nnamespace Game.Left;"),
            File("right", "global using Alias = Game.Left.Thing;\nnamespace Game.Right;"),
            File("top", "using Game.Left;\nusing Game.Base.Inner;\nusing System.Linq;\nnamespace Game.Top;"),
        ]);
        Assert.Equal(["base.cs: base uses top", "left.cs: left uses right", "right.cs: right uses left"], violations.Select(v => v.ToString()));
    }
}
