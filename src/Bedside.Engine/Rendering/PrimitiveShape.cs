namespace Bedside.Engine.Rendering;

/// <summary>
/// The primitive a mesh renderer draws. Every shape fills the unit box centred on its origin
/// (a plane is the unit square in x and z at height 0, facing up); cylinders, capsules and cones
/// stand along y. A capsule keeps round ends whatever its height: its diameter is the smaller
/// of the box's x and z.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
