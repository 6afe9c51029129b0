namespace Bedside.Items;

/// <summary>
/// A scale animation over a flight, as curves of the flight's progress t: one curve for every
/// axis when <see cref="uniform"/>, else one per axis. <see cref="offsetMultiplier"/> scales how
/// far the curves move away from 1; 0 switches them off.
/// </summary>
[Serializable]
public sealed class ScaleData
{
    public bool uniform = true;

    /// <summary>Used when <see cref="uniform"/> is set.</summary>
    public AnimationCurve scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    public AnimationCurve xScaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    public AnimationCurve yScaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    public AnimationCurve zScaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    public float offsetMultiplier = 1f;

    /// <summary>The factor per axis at progress <paramref name="t"/>: (curve − 1) × <see cref="offsetMultiplier"/> + 1.</summary>
    public Vector3 Scale(float t)
    {
        var v = uniform
            ? new Vector3(scaleCurve.Evaluate(t))
            : new Vector3(xScaleCurve.Evaluate(t), yScaleCurve.Evaluate(t), zScaleCurve.Evaluate(t));
        return (v - Vector3.One) * offsetMultiplier + Vector3.One;
    }
}
