/*
 * Damages one spot in the shipped layout text and checks that ContentLoader refuses it with an
 * error giving the file, the path inside it and the fault. Each of these tests takes the content
 * as a map from file name to text, swaps a snippet and loads the result, so the snippets must
 * match the shipped JSON to the character. The last test loads the content unaltered and pins the
 * first hospital's starting numbers.
 */
using Bedside.Content;
using Bedside.Game.Tests.Content;
using Bedside.Hospitals;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>Faults in a hospital layout stop start-up with the file, the place and what is wrong.</summary>
public sealed class HospitalLayoutTests
{
    private const string File = "hospital1/layout.json";
    /// <summary>
    /// The index counts layouts within the named file, so the tests on the third hospital's file
    /// use the same prefix.
    /// </summary>
    private const string At = "hospitalLayouts[0].";

    /// <summary>
    /// Each row breaks one rule and leaves the rest of the layout as it is. Shrinking the nurses'
    /// grid to 1 by 2, for example, leaves 2 places for the 4 nurses the upgrades can hire. Replace
    /// changes every match, so a snippet needs enough neighbouring text to hit only the intended
    /// place.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // what the designer wrote, instead of what, where and what is wrong
        { "{\"position\": [1.1, 0.8], \"mirrored\": true},", "", "bedGroups[1].beds", "the upgrades can unlock 2 beds, but the group lists 1" },
        { "{\"positions\": [{\"position\": [-2.1, -4.85]}, {\"position\": [2.1, -4.85]}]}", "{\"positions\": []}", "reception.groups[1].positions", "a reception group needs at least one position" },
        { "{\"position\": [-2.1, -4.85]}, ", "", "reception.groups", "the upgrades can open 4 reception positions, but the groups hold 3" },
        { "\"sections\": 3, \"sectionSpacing\": 0.8, \"popupTailAnchor\": 0.15", "\"sections\": 2, \"sectionSpacing\": 0.8, \"popupTailAnchor\": 0.15", "stations[0].sections", "the level table can open 3 sections, but the station has 2" },
        { "\"gridSize\": {\"x\": 2, \"y\": 2}", "\"gridSize\": {\"x\": 1, \"y\": 2}", "nurses.formation.gridSize", "the upgrades can hire 4 nurses, but the formation has 2 places" },
        { "\"treatment\": \"injection\", \"position\"", "\"treatment\": \"bandage\", \"position\"", "stations[1].treatment", "'bandage' has a station already (stations[0])" },
        { "[{\"position\": [-0.55, -8.05]}", "[{\"position\": [-0.55]}", "patients.spawnPoints[0].position", "expected a list of 2 numbers, found a list" },
        { "\"color\": \"#e7f3ec\"", "\"color\": \"#e7f3eg\"", "room.floors[0].color", "expected a colour such as \"#f6b27a\", found \"#e7f3eg\"" },
        { "\"supportedTreatments\": [\"cast\"]", "\"supportedTreatments\": [\"casts\"]", "bedGroups[1].supportedTreatments[0]", "refers to 'casts', which is not defined" },
        { "\"pitch\": 58", "\"pitch\": 95", "camera.pitch", "95 is outside the range 20 to 90" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EveryFaultNamesThePlaceInTheLayout(string written, string instead, string path, string fault)
    {
        var files = ShippedContent.Files();
        var layout = files[File];
        // Replace does nothing when the snippet is absent, so this check separates an outdated
        // snippet from a loader that accepts a fault.
        Assert.Contains(written, layout, StringComparison.Ordinal);
        files[File] = layout.Replace(written, instead, StringComparison.Ordinal);

        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadFiles(files)).Error;

        // The tuple compares all three parts at once; the row for the pitch expects the path
        // "hospitalLayouts[0].camera.pitch".
        Assert.Equal((File, At + path, fault), (error.File, error.Path, error.Fault));
    }

