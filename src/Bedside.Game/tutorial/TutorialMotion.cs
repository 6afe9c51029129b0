namespace Bedside.Tutorial;

/// <summary>
/// A small repeating motion of an overlay element on real time: the pointing hand taps up and
/// down, the ring breathes. It moves the element around where it rests when switched on.
/// </summary>
public class TutorialMotion : Behaviour
{
    /// <summary>Largest move from the resting place, in the parent's units.</summary>
    public Vector2 offsetAmplitude;

    /// <summary>Largest change of the scale, as a share of the resting scale.</summary>
    public float scaleAmplitude;

    /// <summary>Seconds of real time of one back-and-forth.</summary>
    public float period = 1f;

    [NonCopied]
    private Vector2 restPosition;

    [NonCopied]
    private Vector3 restScale;

    [NonCopied]
    private float startTime;

    protected override void OnEnable()
    {
        var rt = RectTransform.Of(GameObject);
        restPosition = rt.AnchoredPosition;
        restScale = Transform.LocalScale;
        startTime = Time.RealTime;
    }

    protected override void OnDisable()
    {
        RectTransform.Of(GameObject).AnchoredPosition = restPosition;
        Transform.LocalScale = restScale;
    }

    protected override void Update()
    {
        if (period <= 0f)
            return;
        // 0 at rest, 1 at the far end: a smooth there and back.
        var phase = (Time.RealTime - startTime) / period;
        var k = 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI);
        if (offsetAmplitude != Vector2.Zero)
            RectTransform.Of(GameObject).AnchoredPosition = restPosition + offsetAmplitude * k;
        if (scaleAmplitude != 0f)
            Transform.LocalScale = restScale * (1f + scaleAmplitude * k);
    }
}
