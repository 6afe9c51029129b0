namespace Bedside.Feedback;

/// <summary>
/// Shakes the object it sits on (the camera, or better a child of the camera rig) with smooth
/// noise. Each one-shot shake fades in over its fade-in time to its full magnitude and then fades
/// out; roughness is how many noise swings it makes per second. Shakes add up. The offsets are
/// laid over the object's local pose after all per-frame updates; when something else moves the
/// object in between, its new pose becomes the rest pose the shake is laid over. Shakes run on real
/// time, so one that starts before a pause still dies away. One shared instance per scene.
/// </summary>
public class CameraShaker : Behaviour
{
    /// <summary>Local position offset, per axis, at magnitude 1.</summary>
    public Vector3 positionInfluence = new(0.15f, 0.15f, 0.15f);

    /// <summary>Local rotation offset in degrees about x, y and z at magnitude 1.</summary>
    public Vector3 rotationInfluence = new(1f, 1f, 1f);

    private ShakeInstance[] shakes = new ShakeInstance[4];
    private int count;
    private bool laidOver;
    private Vector3 restPosition;
    private Quaternion restRotation = Quaternion.Identity;
    private Vector3 writtenPosition;
    private Quaternion writtenRotation;

    public static CameraShaker? Instance { get; private set; }

    /// <summary>Shakes still running.</summary>
    public int ActiveShakeCount => count;

    /// <summary>The position offset laid over the rest pose this frame.</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>The rotation offset (Euler degrees) laid over the rest pose this frame.</summary>
    public Vector3 RotationOffset { get; private set; }

    /// <summary>
    /// Starts one shake (a switched-off shaker ignores it, and so does every shaker while the
    /// player has the vibration switch, shown as screen shake, off). Negative or invalid times
    /// count as 0; a shake with no fade-out time ends when its fade-in does.
    /// </summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(magnitude) || magnitude == 0f || !FeedbackSettings.IsVibrationOn)
            return;
        if (count == shakes.Length)
            Array.Resize(ref shakes, count * 2);
        shakes[count++] = new ShakeInstance
        {
            Magnitude = magnitude,
            Roughness = float.IsFinite(roughness) ? MathF.Max(0f, roughness) : 0f,
            FadeIn = NonNegative(fadeInTime),
            FadeOut = NonNegative(fadeOutTime),
            Tick = Rng.Range(0f, 1000f),
        };
    }

    protected override void OnEnable()
    {
        // The first shaker switched on is shared; another takes over when it goes.
        if (!Instance.IsLive() || !Instance.IsActiveAndEnabled)
            Instance = this;
    }

    protected override void OnDisable()
    {
        // A switched-off shaker leaves the object at rest and forgets its shakes.
        count = 0;
        if (laidOver)
            Restore();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void LateUpdate()
    {
        if (count == 0 && !laidOver)
            return;
        var t = Transform;
        // Position and rotation are taken as the new rest apart: moving the camera keeps its rest rotation.
        if (!laidOver || t.LocalPosition != writtenPosition)
            restPosition = t.LocalPosition;
        if (!laidOver || t.LocalRotation != writtenRotation)
            restRotation = t.LocalRotation;

        var dt = Time.UnscaledDeltaTime;
        var position = Vector3.Zero;
        var rotation = Vector3.Zero;
        var i = 0;
        while (i < count)
        {
            ref var shake = ref shakes[i];
            shake.Age += dt;
            shake.Tick += dt * shake.Roughness;
            var envelope = shake.Envelope();
            if (envelope < 0f)
            {
                shakes[i] = shakes[--count];
                continue;
            }
            var amount = shake.Magnitude * envelope;
            position += Noise3(shake.Tick, 0f) * amount;
            rotation += Noise3(shake.Tick, 100f) * amount;
            i++;
        }
        PositionOffset = position * positionInfluence;
        RotationOffset = rotation * rotationInfluence;

        if (count == 0)
        {
            Restore();
            return;
        }
        t.LocalPosition = restPosition + PositionOffset;
        t.LocalRotation = restRotation * MathEx.Euler(RotationOffset.X, RotationOffset.Y, RotationOffset.Z);
        writtenPosition = t.LocalPosition;
        writtenRotation = t.LocalRotation;
        laidOver = true;
    }

    private void Restore()
    {
        Transform.LocalPosition = restPosition;
        Transform.LocalRotation = restRotation;
        PositionOffset = Vector3.Zero;
        RotationOffset = Vector3.Zero;
        laidOver = false;
    }

    private static float NonNegative(float seconds) => float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;

    private static Vector3 Noise3(float x, float offset)
        => new(SmoothNoise(x + offset), SmoothNoise(x + offset + 31.7f), SmoothNoise(x + offset + 67.3f));

    // Value noise in [-1, 1]: random heights at whole numbers, eased in between, so the motion has no jumps.
    private static float SmoothNoise(float x)
    {
        var floor = MathF.Floor(x);
        var f = x - floor;
        var i = (int)floor;
        var a = Lattice(i);
        var b = Lattice(i + 1);
        var u = f * f * (3f - 2f * f);
        return a + (b - a) * u;
    }

    private static float Lattice(int i)
    {
        unchecked
        {
            var h = (uint)i * 0x9E3779B1u;
            h ^= h >> 15;
            h *= 0x85EBCA77u;
            h ^= h >> 13;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }

    private struct ShakeInstance
    {
        public float Magnitude;
        public float Roughness;
        public float FadeIn;
        public float FadeOut;
        public float Age;
        public float Tick;

        /// <summary>0 to 1 while the shake runs; negative once it has ended.</summary>
        public readonly float Envelope()
        {
            if (Age < FadeIn)
                return Age / FadeIn;
            var fading = Age - FadeIn;
            if (fading >= FadeOut)
                return -1f;
            return 1f - fading / FadeOut;
        }
    }
}
