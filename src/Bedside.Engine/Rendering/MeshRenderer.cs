using System.Numerics;
using Bedside.Engine.Physics;

namespace Bedside.Engine.Rendering;

/// <summary>
/// Draws one lit primitive: a <see cref="Shape"/> filling the box of <see cref="Size"/> around
/// <see cref="Offset"/> in the object's space, in <see cref="Color"/> times its material's colour.
/// Objects made of several primitives carry one renderer per child object.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>Multiplied with the material's colour; white leaves the material's colour as it is.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Centre of the shape in the object's space.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Size of the shape's box in the object's space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The colour drawn: <see cref="Color"/> times the first material's base colour and tint.</summary>
    public Color FinalColor => SharedMaterial is { } m ? Color * m.FinalColor : Color;

    public SurfacePattern Pattern => SharedMaterial?.Pattern ?? SurfacePattern.None;

    /// <summary>Maps the shape's unit box into the world (row vectors: a point times this matrix).</summary>
    public Matrix4x4 ShapeToWorld =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorldMatrix;

    public override Aabb Bounds => UnitBoxBounds(ShapeToWorld);
}
