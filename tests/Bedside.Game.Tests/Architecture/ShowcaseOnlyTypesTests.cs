/*
 * Fails when a type declared in the game is named by a showcase but by no shipped code outside its
 * own files. The first test runs ShowcaseOnlyTypes over the real projects when a checkout is
 * found, and the second pins the rules of the search on short sources written in place.
 */
namespace Bedside.Game.Tests.Architecture;

/// <summary>The game ships no type that only a showcase has a use for.</summary>
[Collection(SideBySide.Name)]
public sealed class ShowcaseOnlyTypesTests
{
    [SkippableFact]
    public void EveryGameTypeAShowcaseUsesIsUsedByTheShippedCodeToo()
    {
        var root = FolderLayers.FindRoot();
        Skip.If(root is null, "the sources are not next to the tests");
        var found = ShowcaseOnlyTypes.Find(
            ShowcaseOnlyTypes.Sources(root, "Bedside.Game"),
            ShowcaseOnlyTypes.Sources(root, "Bedside.Desktop"),
            ShowcaseOnlyTypes.Sources(root, "Bedside.Showcases"));
        Assert.True(found.Count == 0, "game types only the showcases use (give them their use in the game, or move them to the showcases): " + string.Join(", ", found));
    }

    [Fact]
    public void ATypeNamedOnlyInShowcasesCommentsAndStringsOrItsOwnFileIsFound()
    {
        // Used is named in Ward.cs and Nested by the host, while Idle and Inner are named by no
        // showcase. That leaves Shown, whose other mentions are in its own file, in comments or in
        // strings.
        var found = ShowcaseOnlyTypes.Find(
            [
                ("Game/Parts.cs", "public class Used { }\npublic sealed record class Shown(int A) { Shown Self => this; }\ninternal enum Idle { a }\npublic struct Nested { public class Inner { } }"),
                ("Game/Ward.cs", "// Shown, Inner\n/* Shown */ var text = \"Shown\"; var c = '\"'; var used = new Used(); var v = @\"Shown\"\"\";"),
            ],
            [("Host/Program.cs", "Nested.Inner.Make();")],
            [("Showcases/Demo.cs", "new Used(); new Shown(1); new Nested();")]);
        Assert.Equal(["Shown"], found);
    }
}
