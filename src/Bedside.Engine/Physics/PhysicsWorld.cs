using System.Numerics;

namespace Bedside.Engine.Physics;

/// <summary>
/// The physics of a world: the enabled colliders and bodies, the queries over them, the fixed
/// step (bodies move, then trigger overlaps are updated and reported) and the dispatch of pointer
/// presses over colliders before the per-frame calls. Colliders and bodies create it on enable, so
/// a scene with a collider and a camera needs nothing else; <see cref="Physics"/> is the usual way in.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>A body's bottom may sink this far below a ground top and still be lifted onto it.</summary>
    public const float GroundSkin = 0.05f;

    private Collider?[] colliders = new Collider?[64];
    private int colliderCount;
    private Rigidbody?[] bodies = new Rigidbody?[16];
    private int bodyCount;
    private bool shutDown;

    // Changes whenever the set of colliders changes, so the sweep order is rebuilt.
    private int registryVersion;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    // Early in every phase: bodies move before other systems step, and taps reach the game
    // before other systems' pre-update work.
    public override int Order => -100;

    public Vector3 Gravity { get; set; } = DefaultGravity;

    public int ColliderCount => colliderCount;

    public int BodyCount => bodyCount;

    /// <summary>Changes whenever a body is enabled or disabled, so colliders know to look for theirs again.</summary>
    internal int BodyVersion { get; private set; }

    /// <summary>The physics of the current world, or null when nothing has created it yet.</summary>
    public static PhysicsWorld? Current => World.Current?.FindSystem<PhysicsWorld>();

    public override void FixedStep(float fixedDelta)
    {
        if (shutDown)
            return;
        stepStamp++;
        var n = colliderCount;
        PrepareEntries(n);
        IntegrateBodies(fixedDelta, n);
        UpdateContacts(n);
        DispatchTriggerEvents();
    }

    public override void BeforeUpdate()
    {
        if (!shutDown)
            DispatchPointer();
    }

    public override void Shutdown()
    {
        shutDown = true;
        for (var i = 0; i < colliderCount; i++)
        {
            colliders[i]!.WorldIndex = -1;
            colliders[i]!.RegisteredWorld = null;
        }
        for (var i = 0; i < bodyCount; i++)
        {
            bodies[i]!.WorldIndex = -1;
            bodies[i]!.RegisteredWorld = null;
        }
        Array.Clear(colliders);
        Array.Clear(bodies);
        Array.Clear(entries);
        colliderCount = 0;
        bodyCount = 0;
        ClearContacts();
        presses.Clear();
    }

    // ---- registration ----

    internal void Add(Collider collider)
    {
        if (shutDown || collider.WorldIndex >= 0)
            return;
        if (colliderCount == colliders.Length)
            Array.Resize(ref colliders, colliders.Length * 2);
        collider.WorldIndex = colliderCount;
        collider.RegisteredWorld = this;
        colliders[colliderCount++] = collider;
        registryVersion++;
    }

    internal void Remove(Collider collider)
    {
        var index = collider.WorldIndex;
        if (index < 0 || colliders[index] != collider)
            return;
        var last = colliders[--colliderCount]!;
        colliders[index] = last;
        last.WorldIndex = index;
        colliders[colliderCount] = null;
        collider.WorldIndex = -1;
        collider.RegisteredWorld = null;
        registryVersion++;
        BreakContacts(collider);
        ForgetPresses(collider);
    }

    internal void Add(Rigidbody body)
    {
        if (shutDown || body.WorldIndex >= 0)
            return;
        if (bodyCount == bodies.Length)
            Array.Resize(ref bodies, bodies.Length * 2);
        body.WorldIndex = bodyCount;
        body.RegisteredWorld = this;
        bodies[bodyCount++] = body;
        BodyVersion++;
    }

    internal void Remove(Rigidbody body)
    {
        var index = body.WorldIndex;
        if (index < 0 || bodies[index] != body)
            return;
        var last = bodies[--bodyCount]!;
        bodies[index] = last;
        last.WorldIndex = index;
        bodies[bodyCount] = null;
        body.WorldIndex = -1;
        body.RegisteredWorld = null;
        BodyVersion++;
    }

    // ---- queries ----

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>; see <see cref="Physics.Raycast(Ray, out RaycastHit, float, int, bool)"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!TryNormalize(ray.Direction, out var dir) || !(maxDistance >= 0f))
            return false;
        var origin = ray.Origin;
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        for (var i = 0; i < colliderCount; i++)
        {
            var c = colliders[i]!;
            if (!Passes(c, layerMask, hitTriggers))
                continue;
            c.GetShape(out var shape);
            if (!BoundsOnRay(shape.Bounds, origin, dir, MathF.Min(best, maxDistance)))
                continue;
            if (!ShapeMath.Raycast(shape, origin, dir, maxDistance, out var t, out var normal))
                continue;
            if (t < best || (t == best && c.InstanceId < bestCollider!.InstanceId))
            {
                best = t;
                bestCollider = c;
                bestNormal = normal;
            }
        }
        if (bestCollider is null)
            return false;
        hit = new RaycastHit { Collider = bestCollider, Distance = best, Normal = bestNormal, Point = origin + dir * best };
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the nearest hits, nearest first, and returns how many
    /// it holds. When more colliders are hit than the buffer holds, the farthest are left out. Does not allocate.
    /// </summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !TryNormalize(ray.Direction, out var dir) || !(maxDistance >= 0f))
            return 0;
        var origin = ray.Origin;
        var count = 0;
        for (var i = 0; i < colliderCount; i++)
        {
            var c = colliders[i]!;
            if (!Passes(c, layerMask, hitTriggers))
                continue;
            c.GetShape(out var shape);
            var limit = count == results.Length ? MathF.Min(maxDistance, results[count - 1].Distance) : maxDistance;
            if (!BoundsOnRay(shape.Bounds, origin, dir, limit))
                continue;
            if (!ShapeMath.Raycast(shape, origin, dir, maxDistance, out var t, out var normal))
                continue;
            var hit = new RaycastHit { Collider = c, Distance = t, Normal = normal, Point = origin + dir * t };
            // Insertion into the sorted buffer; a full buffer drops its farthest hit.
            var at = count;
            while (at > 0 && Nearer(hit, results[at - 1]))
                at--;
            if (at >= results.Length)
                continue;
            var end = Math.Min(count, results.Length - 1);
            for (var k = end; k > at; k--)
                results[k] = results[k - 1];
            results[at] = hit;
            if (count < results.Length)
                count++;
        }
        return count;
    }

    /// <summary>Every hit along the ray, nearest first (allocates the result).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        var buffer = new RaycastHit[Math.Max(1, colliderCount)];
        var count = RaycastNonAlloc(ray, buffer, maxDistance, layerMask, hitTriggers);
        return count == buffer.Length ? buffer : buffer[..count];
    }

    /// <summary>The nearest collider touched by a sphere of <paramref name="radius"/> swept along the ray; colliders the sphere overlaps at its start are skipped.</summary>
    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!TryNormalize(ray.Direction, out var dir) || !(maxDistance >= 0f) || !(radius >= 0f))
            return false;
        var origin = ray.Origin;
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        Vector3 bestPoint = default, bestNormal = default;
        for (var i = 0; i < colliderCount; i++)
        {
            var c = colliders[i]!;
            if (!Passes(c, layerMask, hitTriggers))
                continue;
            c.GetShape(out var shape);
            var grown = new Aabb(shape.Bounds.Center, shape.Bounds.Extents + new Vector3(radius));
            if (!BoundsOnRay(grown, origin, dir, MathF.Min(best, maxDistance)))
                continue;
            if (!ShapeMath.SphereCast(shape, origin, dir, radius, maxDistance, out var t, out var point, out var normal))
                continue;
            if (t < best || (t == best && c.InstanceId < bestCollider!.InstanceId))
            {
                best = t;
                bestCollider = c;
                bestPoint = point;
                bestNormal = normal;
            }
        }
        if (bestCollider is null)
            return false;
        hit = new RaycastHit { Collider = bestCollider, Distance = best, Normal = bestNormal, Point = bestPoint };
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere, in no particular order; returns how many. Does not allocate.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        var count = 0;
        for (var i = 0; i < colliderCount && count < results.Length; i++)
        {
            var c = colliders[i]!;
            if (Touches(c, center, radius, layerMask, hitTriggers))
                results[count++] = c;
        }
        return count;
    }

    /// <summary>Every collider touching the sphere (allocates the result).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        var buffer = new Collider[colliderCount];
        var count = OverlapSphereNonAlloc(center, radius, buffer, layerMask, hitTriggers);
        return count == buffer.Length ? buffer : buffer[..count];
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        for (var i = 0; i < colliderCount; i++)
        {
            if (Touches(colliders[i]!, center, radius, layerMask, hitTriggers))
                return true;
        }
        return false;
    }

    internal static bool TryNormalize(Vector3 direction, out Vector3 unit)
    {
        var len2 = direction.LengthSquared();
        if (!(len2 > 1e-18f) || float.IsInfinity(len2))
        {
            unit = default;
            return false;
        }
        unit = direction / MathF.Sqrt(len2);
        return true;
    }

    private static bool Touches(Collider c, Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        if (!(radius >= 0f) || !Passes(c, layerMask, hitTriggers))
            return false;
        c.GetShape(out var shape);
        var b = shape.Bounds;
        var d = Vector3.Abs(center - b.Center) - b.Extents;
        if (d.X > radius || d.Y > radius || d.Z > radius)
            return false;
        return ShapeMath.OverlapsSphere(shape, center, radius);
    }

    private static bool Passes(Collider c, int layerMask, bool hitTriggers)
        => (hitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;

    private static bool BoundsOnRay(Aabb bounds, Vector3 origin, Vector3 dir, float maxDistance)
        => ShapeMath.RaySlab(origin - bounds.Center, dir, bounds.Extents, out var enter, out var exit, out _) && exit >= 0f && enter <= maxDistance;

    private static bool Nearer(in RaycastHit a, in RaycastHit b)
        => a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.InstanceId < b.Collider.InstanceId);

    // ---- handler calls ----

    private enum Message
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        MouseDown,
        MouseUp,
        MouseUpAsButton,
    }

    private readonly List<Behaviour> receivers = [];

    /// <summary>Calls the message on every enabled behaviour of <paramref name="target"/> that handles it, in component order.</summary>
    private void Send(Message message, GameObject target, Collider? other)
    {
        var start = receivers.Count;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActiveAndEnabled: true } b && Handles(b, message))
                receivers.Add(b);
        }
        try
        {
            for (var i = start; i < receivers.Count; i++)
            {
                var b = receivers[i];
                // An earlier handler may have switched this one off.
                if (!b.IsActiveAndEnabled)
                    continue;
                try
                {
                    Deliver(b, message, other!);
                }
                catch (Exception ex) when (World.Current?.Options.Exceptions == ExceptionPolicy.Log)
                {
                    Log.Error($"{b.GetType().Name} on {b.GameObject.Name}: {ex}");
                }
            }
        }
        finally
        {
            receivers.RemoveRange(start, receivers.Count - start);
        }
    }

    private static bool Handles(Behaviour b, Message message) => message switch
    {
        Message.TriggerEnter => b is ITriggerEnterHandler,
        Message.TriggerStay => b is ITriggerStayHandler,
        Message.TriggerExit => b is ITriggerExitHandler,
        Message.MouseDown => b is IMouseDownHandler,
        Message.MouseUp => b is IMouseUpHandler,
        _ => b is IMouseUpAsButtonHandler,
    };

    private static void Deliver(Behaviour b, Message message, Collider other)
    {
        switch (message)
        {
            case Message.TriggerEnter:
                ((ITriggerEnterHandler)b).OnTriggerEnter(other);
                break;
            case Message.TriggerStay:
                ((ITriggerStayHandler)b).OnTriggerStay(other);
                break;
            case Message.TriggerExit:
                ((ITriggerExitHandler)b).OnTriggerExit(other);
                break;
            case Message.MouseDown:
                ((IMouseDownHandler)b).OnMouseDown();
                break;
            case Message.MouseUp:
                ((IMouseUpHandler)b).OnMouseUp();
                break;
            default:
                ((IMouseUpAsButtonHandler)b).OnMouseUpAsButton();
                break;
        }
    }
}
