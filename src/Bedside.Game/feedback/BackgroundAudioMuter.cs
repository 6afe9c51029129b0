namespace Bedside.Feedback;

/// <summary>Silences every sound while the application is in the background (its window minimised) and gives the volume back when it returns.</summary>
public class BackgroundAudioMuter : Behaviour
{
    [NonCopied]
    private bool muting;

    [NonCopied]
    private float volumeBefore = 1f;

    protected override void OnEnable()
    {
        if (Application.IsInBackground)
            Mute();
    }

    protected override void OnDisable() => Unmute();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Mute();
        else
            Unmute();
    }

    private void Mute()
    {
        if (muting)
            return;
        muting = true;
        volumeBefore = AudioListener.Volume;
        AudioListener.Volume = 0f;
    }

    private void Unmute()
    {
        if (!muting)
            return;
        muting = false;
        AudioListener.Volume = volumeBefore;
    }
}
