using System.Numerics;
using Bedside.Engine.Physics;

namespace Bedside.Engine.Rendering;

/// <summary>
/// Draws a sprite (by name) as a quad in the scene: turned to face the camera when
/// <see cref="Billboard"/> is set, otherwise lying in the object's x-y plane and seen from its −z
/// side. Unlit; markers, icons over stations and the like.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite's name in the host's sprite registry.</summary>
    public string Sprite { get; set; } = "";

    /// <summary>Width and height in world units (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Color Color { get; set; } = Color.White;

    public Vector3 Offset { get; set; }

    public bool Billboard { get; set; } = true;

    /// <summary>Turn about the view axis in degrees, counter-clockwise, for billboards.</summary>
    public float Rotation { get; set; }

    /// <summary>The colour drawn: <see cref="Color"/> times the first material's colour.</summary>
    public Color FinalColor => SharedMaterial is { } m ? Color * m.FinalColor : Color;

    public override Aabb Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var half = MathF.Max(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Y)) / 2;
            return new Aabb(Transform.TransformPoint(Offset), new Vector3(half));
        }
    }
}
