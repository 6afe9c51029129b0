namespace Bedside.Feedback;

/// <summary>Plays clips on the shared <see cref="AudioPlayer"/> from animation events and other scene bindings, unless this component is muted.</summary>
public class AnimatorAudioPlayer : Behaviour
{
    public bool mute;

    public void PlayAudio(AudioClip clip)
    {
        if (!mute)
            AudioPlayer.Play(clip);
    }

    public void StopAudio() => AudioPlayer.Stop();
}
