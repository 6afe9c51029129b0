using System.Numerics;

namespace Bedside.Engine.Navigation;

/// <summary>A walkable axis-aligned floor rectangle on the XZ plane at a given height.</summary>
public readonly record struct NavFloorArea(float MinX, float MinZ, float MaxX, float MaxZ, float Height = 0f)
{
    /// <summary>A rectangle of the given full size centred on a point; the point's Y is the floor height.</summary>
    public static NavFloorArea FromCenter(Vector3 center, float sizeX, float sizeZ) =>
        new(center.X - sizeX * 0.5f, center.Z - sizeZ * 0.5f, center.X + sizeX * 0.5f, center.Z + sizeZ * 0.5f, center.Y);

    internal bool IsEmpty => !(MaxX > MinX && MaxZ > MinZ);
}

/// <summary>
/// The footprint of a box that blocks walking: its centre on the floor, its full size along its own
/// X and Z axes, and its turn about the vertical axis in degrees (the same sense as a rotation
/// about +Y, which turns +Z towards +X).
/// </summary>
public readonly record struct NavBoxObstacle(float CenterX, float CenterZ, float SizeX, float SizeZ, float YawDegrees = 0f);

/// <summary>
/// What the navigation mesh is built from: walkable floor rectangles (they may touch or overlap)
/// and box obstacles. Both are widened by <see cref="AgentRadius"/> when built, so agents are
/// planned as points and keep their radius away from obstacles and floor edges.
/// </summary>
public sealed class NavMeshSurface
{
    /// <summary>The radius every agent on this surface is planned with.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Whether the outer edge of the floor is pulled in by the agent radius, as for a wall.</summary>
    public bool ErodeFloorEdges { get; set; } = true;

    public List<NavFloorArea> Floors { get; } = [];

    public List<NavBoxObstacle> Obstacles { get; } = [];

    public void AddFloor(float minX, float minZ, float maxX, float maxZ, float height = 0f) =>
        Floors.Add(new NavFloorArea(minX, minZ, maxX, maxZ, height));

    public void AddBox(float centerX, float centerZ, float sizeX, float sizeZ, float yawDegrees = 0f) =>
        Obstacles.Add(new NavBoxObstacle(centerX, centerZ, sizeX, sizeZ, yawDegrees));

    /// <summary>Turns the current floors and obstacles into a structure for path queries.</summary>
    public NavMesh Build() => NavMeshBuilder.Build(this);
}
