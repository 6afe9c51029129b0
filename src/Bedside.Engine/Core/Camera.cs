using System.Numerics;

namespace Bedside.Engine;

/// <summary>A ray: an origin and a normalised direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A camera that looks along its transform's forward (+Z) with +Y up and +X to the right of the
/// picture. Screen points are pixels with the origin at the bottom left; viewport points are 0..1;
/// the z of a screen or viewport point is the distance in front of the camera (negative behind it,
/// where x and y come out mirrored through the centre: test z before drawing at a projected point).
/// </summary>
public sealed class Camera : Behaviour
{
    // The view of the last placement asked for: popups and labels project many points a frame
    // through a camera that has not moved.
    private Vector3 viewPosition;
    private Quaternion viewRotation;
    private Matrix4x4 view = Matrix4x4.Identity;
    private bool hasView;
    private float tanHalfFieldOfView = MathF.Tan(60f * MathF.PI / 360f);
    private float tanHalfOf = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical size of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Colour the host clears the picture with.</summary>
    public Color BackgroundColor { get; set; } = new(0.74f, 0.86f, 0.93f, 1f);

    /// <summary>Lower draws first; the main camera is the enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public int Depth { get; set; }

    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>The camera that draws the game.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            if (world is null)
                return null;
            var cameras = world.Enabled<Camera>();
            Camera? first = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.CompareTag("MainCamera"))
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (distance in front of the camera).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            if (!hasView || position != viewPosition || rotation != viewRotation)
            {
                var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
                Matrix4x4.Invert(world, out view);
                viewPosition = position;
                viewRotation = rotation;
                hasView = true;
            }
            return view;
        }
    }

    private float TanHalfFieldOfView
    {
        get
        {
            // Compared bit for bit so that a NaN field of view is not taken for an unchanged one.
            if (BitConverter.SingleToInt32Bits(FieldOfView) != BitConverter.SingleToInt32Bits(tanHalfOf))
            {
                tanHalfOf = FieldOfView;
                tanHalfFieldOfView = MathF.Tan(FieldOfView * MathF.PI / 360f);
            }
            return tanHalfFieldOfView;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        if (Orthographic)
        {
            var halfH = OrthographicSize;
            var halfW = halfH * Aspect;
            return new Vector3(0.5f + c.X / (2 * halfW), 0.5f + c.Y / (2 * halfH), c.Z);
        }
        var tanHalf = TanHalfFieldOfView;
        var z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        var x = c.X / (z * tanHalf * Aspect);
        var y = c.Y / (z * tanHalf);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>
    /// <see cref="WorldToViewportPoint"/> for many points at once (the corners of a box), with the
    /// view worked out once; <paramref name="viewport"/> must hold as many points as <paramref name="world"/>.
    /// </summary>
    public void WorldToViewportPoints(ReadOnlySpan<Vector3> world, Span<Vector3> viewport)
    {
        if (viewport.Length < world.Length)
            throw new ArgumentException("The output holds fewer points than the input.", nameof(viewport));
        var view = WorldToCameraMatrix;
        var aspect = Aspect;
        if (Orthographic)
        {
            var halfH = OrthographicSize;
            var halfW = halfH * aspect;
            for (var i = 0; i < world.Length; i++)
            {
                var c = Vector3.Transform(world[i], view);
                viewport[i] = new Vector3(0.5f + c.X / (2 * halfW), 0.5f + c.Y / (2 * halfH), c.Z);
            }
            return;
        }
        var tanHalf = TanHalfFieldOfView;
        for (var i = 0; i < world.Length; i++)
        {
            var c = Vector3.Transform(world[i], view);
            var z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            var x = c.X / (z * tanHalf * aspect);
            var y = c.Y / (z * tanHalf);
            viewport[i] = new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, c.Z);
        }
    }

    /// <summary><see cref="WorldToScreenPoint"/> for many points at once; see <see cref="WorldToViewportPoints"/>.</summary>
    public void WorldToScreenPoints(ReadOnlySpan<Vector3> world, Span<Vector3> screen)
    {
        WorldToViewportPoints(world, screen);
        float width = PixelWidth;
        float height = PixelHeight;
        for (var i = 0; i < world.Length; i++)
            screen[i] = new Vector3(screen[i].X * width, screen[i].Y * height, screen[i].Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 local;
        if (Orthographic)
        {
            var halfH = OrthographicSize;
            var halfW = halfH * Aspect;
            local = new Vector3((viewport.X - 0.5f) * 2 * halfW, (viewport.Y - 0.5f) * 2 * halfH, viewport.Z);
        }
        else
        {
            var tanHalf = TanHalfFieldOfView;
            local = new Vector3((viewport.X - 0.5f) * 2 * tanHalf * Aspect * viewport.Z, (viewport.Y - 0.5f) * 2 * tanHalf * viewport.Z, viewport.Z);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
        => new(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight), screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
        => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        if (Orthographic)
        {
            var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
            return new Ray(origin, Transform.Forward);
        }
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        var dir = Vector3.Normalize(near - Transform.Position);
        return new Ray(near, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));
}
