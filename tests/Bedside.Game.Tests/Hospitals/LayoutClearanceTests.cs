using Bedside.Content;
using Bedside.Game.Tests.Content;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The layout check keeps room to walk: furniture apart, points characters use clear and on the floor, walkways two characters wide.</summary>
public sealed class LayoutClearanceTests
{
    private const string File = "hospital1/layout.json";
    private const string At = "hospitalLayouts[0].";

    public static TheoryData<string, string, string, string> Faults => new()
    {
        // what the designer wrote, instead of what, where, and the start of the fault
        // A station pushed against a bed.
        { "\"treatment\": \"bandage\", \"position\": [-4.45, -2.8]", "\"treatment\": \"bandage\", \"position\": [-3.9, 0.8]", "bedGroups[0].beds[5]", "overlaps stations[0]" },
        // A bed standing where the station's nurses stand (but clear of the worktop).
        { "{\"position\": [-3.3, 0.8], \"mirrored\": true}", "{\"position\": [-3.4, -2.8], \"mirrored\": true}", "stations[0]", "the nurse spot of section 1 is blocked by bedGroups[0].beds[5]" },
        // Patients coming in from the road.
        { "\"spawnPoints\": [{\"position\": [-0.55, -8.05]}", "\"spawnPoints\": [{\"position\": [-0.55, -11.4]}", "patients.spawnPoints[0]", "the spawn point is not on the walkable floor" },
        // Patients coming in where the passers-by walk, or the passers-by widened up to the door.
        { "\"spawnPoints\": [{\"position\": [-0.55, -8.05]}", "\"spawnPoints\": [{\"position\": [-0.55, -9.2]}", "patients.spawnPoints[0]", "the spawn point is in the passers-by's way" },
        { "\"right\": {\"min\": [11.6, -9.55], \"max\": [12.6, -8.75]}", "\"right\": {\"min\": [11.6, -9.55], \"max\": [12.6, -8.2]}", "patients.spawnPoints[0]", "the spawn point is in the passers-by's way along the street (z from -9.55 to -8.2)" },
        // A reception spot squeezed between the wall, a station and the patient waiting next to it.
        { "{\"position\": [-2.1, -4.85]}, {\"position\": [2.1, -4.85]}", "{\"position\": [-3.7, -5.3]}, {\"position\": [-4.55, -5.3]}", "reception.groups[1].positions[1]", "no walkway 1.2 m wide leads there" },
        // Two beds a metre apart.
        { "{\"position\": [-1.1, 4.8], \"mirrored\": true}", "{\"position\": [-1.3, 4.8], \"mirrored\": true}", "bedGroups[0].beds[0]", "no walkway 1.2 m wide" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ALayoutWithoutRoomToWalkIsRefusedNamingThePlace(string written, string instead, string path, string fault)
    {
        var files = ShippedContent.Files();
        var layout = files[File];
        Assert.Contains(written, layout, StringComparison.Ordinal);
        files[File] = layout.Replace(written, instead, StringComparison.Ordinal);

        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadFiles(files)).Error;

        Assert.Equal((File, At + path), (error.File, error.Path));
        Assert.StartsWith(fault, error.Fault, StringComparison.Ordinal);
    }
}
