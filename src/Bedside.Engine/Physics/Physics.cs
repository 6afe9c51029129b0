using System.Numerics;

namespace Bedside.Engine.Physics;

/// <summary>
/// Queries over the enabled colliders of the current world. Shapes are taken from their
/// transforms at the moment of the query. Casts report the nearest hit first (ties by creation
/// order); a cast that starts inside a collider does not hit that collider. A world without any
/// collider yet answers every query with "nothing".
/// </summary>
public static class Physics
{
    /// <summary>The mask bit of the "Ignore Raycast" layer.</summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>The default mask of ray and sphere casts: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    /// <summary>Gravity of the current world's dynamic bodies, (0, −9.81, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current?.Gravity ?? PhysicsWorld.DefaultGravity;
        set
        {
            if (World.Current is { } world)
                world.GetSystem<PhysicsWorld>().Gravity = value;
        }
    }

    /// <summary>
    /// The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/>, on a
    /// layer in <paramref name="layerMask"/>; triggers count unless <paramref name="hitTriggers"/> is false.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        if (PhysicsWorld.Current is { } physics)
            return physics.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);
        hit = default;
        return false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>True when anything lies along the ray; see <see cref="Raycast(Ray, out RaycastHit, float, int, bool)"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
        => Raycast(ray, out _, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
        => Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every hit along the ray, nearest first. Allocates; per-frame code uses <see cref="RaycastNonAlloc"/>.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
        => PhysicsWorld.Current?.RaycastAll(ray, maxDistance, layerMask, hitTriggers) ?? [];

    /// <summary>The nearest hits, nearest first, written into <paramref name="results"/>; returns their number. Does not allocate.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
        => PhysicsWorld.Current?.RaycastNonAlloc(ray, results, maxDistance, layerMask, hitTriggers) ?? 0;

    /// <summary>The first collider a sphere of <paramref name="radius"/> touches when swept along the ray. <see cref="RaycastHit.Point"/> is the contact point.</summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        if (PhysicsWorld.Current is { } physics)
            return physics.SphereCast(ray, radius, out hit, maxDistance, layerMask, hitTriggers);
        hit = default;
        return false;
    }

    /// <summary>Every collider touching the sphere. Allocates; per-frame code uses <see cref="OverlapSphereNonAlloc"/>.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true)
        => PhysicsWorld.Current?.OverlapSphere(center, radius, layerMask, hitTriggers) ?? [];

    /// <summary>The colliders touching the sphere written into <paramref name="results"/>; returns their number. Does not allocate.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = true)
        => PhysicsWorld.Current?.OverlapSphereNonAlloc(center, radius, results, layerMask, hitTriggers) ?? 0;

    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true)
        => PhysicsWorld.Current?.CheckSphere(center, radius, layerMask, hitTriggers) ?? false;
}
