/*
 * Checks how pedestrians are started at intervals, cross a street and return to their pool, and
 * how a region picks random points and clamps to its nearest one. Street builds the scene with a
 * floor, two regions and a spawner; after it returns, a test moves time on by stepping the world.
 * The interval handed to Street decides how many pedestrians take part, from one per frame at zero
 * to a single one at a hundred seconds.
 */
using Bedside.Characters;
using Bedside.Core;
using Bedside.Engine.Physics;
using Bedside.Game.Tests.Characters;
using Bedside.Patients;
using TessorAssets;

namespace Bedside.Game.Tests.Pedestrians;

public sealed class PedestrianTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Dt = 1f / 60f;
    private const int ObstacleLayer = 9;
    private readonly World world = new();
    private Scene scene = null!;
    private PedestrianSpawner spawner = null!;
    private Pedestrian template = null!;
    private HumanoidGraphicInfo[] looks = null!;

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    /// <summary>A street along x: a left region at x 1..3 and a right region at x 17..19, both z 2..8.</summary>
    private void Street(Vector2 interval, float timeScale = 1f)
    {
        looks = [CharacterFixture.Look("coat"), CharacterFixture.Look("jacket")];
        template = CharacterFixture.Template<Pedestrian>("pedestrian");
        template.graphicList = new ScriptableHumanoidGraphicInfoList { value = [.. looks] };
        template.initialPoolSize = 2;
        // Set before the scene loads, so that even the first frame runs at this scale; a paused
        // start would otherwise let one pedestrian out.
        Time.TimeScale = timeScale;
        world.Scenes.LoadScene(new SceneDefinition("street", s =>
        {
            // The callback has run by the time LoadScene returns, so scene and spawner can be used
            // directly after Street.
            scene = s;
            CharacterFixture.Floor(s);
            spawner = GameObject.CreateIn(s, "spawner").AddComponent<PedestrianSpawner>();
            spawner.leftBounds = Region(s, new Vector3(1, 0, 2), new Vector3(3, 0, 8));
            spawner.rightBounds = Region(s, new Vector3(17, 0, 2), new Vector3(19, 0, 8));
            spawner.pedestrianTemplate = template;
            spawner.intervalRange = interval;
        }));
    }

    private static Bounds Region(Scene s, Vector3 min, Vector3 max)
    {
        var go = GameObject.CreateIn(s, "region");
        var bounds = go.AddComponent<Bounds>();
        bounds.minPos = Corner(s, min);
        bounds.maxPos = Corner(s, max);
        // The mask holds one bit per layer, here 1 shifted by 9, which is 512, whereas an object's
        // Layer is the plain index 9.
        bounds.obstacleLayerMask = 1 << ObstacleLayer;
        return bounds;
    }

    private static Transform Corner(Scene s, Vector3 at)
    {
        var go = GameObject.CreateIn(s, "corner");
        go.Transform.Position = at;
        return go.Transform;
    }

    private int Walking => world.Enabled<Pedestrian>().Count;

    [Fact]
    public void TheFirstPedestrianWalksOnTheFirstFrameWearingALookFromTheBag()
    {
        Street(new Vector2(5f, 5f));
        world.Step(Dt);
        Assert.Equal(1, Walking);
        var pedestrian = world.Enabled<Pedestrian>()[0];
        var graphic = pedestrian.GraphicManager!.HumanoidGraphic;
        Assert.NotNull(graphic);
        Assert.Contains(looks, l => graphic.Name.StartsWith(l.key, StringComparison.Ordinal));
        var p = pedestrian.Transform.Position;
        Assert.True(p.X is (>= 1 and <= 3) or (>= 17 and <= 19), $"{p}");
        // The timer is reloaded with 5 as the first pedestrian starts. Whether or not this frame's
        // 0.017 is already taken off, the value lies in the range. The 60 steps below are one
        // second, too short for a second start.
        Assert.InRange(spawner.timer, 4.9f, 5f);

        world.Run(60, Dt);
        Assert.Equal(1, Walking);
    }

    [Fact]
    public void WithIntervalsOfZeroOneStartsEveryFrame()
    {
        Street(Vector2.Zero);
        // Three walk at once although the pool begins with two, so the pool has to grow as well.
        world.Run(3, Dt);
        Assert.Equal(3, Walking);
    }

    [Fact]
    public void NobodyStartsWhileTheGameIsPaused()
    {
        // An interval of zero would start one pedestrian per frame, so only the pause can keep the
        // count at zero.
        Street(Vector2.Zero, timeScale: 0f);
        world.Run(30, Dt);
        Assert.Equal(0, Walking);
        Time.TimeScale = 1f;
        world.Step(Dt);
        Assert.Equal(1, Walking);
    }

    [Fact]
    public void APedestrianCrossesToTheNearestPointOfTheOtherSideAndReturnsToItsPool()
    {
        Street(new Vector2(100f, 100f));
        world.Step(Dt);
        var pedestrian = world.Enabled<Pedestrian>()[0];
        var start = pedestrian.Transform.Position;
        var fromLeft = start.X < 10f;
        // The nearest point keeps z and takes the facing edge of the other region: a start at (2,
        // 0, 5) ends at (17, 0, 5), and one at (18, 0, 5) ends at (3, 0, 5).
        var expected = new Vector3(fromLeft ? 17f : 3f, 0f, start.Z);

        Vector3 last = start;
        Assert.True(world.RunUntil(() =>
        {
            // The position is recorded only while the pedestrian is active, so whatever the return
            // to the pool does to it does not count as the end of the walk.
            if (pedestrian.GameObject.ActiveSelf)
                last = pedestrian.Transform.Position;
            return !pedestrian.GameObject.ActiveSelf;
        }, 2000, Dt));
        Assert.True(Vector3.Distance(expected, last) < 1e-4f, $"ended at {last}, expected {expected}");
        Assert.False(pedestrian.GraphicManager!.HumanoidGraphic!.GameObject.ActiveInHierarchy);
        Assert.Equal(2, Pool.GetPool(template).AvailableCount);
    }

    [Fact]
    public void RandomPointsKeepClearOfObstaclesAndClampingFindsTheNearestPoint()
    {
        Street(new Vector2(100f, 100f));
        var region = spawner.leftBounds!;
        // Blocks everything up to x = 2.5 (plus the clearance of 1 around a point).
        var wall = GameObject.CreateIn(scene, "wall");
        wall.Layer = ObstacleLayer;
        // The box is one wide around x 0.5 and so ends at x 1. With the clearance of 1, points
        // below x 2 are blocked, which leaves 2 to 3 of the region.
        wall.Transform.Position = new Vector3(0.5f, 0, 5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 20f);
        for (var i = 0; i < 20; i++)
            Assert.InRange(region.GetRandomPos().X, 2f, 3f);

        // Blocked everywhere: the last draw is taken anyway, still inside the region.
        wall.Transform.LocalScale = new Vector3(20f, 1f, 1f);
        // Scaled by 20, the box reaches from x -9.5 to 10.5 and covers the whole region.
        var p = region.GetRandomPos();
        Assert.InRange(p.X, 1f, 3f);
        Assert.InRange(p.Z, 2f, 8f);

        // Clamping works per axis: x 9 becomes 3, z 12 becomes 8, and y 4 becomes 0 because both
        // corners lie at height 0.
        Assert.Equal(new Vector3(3, 0, 8), region.Clamp(new Vector3(9, 4, 12)));
        // Corners given the other way round describe the same box.
        (region.minPos, region.maxPos) = (region.maxPos, region.minPos);
        Assert.Equal(new Vector3(1, 0, 2), region.Clamp(new Vector3(-9, -4, -12)));
    }
}
