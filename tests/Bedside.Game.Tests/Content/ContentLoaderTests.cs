/*
 * Checks how JSON content files become linked assets, and how a mistake in them is reported. Three
 * small files that refer to one another form a valid set, and each fault case replaces one of them
 * with a version holding a single mistake. The tests load the set from memory or from a temporary
 * folder and compare either the assets or the error's file, path and fault text. Two tests go one
 * step further and use a ContentReader to fill an existing object from a JSON element, with the
 * loaded content resolving its references.
 */
using System.IO;
using System.Text.Json;
using Bedside.Content;
using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Game.Tests.Content;

public sealed class ContentLoaderTests
{
    /// <summary>
    /// Defines the "section" upgrade that the station's milestone refers to.
    /// </summary>
    private const string Milestones = """
        { "milestoneUpgrades": [ { "id": "section", "type": "sectionCount", "operatorType": "add", "operand": 1 } ] }
        """;

    /// <summary>
    /// Two levels, numbered 0 and 1, so the milestone at index 1 sits on the last valid one. The
    /// fault cases edit this text by exact match, so a change in its spacing or values can leave a
    /// Replace with nothing to find. The case would then load without error and fail.
    /// </summary>
    private const string Stations = """
        // Comments are allowed.
        {
          "stationUpgrades": [
            {
              "id": "bandage_station", "key": "Station_Bandage", "title": "Bandages",
              "values": [
                { "value": { "preparationDuration": 4, "itemPrice": 10 }, "price": { "coin": 0 } },
                { "value": { "preparationDuration": 3.5, "itemPrice": 12 }, "price": { "coin": 15, "gem": 2 } }
              ],
              "milestones": [ { "index": 1, "upgrades": [ "section" ] } ],
              "itemPriceUpgrades": [ "bandage_price" ]
            }
          ]
        }
        """;

    /// <summary>
    /// The references run both ways between files: the treatment names a station defined in
    /// b_stations.json, and that station names the price upgrade defined here.
    /// </summary>
    private const string Treatments = """
        {
          "treatments": [ { "id": "bandage", "icon": "bandage", "upgradeInfo": "bandage_station" } ],
          "singleUpgrades": [ { "id": "bandage_price", "key": "Price_Bandage", "price": 90, "operatorType": "multiply", "operand": 1.5 } ]
        }
        """;

