using System.Numerics;

namespace Bedside.Engine.Physics;

/// <summary>
/// A shape on a game object that ray casts, overlap queries, triggers and pointer presses see.
/// It takes the object's world position, rotation and scale, and its <see cref="GameObject.Layer"/>.
/// Enabled colliders register with the world's <see cref="PhysicsWorld"/>, which they create when
/// it does not exist yet. A trigger (<see cref="IsTrigger"/>) reports bodies that enter, stay in
/// and leave it; a collider that is not a trigger is solid and gives ground to falling bodies.
/// </summary>
public abstract class Collider : Behaviour
{
    [NonCopied]
    internal int WorldIndex = -1;

    [NonCopied]
    internal PhysicsWorld? RegisteredWorld;

    [NonCopied]
    private Rigidbody? cachedBody;

    [NonCopied]
    private int cachedBodyVersion = -1;

    [NonCopied]
    private Transform? cachedParent;

    [NonCopied]
    private Transform? cachedRoot;

    [NonCopied]
    private int shapeVersion = -1;

    [NonCopied]
    private Vector3 shapeCenter;

    [NonCopied]
    private Vector4 shapeSettings;

    [NonCopied]
    private ColliderShape shapeCache;

    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The world-space box around the shape.</summary>
    public Aabb Bounds
    {
        get
        {
            GetShape(out var shape);
            return shape.Bounds;
        }
    }

    /// <summary>The nearest enabled <see cref="Rigidbody"/> on this object or a parent; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var world = RegisteredWorld;
            if (world is null)
                return FindBody();
            var parent = Transform.Parent;
            var root = parent is null ? Transform : Transform.Root;
            if (cachedBodyVersion != world.BodyVersion || cachedParent != parent || cachedRoot != root)
            {
                cachedBody = FindBody();
                cachedBodyVersion = world.BodyVersion;
                cachedParent = parent;
                cachedRoot = root;
            }
            return cachedBody;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        GetShape(out var shape);
        return ShapeMath.ClosestPoint(shape, point);
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer. A ray that starts inside does not hit it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!PhysicsWorld.TryNormalize(ray.Direction, out var dir))
            return false;
        GetShape(out var shape);
        if (!ShapeMath.Raycast(shape, ray.Origin, dir, maxDistance, out var distance, out var normal))
            return false;
        hit = new RaycastHit { Collider = this, Distance = distance, Normal = normal, Point = ray.Origin + dir * distance };
        return true;
    }

    /// <summary>
    /// The world-space shape, kept while the object's placement and the shape's own settings stay
    /// the same: most colliders stand still, and every fixed step asks for each of them.
    /// </summary>
    internal void GetShape(out ColliderShape shape)
    {
        var version = Transform.WorldVersion;
        var settings = ShapeSettings;
        if (version != shapeVersion || Center != shapeCenter || settings != shapeSettings)
        {
            ComputeShape(out shapeCache);
            shapeVersion = version;
            shapeCenter = Center;
            shapeSettings = settings;
        }
        shape = shapeCache;
    }

    /// <summary>The world-space shape, with the transform's position, rotation and lossy scale applied.</summary>
    private protected abstract void ComputeShape(out ColliderShape shape);

    /// <summary>The shape's own settings besides <see cref="Center"/>, packed for comparison.</summary>
    private protected abstract Vector4 ShapeSettings { get; }

    protected sealed override void OnEnable()
    {
        World.Current?.GetSystem<PhysicsWorld>().Add(this);
    }

    protected sealed override void OnDisable()
    {
        RegisteredWorld?.Remove(this);
    }

    private Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { IsActiveAndEnabled: true } body)
                    return body;
            }
        }
        return null;
    }

    private protected static Vector3 AbsoluteScale(Transform transform) => Vector3.Abs(transform.LossyScale);

    private protected static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    private protected override Vector4 ShapeSettings => new(Size, 0f);

    private protected override void ComputeShape(out ColliderShape shape)
    {
        var t = Transform;
        var center = Vector3.Transform(Center, t.LocalToWorldMatrix);
        var half = Vector3.Abs(Size) * AbsoluteScale(t) * 0.5f;
        shape = ColliderShape.Box(center, t.Rotation, half);
    }
}

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    private protected override Vector4 ShapeSettings => new(Radius, 0f, 0f, 0f);

    private protected override void ComputeShape(out ColliderShape shape)
    {
        var t = Transform;
        var center = Vector3.Transform(Center, t.LocalToWorldMatrix);
        shape = ColliderShape.Sphere(center, MathF.Abs(Radius) * MaxComponent(AbsoluteScale(t)));
    }
}

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is its whole length along
/// <see cref="Direction"/>, end caps included (a height below twice the radius gives a sphere).
/// The height scales with that axis of the object's scale, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    private protected override Vector4 ShapeSettings => new(Radius, Height, (int)Direction, 0f);

    private protected override void ComputeShape(out ColliderShape shape)
    {
        var t = Transform;
        var scale = AbsoluteScale(t);
        var axis = (int)Direction is >= 0 and <= 2 ? (int)Direction : 1;
        var axisScale = scale[axis];
        var radiusScale = MathF.Max(scale[(axis + 1) % 3], scale[(axis + 2) % 3]);
        var radius = MathF.Abs(Radius) * radiusScale;
        var halfSegment = MathF.Max(0f, MathF.Abs(Height) * axisScale * 0.5f - radius);
        var localAxis = Vector3.Zero;
        localAxis[axis] = 1f;
        var center = Vector3.Transform(Center, t.LocalToWorldMatrix);
        var worldAxis = Vector3.Transform(localAxis, t.Rotation) * halfSegment;
        shape = ColliderShape.Capsule(center - worldAxis, center + worldAxis, radius);
    }
}
