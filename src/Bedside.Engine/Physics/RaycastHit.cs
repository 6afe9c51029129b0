using System.Numerics;

namespace Bedside.Engine.Physics;

/// <summary>What a ray or sphere cast hit: the collider, the point on its surface, the surface normal there and the distance along the cast.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }

    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }

    public float Distance { get; internal set; }

    public readonly Transform Transform => Collider.Transform;

    public readonly GameObject GameObject => Collider.GameObject;

    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
