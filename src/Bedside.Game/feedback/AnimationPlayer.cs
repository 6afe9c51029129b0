namespace Bedside.Feedback;

/// <summary>Plays or stops the default clip of the clip animation on its object (looked up on first use).</summary>
public class AnimationPlayer : Behaviour
{
    [NonCopied]
    private ClipAnimation? clipAnimation;

    [NonCopied]
    private bool lookedUp;

    public void Play() => Animation?.Play();

    /// <summary>Stops and rewinds the clip and shows its first frame.</summary>
    public void Stop()
    {
        var animation = Animation;
        if (animation is null)
            return;
        animation.Stop();
        animation.Sample();
    }

    public void SetPlay(bool play)
    {
        if (play)
            Play();
        else
            Stop();
    }

    private ClipAnimation? Animation
    {
        get
        {
            if (!lookedUp)
            {
                lookedUp = true;
                clipAnimation = GetComponent<ClipAnimation>();
            }
            return clipAnimation.IsLive() ? clipAnimation : null;
        }
    }
}
