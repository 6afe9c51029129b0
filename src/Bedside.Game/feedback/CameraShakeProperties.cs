namespace Bedside.Feedback;

/// <summary>A designer's camera shake: the four parameters of one shake, handed to the scene's <see cref="CameraShaker"/>.</summary>
public class CameraShakeProperties : DataAsset
{
    public float magnitude = 1f;
    public float roughness = 4f;

    /// <summary>Seconds.</summary>
    public float fadeInTime = 0.1f;

    /// <summary>Seconds.</summary>
    public float fadeOutTime = 0.6f;

    public float Magnitude => magnitude;

    public float Roughness => roughness;

    public float FadeInTime => fadeInTime;

    public float FadeOutTime => fadeOutTime;

    /// <summary>One shake of the scene's camera; nothing when the scene has no camera shaker.</summary>
    public void Shake()
    {
        var shaker = CameraShaker.Instance;
        if (shaker.IsLive())
            shaker.ShakeOnce(Magnitude, Roughness, FadeInTime, FadeOutTime);
    }
}
