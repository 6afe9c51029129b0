using System.Numerics;
using Bedside.Engine.Physics;

namespace Bedside.Engine.Rendering;

/// <summary>
/// Base of everything the host draws in the scene. A renderer draws while it is enabled on an
/// active object; the host finds the enabled ones each frame through
/// <see cref="World.Enabled{T}"/>. It holds the shared materials and the shadow switch.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] sharedMaterials = [];

    /// <summary>Whether the renderer casts a shadow on the floor.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The first shared material, or null; setting it replaces all of them with this one.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => sharedMaterials = value is null ? [] : [value];
    }

    /// <summary>A copy of the shared materials; assign an array to replace them (the array is copied too).</summary>
    public Material[] SharedMaterials
    {
        get => [.. sharedMaterials];
        set => sharedMaterials = value is null ? [] : [.. value];
    }

    public int MaterialCount => sharedMaterials.Length;

    /// <summary>The renderer's box in world space.</summary>
    public abstract Aabb Bounds { get; }

    /// <summary>The world box around a unit box (−0.5 … 0.5) carried by <paramref name="matrix"/>.</summary>
    protected static Aabb UnitBoxBounds(in Matrix4x4 matrix)
    {
        var centre = new Vector3(matrix.M41, matrix.M42, matrix.M43);
        var extents = 0.5f * new Vector3(
            MathF.Abs(matrix.M11) + MathF.Abs(matrix.M21) + MathF.Abs(matrix.M31),
            MathF.Abs(matrix.M12) + MathF.Abs(matrix.M22) + MathF.Abs(matrix.M32),
            MathF.Abs(matrix.M13) + MathF.Abs(matrix.M23) + MathF.Abs(matrix.M33));
        return new Aabb(centre, extents);
    }
}
