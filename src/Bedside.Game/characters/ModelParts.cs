namespace Bedside.Characters;

/// <summary>The primitive a model part is drawn as.</summary>
public enum PartShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
}

/// <summary>
/// Builds procedural models out of primitives: each visible part is a child object whose scale is
/// the primitive's size, so joints (plain children without a shape) can turn whole limbs.
/// </summary>
public static class ModelParts
{
    /// <summary>An empty child at <paramref name="position"/>: a joint or a group.</summary>
    public static Transform Joint(Transform parent, string name, Vector3 position)
    {
        var go = NewChild(parent, name);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    /// <summary>A visible part: a primitive of <paramref name="size"/> centred at <paramref name="position"/>, turned by <paramref name="euler"/> degrees.</summary>
    public static Transform Part(Transform parent, string name, PartShape shape, Vector3 position, Vector3 size, Color color, Vector3 euler = default)
    {
        var go = NewChild(parent, name);
        var t = go.Transform;
        t.LocalPosition = position;
        t.LocalScale = size;
        if (euler != Vector3.Zero)
            t.LocalRotation = MathEx.Euler(euler);
        Paint(go, shape, color);
        return t;
    }

    /// <summary>A colour from 0–255 channels.</summary>
    public static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary><paramref name="color"/> moved towards black by <paramref name="amount"/>.</summary>
    public static Color Shade(Color color, float amount) => Color.Lerp(color, Color.Black, amount).WithAlpha(color.A);

    /// <summary><paramref name="color"/> moved towards white by <paramref name="amount"/>.</summary>
    public static Color Tint(Color color, float amount) => Color.Lerp(color, Color.White, amount).WithAlpha(color.A);

    // Children of a template are templates; children of a scene object are in its scene.
    private static GameObject NewChild(Transform parent, string name)
    {
        var scene = parent.GameObject.Scene;
        var go = scene is null ? GameObject.CreateTemplate(name) : GameObject.CreateIn(scene, name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    // todo: add the engine's mesh renderer (shape and colour) once the rendering components land.
    private static void Paint(GameObject go, PartShape shape, Color color)
    {
        var part = go.AddComponent<ModelPart>();
        part.shape = shape;
        part.color = color;
    }
}

/// <summary>What a visible part of a procedural model is: a primitive filling the object's unit box, and its colour.</summary>
public sealed class ModelPart : Component
{
    public PartShape shape;

    public Color color = Color.White;
}
