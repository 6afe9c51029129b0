using System.Numerics;

namespace Bedside.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step (scaled by 1 / mass).</summary>
    Force,

    /// <summary>An acceleration applied over the next fixed step, whatever the mass.</summary>
    Acceleration,

    /// <summary>A momentum change, at once (scaled by 1 / mass).</summary>
    Impulse,

    /// <summary>A velocity change, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A body moved by the physics step. It carries the colliders on its object and its children.
/// A kinematic body moves by its <see cref="Velocity"/> and <see cref="AngularVelocity"/> (and by
/// <see cref="MovePosition"/> / <see cref="MoveRotation"/>) and nothing pushes it. A dynamic body
/// also falls under gravity and takes forces; it comes to rest on the top of solid colliders
/// below it that belong to no dynamic body (simple ground contact). There is no other collision
/// response: bodies pass through walls and through each other.
/// Nothing moves while the time scale is 0, since no fixed step runs.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;

    [NonCopied]
    internal int WorldIndex = -1;

    [NonCopied]
    internal PhysicsWorld? RegisteredWorld;

    // Head of the chain of this body's collider entries during one step.
    [NonCopied]
    internal int FirstEntry = -1;

    [NonCopied]
    private Vector3 pendingAcceleration;

    [NonCopied]
    private Vector3? pendingPosition;

    [NonCopied]
    private Quaternion? pendingRotation;

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World-space angular velocity in radians per second: the axis of turning, with the rate as its length.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Mass in kilograms; values at or below zero are raised to a tiny positive mass.</summary>
    public float Mass
    {
        get => mass;
        set => mass = value > 1e-7f ? value : 1e-7f;
    }

    /// <summary>True when the last fixed step left this dynamic body resting on ground.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>The object's world position; setting it moves the body at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The object's world rotation; setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The body reaches <paramref name="position"/> in the next fixed step (for a dynamic body its velocity still adds to it).</summary>
    public void MovePosition(Vector3 position) => pendingPosition = position;

    /// <summary>The body takes <paramref name="rotation"/> in the next fixed step, in place of turning by its angular velocity.</summary>
    public void MoveRotation(Quaternion rotation) => pendingRotation = Quaternion.Normalize(rotation);

    /// <summary>Pushes a dynamic body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    internal Vector3 TakeAcceleration()
    {
        var a = pendingAcceleration;
        pendingAcceleration = Vector3.Zero;
        return a;
    }

    internal Vector3? TakePendingPosition()
    {
        var p = pendingPosition;
        pendingPosition = null;
        return p;
    }

    internal Quaternion? TakePendingRotation()
    {
        var r = pendingRotation;
        pendingRotation = null;
        return r;
    }

    protected override void OnEnable()
    {
        World.Current?.GetSystem<PhysicsWorld>().Add(this);
    }

    protected override void OnDisable()
    {
        RegisteredWorld?.Remove(this);
        IsGrounded = false;
    }
}
