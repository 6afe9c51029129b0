namespace Bedside.Feedback;

/// <summary>A designer's vibration: its length. Scenes and assets bind <see cref="Vibrate"/> to game moments.</summary>
public class VibrationProperties : DataAsset
{
    /// <summary>Milliseconds.</summary>
    public long duration = 40;

    public void Vibrate() => VibrationManager.CreateOneShot(duration);
}