    /// <summary>
    /// The first row drops the kind altogether, which leaves the group as something other than a
    /// spot. The last one ties the bed-side staff to an upgrade, so they would no longer be there
    /// from the start for a treatment that no nurse serves.
    /// </summary>
    [Theory]
    [InlineData("\"kind\": \"spot\",", "", "bedGroups[2].kind", "'h3_scan' patients stand, so the group must be of kind 'spot'")]
    [InlineData("\"kind\": \"chair\",", "\"kind\": \"bed\",", "bedGroups[1].kind", "'h3_drip' patients sit, so the group must be of kind 'chair'")]
    [InlineData("\"bedSideStaff\": {},", "\"bedSideStaff\": {\"upgrade\": \"h3_staff_ward\"},", "bedGroups[2].bedSideStaff", "no nurse serves 'h3_scan', so the group needs bed-side staff that come with it (no upgrade)")]
    public void APlaceMustSuitItsPatientsAndATreatmentNoNurseServesNeedsItsStaffFromTheStart(string written, string instead, string path, string fault)
    {
        const string file = "hospital3/layout.json";
        var files = ShippedContent.Files();
        Assert.Contains(written, files[file], StringComparison.Ordinal);
        files[file] = files[file].Replace(written, instead, StringComparison.Ordinal);

        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadFiles(files)).Error;

        Assert.Equal((file, At + path, fault), (error.File, error.Path, error.Fault));
    }

    [Fact]
    public void AnOrderNeedsAStationAndABedGroup()
    {
        // Turning the only group for 'cast' into one for 'bandage' leaves the third order without
        // a bed. The error is expected at that order, not at the group that was edited.
        var files = ShippedContent.Files();
        files[File] = files[File]
            .Replace("\"supportedTreatments\": [\"cast\"]", "\"supportedTreatments\": [\"bandage\"]", StringComparison.Ordinal);

        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadFiles(files)).Error;

        Assert.Equal((At + "patients.orders[2].treatment", "no bed group supports 'cast'"), (error.Path, error.Fault));
    }

    [Fact]
    public void TheFirstHospitalHasTheStartingValuesTheEconomyModelAssumes()
    {
        // These numbers are read from the shipped files, so retuning the first hospital's layout
        // means changing them here as well.
        var content = ShippedContent.Load();
        var clinic = content.All<HospitalData>()[0];
        var layout = Assert.IsType<HospitalLayout>(clinic.Layout);
        Assert.Equal(10f, layout.patients.baseSpawnInterval);
        Assert.Equal(2, layout.reception.startingPositionCount);
        Assert.Equal(1, layout.nurses.startingNurseCount);
        // The first group starts with two beds and the second with none.
        Assert.Equal([2, 0], layout.bedGroups.Select(g => g.startingBedCount));
        Assert.Equal(0.5f, layout.patients.selectedProbabilityMultiplier);
        // Assert.Single returns the one match and fails on none or several, so the first hospital
        // must have exactly one locked station.
        var locked = Assert.Single(layout.stations, s => s.locked is not null);
        Assert.Equal(("cast", 130), (locked.treatment!.Id, locked.locked!.price));
        // The treatments open from the start have beds from the start; the locked one's beds come with it.
        Assert.All(layout.patients.orders.Where(o => o.treatment != locked.treatment), o => Assert.Contains(layout.bedGroups, g => g.startingBedCount > 0 && g.supportedTreatments.Contains(o.treatment!)));
        // Assert.Subset takes the containing set first: every upgrade of the locked treatment's
        // bed groups must be among those the locked station carries. The explicit type argument
        // gives both sets the same element type, which the call requires.
        Assert.All(layout.bedGroups.Where(g => g.supportedTreatments.Contains(locked.treatment!)), g => Assert.Subset(locked.locked.upgrades.ToHashSet<Bedside.Facilities.SingleUpgradeBasic_Int>(), g.upgrades.ToHashSet()));
    }
}
