namespace Bedside.Characters;

/// <summary>The shapes of model parts: the engine's primitives (see <see cref="PrimitiveShape"/>) without the plane.</summary>
public enum PartShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
}

/// <summary>
/// Builds procedural models out of primitives: each visible part is a child object with a mesh
/// renderer of the part's shape, size and colour; joints (plain children without a shape) turn
/// whole limbs.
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

    /// <summary>An empty child at <paramref name="position"/> turned <paramref name="yaw"/> degrees about the vertical: a place to stand, facing its way.</summary>
    public static Transform Point(Transform parent, string name, Vector3 position, float yaw)
    {
        var t = Joint(parent, name, position);
        t.LocalRotation = MathEx.Euler(0f, yaw, 0f);
        return t;
    }

    /// <summary>A visible part: a primitive of <paramref name="size"/> centred at <paramref name="position"/>, turned by <paramref name="euler"/> degrees.</summary>
    public static Transform Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color, Vector3 euler = default, bool castShadow = true)
    {
        var go = NewChild(parent, name);
        var t = go.Transform;
        t.LocalPosition = position;
        if (euler != Vector3.Zero)
            t.LocalRotation = MathEx.Euler(euler);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        renderer.CastShadows = castShadow;
        return t;
    }

    /// <summary>The same part, by the model shapes' own names.</summary>
    public static Transform Part(Transform parent, string name, PartShape shape, Vector3 position, Vector3 size, Color color, Vector3 euler = default, bool castShadow = true)
        => Part(parent, name, ToPrimitive(shape), position, size, color, euler, castShadow);

    public static PrimitiveShape ToPrimitive(PartShape shape) => shape switch
    {
        PartShape.Sphere => PrimitiveShape.Sphere,
        PartShape.Cylinder => PrimitiveShape.Cylinder,
        PartShape.Capsule => PrimitiveShape.Capsule,
        PartShape.Cone => PrimitiveShape.Cone,
        _ => PrimitiveShape.Box,
    };

    /// <summary>Lets only the parts named in <paramref name="casters"/> cast shadows, so a figure casts one soft shadow rather than one per part.</summary>
    public static void KeepShadowsOn(Transform root, params string[] casters)
    {
        foreach (var renderer in root.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            renderer.CastShadows = Array.IndexOf(casters, renderer.GameObject.Name) >= 0;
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
}
