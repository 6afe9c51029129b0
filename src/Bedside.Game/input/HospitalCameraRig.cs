namespace Bedside.PlayerInput;

/// <summary>
/// Frames a whole ward from a fixed angle looking down. The rig's own position is the middle of
/// the ward floor; a pivot child holds the tilt (a <see cref="CameraAngleSetter"/>) and the
/// camera sits on the pivot's backward axis. After all per-frame updates the camera's distance
/// is worked out from its field of view and the screen's aspect, so the ward stays framed when
/// the window is resized or the tilt changes.
/// </summary>
public class HospitalCameraRig : Behaviour
{
    /// <summary>Width (x) and depth (z) of the ward floor in metres.</summary>
    public Vector2 wardSize = new(14f, 20f);

    /// <summary>Height of the tallest things standing on the floor, which must stay in the picture too.</summary>
    public float wardHeight = 2.5f;

    /// <summary>Floor kept in view around the ward, in metres on each side.</summary>
    public float margin = 0.5f;

    /// <summary>
    /// Shares of the screen's height at its top and bottom edges that the ward keeps clear of in a
    /// landscape window, for the interface's rows there (the cash, the buttons, the progress bar); a
    /// portrait window, framed by the ward's width, has that room above and below already.
    /// </summary>
    public float screenInsetTop = 0.15f;

    /// <inheritdoc cref="screenInsetTop"/>
    public float screenInsetBottom = 0.03f;

    /// <summary>The framed camera; a child of the pivot.</summary>
    public Camera? cam;

    /// <summary>The camera's current distance from the middle of the ward.</summary>
    public float Distance { get; private set; }

    protected override void LateUpdate() => Frame();

    /// <summary>
    /// Builds a rig over a ward whose floor is centred on <paramref name="wardCentre"/>: the rig
    /// (with its <see cref="CameraManager"/>), a pivot tilted by <paramref name="pitch"/> degrees
    /// and turned by <paramref name="yaw"/>, and the main camera.
    /// </summary>
    public static HospitalCameraRig Build(Scene scene, Vector3 wardCentre, Vector2 wardSize, float pitch = 55f, float yaw = 0f, float fieldOfView = 40f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = GameObject.CreateIn(scene, "Camera Rig");
        root.Transform.Position = wardCentre;
        root.AddComponent<CameraManager>();
        var rig = root.AddComponent<HospitalCameraRig>();
        rig.wardSize = wardSize;

        var pivot = GameObject.CreateIn(scene, "Camera Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalRotation = MathEx.Euler(pitch, yaw, 0f);
        pivot.AddComponent<CameraAngleSetter>();

        var cameraObject = GameObject.CreateIn(scene, "Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.SetParent(pivot.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        rig.cam = camera;
        root.GetComponent<CameraManager>()!.cam = camera;
        rig.Frame();
        return rig;
    }

    /// <summary>Places the camera so that the ward with its margin just fits the screen.</summary>
    public void Frame()
    {
        var camera = cam;
        if (!camera.IsLive())
            return;
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var halfX = MathF.Max(0f, wardSize.X * 0.5f + margin);
        var halfZ = MathF.Max(0f, wardSize.Y * 0.5f + margin);
        var aspect = camera.Aspect;

        // Each corner must lie inside the view: |x| <= z tan(h) and |y| <= z tan(v), with z the
        // corner's depth d + dot(p, forward). That bounds the distance d from below per corner.
        var tanFull = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var landscape = aspect > 1f;
        var top = landscape ? Math.Clamp(screenInsetTop, 0f, 0.45f) : 0f;
        var bottom = landscape ? Math.Clamp(screenInsetBottom, 0f, 0.45f) : 0f;
        // The ward is framed in the band between the insets, then the view is shifted to centre it there.
        var tanV = tanFull * (1f - top - bottom);
        var tanH = tanFull * aspect;
        var distance = 0f;
        var nearest = float.MaxValue;
        var orthoHalf = 0f;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? -halfX : halfX, (i & 4) == 0 ? 0f : wardHeight, (i & 2) == 0 ? -halfZ : halfZ);
            var x = MathF.Abs(Vector3.Dot(p, right));
            var y = MathF.Abs(Vector3.Dot(p, up));
            var depth = Vector3.Dot(p, forward);
            distance = MathF.Max(distance, MathF.Max(x / tanH, y / tanV) - depth);
            nearest = MathF.Min(nearest, depth);
            orthoHalf = MathF.Max(orthoHalf, MathF.Max(y, aspect > 0f ? x / aspect : x));
        }
        if (camera.Orthographic)
        {
            camera.OrthographicSize = orthoHalf / (1f - top - bottom);
            distance = camera.NearClipPlane + 1f - nearest;
        }
        else if (top + bottom > 0f)
        {
            distance = FitInBand(right, up, forward, halfX, halfZ, tanH, tanFull, top, bottom, distance);
        }
        distance = MathF.Max(distance, camera.NearClipPlane - nearest + 0.01f);
        Distance = distance;
        // Along the camera's own backward axis from the middle of the ward, whatever its parents,
        // raised so that the middle of the ward shows in the middle of the band.
        var shift = camera.Orthographic ? (top - bottom) * orthoHalf / (1f - top - bottom) : (top - bottom) * tanFull * distance;
        camera.Transform.Position = Transform.Position - forward * distance + up * shift;
        camera.FarClipPlane = MathF.Max(camera.FarClipPlane, distance + new Vector3(halfX, wardHeight, halfZ).Length() * 2f);
    }

    // The shift that centres the ward in the band moves every corner on the screen by a share that
    // depends on its depth, so the symmetric estimate is off by a few percent; the distance at which
    // the farthest corner just touches the band is found by halving the interval around it.
    private float FitInBand(Vector3 right, Vector3 up, Vector3 forward, float halfX, float halfZ, float tanH, float tanFull, float top, float bottom, float estimate)
    {
        var low = estimate * 0.5f;
        var high = MathF.Max(estimate * 1.5f, 1f);
        for (var tries = 0; tries < 8 && Reach(high) > 1f; tries++)
            high *= 2f;
        for (var i = 0; i < 32; i++)
        {
            var middle = (low + high) * 0.5f;
            if (Reach(middle) > 1f)
                low = middle;
            else
                high = middle;
        }
        return high;

        float Reach(float d)
        {
            var shift = (top - bottom) * tanFull * d;
            var reach = 0f;
            for (var i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? -halfX : halfX, (i & 4) == 0 ? 0f : wardHeight, (i & 2) == 0 ? -halfZ : halfZ);
                var z = d + Vector3.Dot(p, forward);
                if (z <= 0.01f)
                    return float.MaxValue;
                var x = MathF.Abs(Vector3.Dot(p, right)) / (z * tanH);
                var y = MathF.Abs(((Vector3.Dot(p, up) - shift) / (z * tanFull)) - (bottom - top)) / (1f - top - bottom);
                reach = MathF.Max(reach, MathF.Max(x, y));
            }
            return reach;
        }
    }
}
