/*
 * Checks ray casts, sphere casts, overlaps, bounds and layer masks against a fixed set of
 * colliders. The constructor builds two groups: separate shapes along x for exact hit points, and
 * a row along z at x = 100 for filtering by layer and trigger and for ordering. The groups lie far
 * enough apart that a query aimed at one does not meet the other. Most expected numbers follow
 * from default shapes of size 1 or radius 0.5.
 */
using System.Numerics;
using Bedside.Engine.Physics;
using static Bedside.Engine.Physics.Physics;

namespace Bedside.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// As a mask this is 1 &lt;&lt; 8, or 256; queries take the mask, while an object's Layer takes
    /// the index.
    /// </summary>
    private const int WallLayer = 8;
    private readonly World world = new();

    public QueryTests()
    {
        world.Load(scene =>
        {
            // Shapes for single casts, 10 units apart along x.
            scene.Add<BoxCollider>("box", Vector3.Zero, c => c.Size = new Vector3(2, 1, 1));
            scene.Add<BoxCollider>("turned", new Vector3(10, 0, 0)).Transform.Rotation = MathEx.Euler(0, 45, 0);
            // A sphere stays a sphere under uneven scale and takes the largest factor: 0.5 * 3
            // gives a radius of 1.5 in each direction, so a ray from 10 away hits at 8.5.
            scene.Add<SphereCollider>("ball", new Vector3(20, 0, 0)).Transform.LocalScale = new Vector3(1, 3, 2);
            scene.Add<CapsuleCollider>("pill", new Vector3(30, 0, 0), c =>
            {
                c.Direction = CapsuleDirection.Z;
                // The full height includes the round ends. With a radius of 0.5 the capsule
                // reaches z = -2 to 2, and the centres of its end spheres lie at -1.5 and 1.5.
                c.Height = 4;
            });
            var parent = GameObject.CreateIn(scene, "parent");
            parent.Transform.Position = new Vector3(40, 0, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            var child = new GameObject("child").AddComponent<BoxCollider>();
            child.Transform.SetParent(parent.Transform, false);
            // The parent's scale doubles both offset and size, so the box is centred on z = 2 and
            // its front face is at z = 1.
            child.Transform.LocalPosition = new Vector3(0, 0, 1);

            // A line of colliders along +z at x = 100 for filters and ordering.
            scene.Add<BoxCollider>("trigger", new Vector3(100, 0, 0), c => c.IsTrigger = true);
            scene.Add<BoxCollider>("wall", new Vector3(100, 0, 5)).GameObject.Layer = WallLayer;
            scene.Add<SphereCollider>("far", new Vector3(100, 0, 10));
            scene.Add<BoxCollider>("ignored", new Vector3(100, 0, 15)).GameObject.Layer = Layers.IgnoreRaycast;
        });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A row gives the label, origin, direction, reach, expected name (null for a miss), distance
    /// and normal. The two capsule rays from x = 40 start inside the child box and must pass out of
    /// it unhit. At z = 1.8 the ray runs 0.3 off the end sphere's centre, so it meets the surface
    /// 0.4 out from the axis, at x = 30.4: distance 9.6 and normal (0.8, 0, 0.6).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string?, float, Vector3> Casts => new()
    {
        { "box face", new(0, 0, -10), Vector3.UnitZ, float.PositiveInfinity, "box", 9.5f, -Vector3.UnitZ },
        { "box side", new(-10, 0.2f, 0), Vector3.UnitX, float.PositiveInfinity, "box", 9f, -Vector3.UnitX },
        { "long direction", new(0, 0, -10), new(0, 0, 5), float.PositiveInfinity, "box", 9.5f, -Vector3.UnitZ },
        { "out of reach", new(0, 0, -10), Vector3.UnitZ, 9f, null, 0, default },
        { "starts inside", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, null, 0, default },
        { "between shapes", new(5, 0, -10), Vector3.UnitZ, float.PositiveInfinity, null, 0, default },
        { "turned box face", new(10.2f, 0, -10), Vector3.UnitZ, float.PositiveInfinity, "turned", 10f - (0.5f * MathF.Sqrt(2) - 0.2f), Vector3.Normalize(new(1, 0, -1)) },
        { "scaled sphere front", new(20, 0, -10), Vector3.UnitZ, float.PositiveInfinity, "ball", 8.5f, -Vector3.UnitZ },
        { "scaled sphere top", new(20, 10, 0), -Vector3.UnitY, float.PositiveInfinity, "ball", 8.5f, Vector3.UnitY },
        { "capsule side", new(40, 0, 1.2f), -Vector3.UnitX, float.PositiveInfinity, "pill", 9.5f, Vector3.UnitX },
        { "capsule end", new(30, 0, -10), Vector3.UnitZ, float.PositiveInfinity, "pill", 8f, -Vector3.UnitZ },
        { "capsule end sphere", new(40, 0, 1.8f), -Vector3.UnitX, float.PositiveInfinity, "pill", 9.6f, new(0.8f, 0, 0.6f) },
        { "child of scaled parent", new(40, 0, -10), Vector3.UnitZ, float.PositiveInfinity, "child", 11f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void RaycastFindsTheEntryPointAndNormal(string label, Vector3 origin, Vector3 direction, float maxDistance, string? expected, float distance, Vector3 normal)
    {
        var found = Raycast(new Ray(origin, direction), out var hit, maxDistance);
        Assert.True(found == (expected is not null), label);
        if (expected is null)
            return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 4);
        AssertNear(normal, hit.Normal);
        // Distance is in world units whatever the length of the direction, so the direction is
        // normalised here; the "long direction" row depends on that.
        AssertNear(origin + Vector3.Normalize(direction) * distance, hit.Point);
    }

    [Theory]
    [InlineData(DefaultRaycastLayers, true, "trigger,wall,far")]
    [InlineData(DefaultRaycastLayers, false, "wall,far")]
    [InlineData(1 << Layers.Default, true, "trigger,far")]
    [InlineData(1 << WallLayer, true, "wall")]
    [InlineData(AllLayers, true, "trigger,wall,far,ignored")]
    [InlineData(0, true, "")]
    public void CastsAlongALineHonourMaskAndTriggerFilterNearestFirst(int mask, bool hitTriggers, string expected)
    {
        var ray = new Ray(new Vector3(100, 0, -10), Vector3.UnitZ);
        var names = expected.Length == 0 ? [] : expected.Split(',');

        var all = RaycastAll(ray, float.PositiveInfinity, mask, hitTriggers);
        // Names are compared in sequence, so this checks the order of the hits as well as the
        // filter.
        Assert.Equal(names, all.Select(h => h.Collider.Name));
        Assert.Equal(all.Select(h => h.Distance).Order(), all.Select(h => h.Distance));

        Assert.Equal(names.Length > 0, Raycast(ray, out var nearest, float.PositiveInfinity, mask, hitTriggers));
        if (names.Length > 0)
            Assert.Equal(names[0], nearest.Collider.Name);

        // A small buffer keeps the nearest hits.
        var buffer = new RaycastHit[2];
        var count = RaycastNonAlloc(ray, buffer, float.PositiveInfinity, mask, hitTriggers);
        Assert.Equal(names.Take(2), buffer.Take(count).Select(h => h.Collider.Name));
    }

    [Theory]
    [InlineData(100, 0, 2.5f, 3f, AllLayers, true, "trigger,wall")]
    [InlineData(100, 0, 2.5f, 3f, AllLayers, false, "wall")]
    [InlineData(100, 0, 2.5f, 3f, 1 << WallLayer, true, "wall")]
    [InlineData(100, 0, 2.5f, 3f, 1 << Layers.Default, true, "trigger")]
    [InlineData(100, 0, 2.5f, 1.5f, AllLayers, true, "")]
    // Inside the corner of the trigger's bounds but outside the box itself, then just touching it.
    [InlineData(101, 0, 1, 0.6f, AllLayers, true, "")]
    [InlineData(101, 0, 1, 0.8f, AllLayers, true, "trigger")]
    public void OverlapSphereFindsTouchingCollidersOnTheMask(float x, float y, float z, float radius, int mask, bool hitTriggers, string expected)
    {
        var center = new Vector3(x, y, z);
        var names = expected.Length == 0 ? [] : expected.Split(',');
        // Overlaps promise no order, so both sides are sorted before comparing.
        Assert.Equal(names.Order(), OverlapSphere(center, radius, mask, hitTriggers).Select(c => c.Name).Order());
        Assert.Equal(names.Length > 0, CheckSphere(center, radius, mask, hitTriggers));

        var buffer = new Collider[8];
        var count = OverlapSphereNonAlloc(center, radius, buffer, mask, hitTriggers);
        Assert.Equal(names.Order(), buffer.Take(count).Select(c => c.Name).Order());
    }

    [Theory]
    [InlineData(100f, 9f, 100f, -0.5f, 0f, 0f, -1f)]
    // Off to the side the sphere meets the box's edge first.
    [InlineData(100.8f, 9.1f, 100.5f, -0.5f, 0.6f, 0f, -0.8f)]
    public void SphereCastReportsTheContactPoint(float x, float distance, float px, float pz, float nx, float ny, float nz)
    {
        // Distance is how far the sphere's centre travels, not how far away the contact is. Head
        // on, the centre stops at z = -1 after 9 units. At x = 100.8 it is 0.3 past the edge, so
        // it stops 0.4 before the face, after 9.1 units, and the normal is (0.3, 0, -0.4) / 0.5.
        Assert.True(SphereCast(new Ray(new Vector3(x, 0, -10), Vector3.UnitZ), 0.5f, out var hit));
        Assert.Equal("trigger", hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 4);
        AssertNear(new Vector3(px, 0, pz), hit.Point);
        AssertNear(new Vector3(nx, ny, nz), hit.Normal);
    }

    [Fact]
    public void SwitchedOffCollidersAreNotSeenAndBoundsFollowTheTransform()
    {
        var box = GameObject.Find("box")!.GetComponent<BoxCollider>()!;
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        // No other collider lies on this ray, so a hit could only come from the disabled box.
        box.Enabled = false;
        Assert.False(Raycast(ray));
        Assert.False(Raycast(ray.Origin, ray.Direction, 100f, LayerMask.Everything));
        box.Enabled = true;
        box.Transform.Position = new Vector3(0, 0, 3);
        Assert.True(Raycast(ray, out var hit));
        // The box now has its front face at z = 2.5, which is 12.5 from the origin of the ray.
        Assert.Equal(12.5f, hit.Distance, 4);
        // The second argument holds half sizes: a box of 2 by 1 by 1 gives (1, 0.5, 0.5).
        Assert.Equal(new Aabb(new Vector3(0, 0, 3), new Vector3(1, 0.5f, 0.5f)), box.Bounds);
        Assert.Equal(new Vector3(1, 0, 3), box.ClosestPoint(new Vector3(5, 0, 3)));

        // A new size, or a parent that moves, is seen by the next query.
        box.Size = new Vector3(4, 1, 1);
        Assert.Equal(new Vector3(2, 0.5f, 0.5f), box.Bounds.Extents);
        var child = GameObject.Find("parent/child")!.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(40, 0, 2), child.Bounds.Center);
        // Only the parent moves, yet the child's bounds must follow: its local offset of 1,
        // doubled by the scale, keeps it 2 ahead in z.
        child.Transform.Parent!.Position = new Vector3(50, 0, 0);
        Assert.Equal(new Vector3(50, 0, 2), child.Bounds.Center);
    }

    [Fact]
    public void LayerNamesMakeMasks()
    {
        try
        {
            Layers.SetName(WallLayer, "Walls");
            Assert.Equal(WallLayer, LayerMask.NameToLayer("Walls"));
            Assert.Equal("UI", LayerMask.LayerToName(5));
            // Layer 8 gives 256 and the default layer gives bit 0, so the mask is 257.
            Assert.Equal((1 << WallLayer) | 1, LayerMask.GetMask("Walls", "Default"));
            using var log = Log.Capture();
            // An unknown name adds no bit and logs one warning instead of throwing.
            Assert.Equal(0, LayerMask.GetMask("Nowhere"));
            Assert.Single(log.Warnings);
            // The name already belongs to layer 8, and a second layer may not take it.
            Assert.Throws<ArgumentException>(() => Layers.SetName(9, "Walls"));
            LayerMask walls = LayerMask.GetMask("Walls");
            Assert.True(walls.Contains(WallLayer));
            Assert.False(walls.Contains(Layers.Default));
        }
        finally
        {
            // Layer names are static, so they are restored even when a check fails; otherwise
            // "Walls" would remain for later tests.
            Layers.ResetNames();
        }
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, because roots and rotations leave rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
