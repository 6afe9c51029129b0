/*
 * Feeds ContentLoader.LoadFiles copies of the shipped content that were made faulty in memory, and
 * reads the errors carried by the ContentException it throws. Each test takes its own dictionary
 * from ShippedContent.Files, so one test's edits never reach another or the disk. Edits are exact
 * text replacements and depend on the spelling and spacing of the shipped JSON. The theory also
 * fills the static IconNameRule.KnownIcons, which Dispose sets back to null.
 */
using Bedside.Content;

namespace Bedside.Game.Tests.Content;

/// <summary>
/// The shipped content changed in one place at a time into a hospital that cannot earn, or names
/// what the host cannot draw: the load refuses it, naming the file, the path and the fault.
/// </summary>
public sealed class ContentRuleTests : IDisposable
{
    /// <summary>
    /// Keys of the dictionary from ShippedContent.Files, which uses forward slashes on every
    /// platform; the loader's errors carry the same names in File.
    /// </summary>
    private const string Layout = "hospital1/layout.json";
    private const string Stations = "hospital1/stations.json";

    /// <summary>
    /// xUnit disposes the instance after each case, so the static icon set does not stay in force
    /// for tests that run later.
    /// </summary>
    public void Dispose() => IconNameRule.KnownIcons = null;

    /// <summary>
    /// The two 'bandaid' rows make the same edit, which hits both a treatment and a station
    /// upgrade, and each row looks for a different one of the resulting errors. The row without
    /// nurses spans lines, so it also depends on the file's line breaks and indentation.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Faults => new()
    {
        // case, file, text to change, changed to, path of the fault, words of the fault
        {
            "patients who do not walk", Layout, "\"walkingSpeed\": 2.2", "\"walkingSpeed\": 0",
            "hospitalLayouts[0].patients.walkingSpeed", "must be above zero"
        },
        {
            "nurses who walk backwards", Layout, "\"walkingSpeed\": 2.6", "\"walkingSpeed\": -1",
            "hospitalLayouts[0].nurses.walkingSpeed", "must be above zero"
        },
        {
            "no nurse and no bed-side staff", Layout, "\"startingNurseCount\": 1,\n        \"upgrades\": [\"h1_nurse_1\", \"h1_nurse_2\", \"h1_nurse_3\"],", "\"startingNurseCount\": 0,\n        \"upgrades\": [],",
            "hospitalLayouts[0].patients.orders[0].nurseRoutine", "no one ever treats 'bandage'"
        },
        {
            "no reception position open", Layout, "\"startingPositionCount\": 2", "\"startingPositionCount\": 0",
            "hospitalLayouts[0].reception.startingPositionCount", "no patient ever comes in"
        },
        {
            "a preparation that takes no time", Stations, "{\"preparationDuration\": 4, \"itemPrice\": 6}", "{\"preparationDuration\": 0, \"itemPrice\": 6}",
            "stationUpgrades[0].values[0].value.preparationDuration", "must be above zero"
        },
        {
            "a treatment that pays nothing", Stations, "{\"preparationDuration\": 4, \"itemPrice\": 6}", "{\"preparationDuration\": 4, \"itemPrice\": 0}",
            "stationUpgrades[0].values[0].value.itemPrice", "must be above zero"
        },
        {
            "a level that pays the player", Stations, "\"price\": {\"coin\": 16}", "\"price\": {\"coin\": -16}",
            "stationUpgrades[0].values[1].price.coin", "a price cannot be below zero"
        },
        {
            "an icon the host does not draw", Stations, "\"icon\": \"bandage\"", "\"icon\": \"bandaid\"",
            "treatments[0].icon", "unknown icon 'bandaid'"
        },
        {
            "a station named by an icon the host does not draw", Stations, "\"icon\": \"bandage\"", "\"icon\": \"bandaid\"",
            "stationUpgrades[0].icon", "unknown icon 'bandaid'"
        },
        {
            "a hospital named by an icon the host does not draw", "hospitals.json", "\"icon\": \"reception\"", "\"icon\": \"desk\"",
            "hospitals[0].icon", "unknown icon 'desk'"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AHospitalThatCannotEarnIsRefused(string name, string file, string from, string to, string path, string words)
    {
        // Set before the load. The icon rows work because 'bandaid' and 'desk' are missing here.
        IconNameRule.KnownIcons = new HashSet<string>(["coin", "bandage", "syringe", "cast", "pill_bottle", "bed", "nurse", "reception", "drip", "scanner", "lock", "chair", "spot", "scan"], StringComparer.Ordinal);
        var files = ShippedContent.Files();
        // Replace returns the text unchanged when nothing matches, so without this check an
        // outdated row would look like a missing rule.
        Assert.True(files[file].Contains(from, StringComparison.Ordinal), $"{name}: the shipped {file} no longer holds {from}");
        files[file] = files[file].Replace(from, to, StringComparison.Ordinal);

        var errors = Assert.Throws<ContentException>(() => ContentLoader.LoadFiles(files)).Errors;

        // One error must match in file, path and words together. Others may stand beside it,
        // because Replace changes every occurrence of the text.
        Assert.Contains(errors, e => e.File == file && e.Path.StartsWith(path, StringComparison.Ordinal) && e.Fault.Contains(words, StringComparison.Ordinal));
    }

    [Fact]
    public void OneLoadReportsEveryFaultWithItsFileAndPath()
    {
        var files = ShippedContent.Files();
        files[Layout] = files[Layout].Replace("\"walkingSpeed\": 2.2", "\"walkingSpeed\": \"fast\"", StringComparison.Ordinal)
            .Replace("\"startingPositionCount\": 2", "\"startingPositionCount\": 2, \"queueLength\": 3", StringComparison.Ordinal);
        files[Stations] = files[Stations].Replace("\"key\": \"H1_Station_Bandage\",", "", StringComparison.Ordinal);
        // JSON that breaks off has no element to point at, so its error is expected with an empty
        // path.
        files["broken.json"] = "{ \"hospitals\": [ ";

        var errors = Assert.Throws<ContentException>(() => ContentLoader.LoadFiles(files)).Errors;

        // Tuples sort by file, then path, so the order of loading does not matter. The lists must
        // be equal, so one extra error fails too.
        Assert.Equal(
            [
                ("broken.json", ""),
                (Layout, "hospitalLayouts[0].patients.walkingSpeed"),
                (Layout, "hospitalLayouts[0].reception.queueLength"),
                (Stations, "stationUpgrades[0].key"),
            ],
            errors.Select(e => (e.File, e.Path)).Order());
        var summary = ContentError.Summary(errors);
        Assert.StartsWith("4 faults:\n", summary, StringComparison.Ordinal);
        Assert.Contains("hospital1/layout.json: hospitalLayouts[0].reception.queueLength: unknown key 'queueLength'", summary, StringComparison.Ordinal);
    }

    [Fact]
    public void NestingTooDeepIsCalledSoAndNotMalformed()
    {
        var files = ShippedContent.Files();
        // The 70 arrays inside one object make 71 levels, above the limit of 64. The brackets
        // balance, so depth is the only fault.
        files["deep.json"] = "{ \"hospitals\": " + new string('[', 70) + new string(']', 70) + " }";

        var error = Assert.Single(Assert.Throws<ContentException>(() => ContentLoader.LoadFiles(files)).Errors);

        Assert.Equal("deep.json", error.File);
        Assert.StartsWith("the nesting is too deep (more than 64 levels", error.Fault, StringComparison.Ordinal);
    }
}