    /// <summary>
    /// Each case swaps one file and leaves the others valid, so the reported fault has one cause.
    /// Paths count list entries from zero: the misspelt key in the second level is at
    /// stationUpgrades[0].values[1].value.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        // case, file that changes, its new text, expected path, expected fault
        {
            "unknown key", "b_stations.json", Stations.Replace("\"preparationDuration\": 3.5", "\"preprationDuration\": 3.5", StringComparison.Ordinal),
            "stationUpgrades[0].values[1].value.preprationDuration", "unknown key 'preprationDuration' for a Properties (known keys: preparationDuration, itemPrice)"
        },
        {
            "missing required field", "a_treatments.json", Treatments.Replace(", \"upgradeInfo\": \"bandage_station\"", "", StringComparison.Ordinal),
            "treatments[0].upgradeInfo", "missing required field"
        },
        {
            "duplicate id", "a_treatments.json", Treatments.Replace("\"id\": \"bandage_price\"", "\"id\": \"bandage_station\"", StringComparison.Ordinal),
            "stationUpgrades[0].id", "duplicate id 'bandage_station' (first defined in a_treatments.json at singleUpgrades[0])"
        },
        {
            "duplicate key", "a_treatments.json", Treatments.Replace("\"key\": \"Price_Bandage\"", "\"key\": \"Station_Bandage\"", StringComparison.Ordinal),
            "stationUpgrades[0].key", "duplicate key 'Station_Bandage' (also used in a_treatments.json at singleUpgrades[0].key); assets that share a key share one saved state"
        },
        {
            "reference to nothing", "a_treatments.json", Treatments.Replace("\"upgradeInfo\": \"bandage_station\"", "\"upgradeInfo\": \"bandage_statoin\"", StringComparison.Ordinal),
            "treatments[0].upgradeInfo", "refers to 'bandage_statoin', which is not defined"
        },
        {
            "reference to the wrong kind", "a_treatments.json", Treatments.Replace("\"upgradeInfo\": \"bandage_station\"", "\"upgradeInfo\": \"bandage_price\"", StringComparison.Ordinal),
            "treatments[0].upgradeInfo", "refers to 'bandage_price', which is a SingleUpgradeBasic_Int, not an UpgradeInfo_Station"
        },
        {
            "level table with no level", "b_stations.json", StationWithValues("[]"),
            "stationUpgrades[0].values", "a level table needs at least one level"
        },
        {
            "level table left out", "b_stations.json", StationWithValues(null),
            "stationUpgrades[0].values", "a level table needs at least one level"
        },
        {
            "milestone index outside its table", "b_stations.json", Stations.Replace("\"index\": 1", "\"index\": 2", StringComparison.Ordinal),
            "stationUpgrades[0].milestones[0].index", "milestone index 2 is outside the level table (levels 0 to 1)"
        },
        {
            "wrong kind of value", "b_stations.json", Stations.Replace("\"coin\": 15", "\"coin\": \"15\"", StringComparison.Ordinal),
            "stationUpgrades[0].values[1].price.coin", "expected a whole number, found \"15\""
        },
        {
            "fraction for a whole number", "b_stations.json", Stations.Replace("\"itemPrice\": 12", "\"itemPrice\": 12.5", StringComparison.Ordinal),
            "stationUpgrades[0].values[1].value.itemPrice", "expected a whole number from -2147483648 to 2147483647, found 12.5"
        },
        {
            "unknown enum name", "a_milestones.json", Milestones.Replace("\"add\"", "\"plus\"", StringComparison.Ordinal),
            "milestoneUpgrades[0].operatorType", "expected one of \"add\", \"multiply\", found \"plus\""
        },
        {
            "unknown asset list", "a_milestones.json", Milestones.Replace("milestoneUpgrades", "milestones", StringComparison.Ordinal),
            "milestones", "unknown asset list 'milestones' (known lists: floatSingleUpgrades, floatUpgrades, hospitalLayouts, hospitals, intUpgrades, milestoneUpgrades, singleUpgrades, stationUpgrades, treatments)"
        },
        {
            "key given twice", "a_treatments.json", Treatments.Replace("\"icon\": \"bandage\"", "\"icon\": \"bandage\", \"icon\": \"cast\"", StringComparison.Ordinal),
            "treatments[0].icon", "the key 'icon' appears twice"
        },
        {
            "asset without id", "a_milestones.json", Milestones.Replace("\"id\": \"section\", ", "", StringComparison.Ordinal),
            "milestoneUpgrades[0].id", "missing required field"
        },
        {
            "empty key", "a_treatments.json", Treatments.Replace("\"key\": \"Price_Bandage\"", "\"key\": \"\"", StringComparison.Ordinal),
            "singleUpgrades[0].key", "must not be empty"
        },
        {
            "null in a list", "b_stations.json", Stations.Replace("[ \"section\" ]", "[ null ]", StringComparison.Ordinal),
            "stationUpgrades[0].milestones[0].upgrades[0]", "a list entry cannot be null"
        },
        {
            "malformed JSON", "a_milestones.json", "{ \"milestoneUpgrades\": [\n  { \"id\": \"x\" }\n  { \"id\": \"y\" } ] }",
            "", "malformed JSON at line 3, position 3"
        },
    };

    /// <summary>
    /// The wording of each fault is compared in full, so changing a message in the loader means
    /// changing its case here too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void EveryFaultNamesTheFileThePathAndTheFault(string fault, string file, string text, string expectedPath, string expectedFault)
    {
        var files = GoodFiles();
        files[file] = text;

        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadFiles(files)).Error;

        // A duplicate is reported where it is met the second time. The edit is made in
        // a_treatments.json, but that file comes before b_stations.json, so the error belongs to
        // the station file and its text points back to the first use.
        var expectedFile = fault is "duplicate id" or "duplicate key" ? "b_stations.json" : file;
        Assert.Equal((expectedFile, expectedPath, expectedFault), (error.File, error.Path, error.Fault));
        Assert.Equal(expectedPath.Length == 0 ? $"{expectedFile}: {expectedFault}" : $"{expectedFile}: {expectedPath}: {expectedFault}", error.Message);
    }

    [Fact]
    public void ProbabilityMultiplierOutsideZeroToOneIsAFaultOfTheSceneFile()
    {
        var content = ContentLoader.LoadFiles(GoodFiles());
        var orders = new OrderManager();
        // No such file is among those loaded. The name is given to the reader so that its errors
        // can say where the JSON came from.
        var reader = new ContentReader(content, "hospital1/layout.json");
        // The documents stay open to the end of the test, because their root elements cannot be
        // read after disposal.
        using var inRange = JsonDocument.Parse("""{ "orders": [ "bandage" ], "selectedProbabilityMultiplier": 0.5 }""");
        using var outside = JsonDocument.Parse("""{ "selectedProbabilityMultiplier": 1.5 }""");

        // The last argument is the path of the element within its file, and error paths are built
        // on from it, as in orderManager.selectedProbabilityMultiplier.
        reader.Populate(orders, inRange.RootElement, "orderManager");
        Assert.Equal([content.Get<TreatmentItemInfo>("bandage")], orders.orders);
        Assert.Equal(0.5f, orders.selectedProbabilityMultiplier);

        var error = Assert.Throws<ContentException>(() => reader.Populate(orders, outside.RootElement, "orderManager")).Error;
        Assert.Equal(
            new ContentError("hospital1/layout.json", "orderManager.selectedProbabilityMultiplier", "1.5 is outside the range 0 to 1"),
            error);
    }

    /// <summary>
    /// The bounds themselves must pass. In single precision 0.85 is about 0.850000024 and 0.15
    /// about 0.150000006, so a check that compares a float with a double could refuse a value
    /// written exactly at its bound.
    /// </summary>
    [Theory]
    [InlineData("0.85", true)]
    [InlineData("0.15", true)]
    [InlineData("0.851", false)]
    [InlineData("0.1", false)]
    public void ASingleValueWrittenAtItsBoundPassesTheRangeCheck(string anchor, bool passes)
    {
        var content = ContentLoader.LoadFiles(GoodFiles());
        var reader = new ContentReader(content, "hospital1/layout.json");
        // The number is inserted as text, so the reader gets just the digits of the case and the
        // error can be expected to show them again.
        using var json = JsonDocument.Parse("{ \"treatment\": \"bandage\", \"popupTailAnchor\": " + anchor + " }");
        var station = new Bedside.Hospitals.StationLayout();

        // Gives null when nothing is thrown, which lets one test body serve both the passing and
        // the failing cases.
        var error = Record.Exception(() => reader.Populate(station, json.RootElement, "stations[0]"));

        if (passes)
            Assert.Null(error);
        else
            Assert.Equal($"stations[0].popupTailAnchor: {anchor} is outside the range 0.15 to 0.85", Assert.IsType<ContentException>(error).Error.Path + ": " + ((ContentException)error).Error.Fault);
    }

    [Fact]
    public void AssetsLoadWithReferencesResolvedAcrossFilesInAnyOrder()
    {
        var content = ContentLoader.LoadFiles(GoodFiles());

        var station = content.Get<UpgradeInfo_Station>("bandage_station");
        var treatment = content.Get<TreatmentItemInfo>("bandage");
        var price = content.Get<SingleUpgradeBasic_Int>("bandage_price");
        Assert.Equal(["a_milestones.json", "a_treatments.json", "b_stations.json"], content.Files);
        // One milestone upgrade, one treatment, one price upgrade and one station.
        Assert.Equal(4, content.Count);
        Assert.Equal(("bandage", "bandage"), (treatment.name, treatment.Id));
        // The same object, not an equal one: the treatment was read from an earlier file than its
        // station, so the reference has to be resolved across files.
        Assert.Same(station, treatment.UpgradeInfo);
        // The station file gives no icon, and the result is an empty string, not null.
        Assert.Equal(("Station_Bandage", "Bandages", ""), (station.key, station.Title, station.Icon));
        Assert.Equal([new Station.Properties(4, 10), new Station.Properties(3.5f, 12)], station.values.Select(v => v.Value));
        Assert.Equal(new UpgradeInfo.UpgradePriceStruct(15, 2), station.values[1].Price);
        Assert.Same(content.Get<StationMilestoneUpgrade>("section"), Assert.Single(Assert.Single(station.milestones).Upgrades));
        Assert.Same(price, Assert.Single(station.itemPriceUpgrades));
        Assert.Equal((90, SingleUpgradeBasic<int>.OperatorEnum.multiply, 1.5f), (price.Price, price.operatorType, price.OperandValue));
        Assert.Equal("b_stations.json: stationUpgrades[0]", content.SourceOf(station));
        // Asking by the base type finds the station, while the price upgrade and the milestone
        // upgrade are not counted as UpgradeInfo.
        Assert.Equal([station], content.All<UpgradeInfo>());
        // The id exists but belongs to a station. TryGet answers false for the wrong type, while
        // Get throws.
        Assert.False(content.TryGet<TreatmentItemInfo>("bandage_station", out _));
        Assert.Throws<InvalidCastException>(() => content.Get<TreatmentItemInfo>("bandage_station"));
    }

    [Fact]
    public void DirectoryLoadNamesFilesRelativeToTheContentFolder()
    {
        // The random part of the name keeps runs that happen at the same time out of each other's
        // folder.
        var directory = Path.Combine(Path.GetTempPath(), "bedside-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(directory, "hospital1"));
            File.WriteAllText(Path.Combine(directory, "README.md"), "not content");
            File.WriteAllText(Path.Combine(directory, "shared.json"), Milestones);
            File.WriteAllText(Path.Combine(directory, "hospital1", "treatments.json"), Treatments);
            // The valid set has index 1. With -1 this covers the lower side of the level range,
            // while the fault cases above cover the upper side with 2.
            File.WriteAllText(Path.Combine(directory, "hospital1", "stations.json"), Stations.Replace("\"index\": 1", "\"index\": -1", StringComparison.Ordinal));

            Assert.False(ContentLoader.TryLoadDirectory(directory, out var content, out var error));
            Assert.Null(content);
            // TryLoadDirectory hands back a list of errors and null content instead of throwing.
            // The file is named relative to the folder, with a forward slash.
            Assert.Equal(new ContentError("hospital1/stations.json", "stationUpgrades[0].milestones[0].index", "milestone index -1 is outside the level table (levels 0 to 1)"), Assert.Single(error));

            // Overwrites the faulty file, so the same folder now loads.
            File.WriteAllText(Path.Combine(directory, "hospital1", "stations.json"), Stations);
            Assert.True(ContentLoader.TryLoadDirectory(directory, out content, out error));
            // README.md is missing from the list, since it is not a JSON file, and the subfolder's
            // files are included.
            Assert.Equal(["hospital1/stations.json", "hospital1/treatments.json", "shared.json"], content.Files);

            Assert.False(ContentLoader.TryLoadDirectory(Path.Combine(directory, "missing"), out _, out error));
            Assert.Equal("the content directory does not exist", Assert.Single(error).Fault);
        }
        finally
        {
            // Runs after a failed assert as well, so the temporary files do not stay behind.
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a test can replace an entry without affecting
    /// another.
    /// </summary>
    private static Dictionary<string, string> GoodFiles() => new()
    {
        ["a_milestones.json"] = Milestones,
        ["a_treatments.json"] = Treatments,
        ["b_stations.json"] = Stations,
    };

    /// <summary>The station file with another level table, or with none when <paramref name="values"/> is null.</summary>
    private static string StationWithValues(string? values)
    {
        // Cuts from the "values" key up to the "milestones" key and puts the new table between the
        // two halves. For "[]" the station gets an empty table, and for null the key disappears
        // altogether. Both markers have to be in Stations in this order, because IndexOf gives -1
        // for a missing one and the slice would throw.
        var start = Stations.IndexOf("\"values\": [", StringComparison.Ordinal);
        var end = Stations.IndexOf("\"milestones\"", StringComparison.Ordinal);
        return Stations[..start] + (values is null ? "" : "\"values\": " + values + ",\n      ") + Stations[end..];
    }
}
