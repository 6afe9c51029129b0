using System.Numerics;

namespace Bedside.Engine.Rendering;

/// <summary>
/// Text in the scene at the object's position (plus <see cref="Offset"/>): floating numbers,
/// name tags. A billboard label always faces the screen and is drawn over the scene; one that is
/// not a billboard lies in the object's x-y plane, read from its −z side, and hides behind what
/// stands in front of it.
/// </summary>
public sealed class TextLabel : Behaviour
{
    public string Text { get; set; } = "";

    /// <summary>Height of the letters in world units (before the object's scale).</summary>
    public float Size { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    /// <summary>A soft outline around the letters; fully transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public bool Billboard { get; set; } = true;

    public bool Bold { get; set; } = true;

    public Vector3 Offset { get; set; }

    /// <summary>Where the text is anchored in the world.</summary>
    public Vector3 WorldPosition => Transform.TransformPoint(Offset);
}
