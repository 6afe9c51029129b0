/*
 * Plays the facilities showcase scene without a window and checks it at fixed points of game time.
 * The scene is looked up in the catalog after registration, loaded into a private world, and
 * stepped at 30 frames a second, so frame counts stand for seconds. The checks depend on each
 * other: each reads the state that the earlier runs left behind, first early in the play-through,
 * then near its end, then after the scene has started over.
 */
using Bedside.Core;
using Bedside.Facilities;
using Bedside.Showcases;

namespace Bedside.Game.Tests.Facilities;

public sealed class FacilitiesShowcaseTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void TheShowcasePreparesItemsLevelsItsStationAndReceivesItsBeds()
    {
        FacilitiesShowcase.Register();
        Assert.True(SceneCatalog.TryGet(FacilitiesShowcase.SceneName, out var definition));
        using var log = Log.Capture();
        world.Scenes.LoadScene(definition);
        var station = EngineObject.FindObjectOfType<Station>()!;
        var group = EngineObject.FindObjectOfType<BedSubManager>()!;
        var helpers = EngineObject.FindObjectsOfType<ShowcaseHelper>();

        // 60 frames are 2 s: one section and one bed are open so far.
        world.Run(60, 1f / 30f);
        Assert.Equal([true, false, false], station.Sections.Select(s => s.IsUnlocked));
        Assert.Equal([true, false, false, false], group.Beds.Select(b => b.IsUnlocked));
        Assert.Equal(1, station.Sections.Count(s => s.IsOccupied));

        // Another 510 frames, 17 s, bring the clock to 19 s, when everything must have been
        // bought.
        world.Run(30 * 17, 1f / 30f);
        Assert.True(station.Sections.All(s => s.IsUnlocked));
        Assert.True(group.Beds.All(b => b.IsUnlocked));
        Assert.True(helpers.Sum(h => h.Received) >= 6, $"{helpers.Sum(h => h.Received)} items prepared");
        Assert.True(helpers.All(h => h.Received > 0));
        Assert.Empty(log.Errors);

        // The showcase starts over with nothing bought, and leaves no progress of its own behind.
        world.Run(30 * 3, 1f / 30f);
        Assert.Equal(0, Prefs.GetInt(FacilitiesShowcase.StationKey));
        Assert.DoesNotContain(FacilitiesShowcase.BedKeys, key => Prefs.HasKey(SaveKeys.Upgraded(key)));
        var restarted = EngineObject.FindObjectOfType<BedSubManager>()!;
        // A different manager object shows that the scene was rebuilt, not merely reset.
        Assert.NotSame(group, restarted);
        Assert.Equal(1, restarted.Beds.Count(b => b.IsUnlocked));
    }
}
