namespace Bedside.Feedback;

/// <summary>
/// The audio sources of one clip type. A play request first takes back every source that has
/// finished, in creation order, and only adds a source when none is free, so the pool grows to the
/// largest number of sounds heard at once and never shrinks. Its sources are not placed in space.
/// </summary>
public class AudioSourcePool : Behaviour
{
    /// <summary>Every source the pool has made, in creation order.</summary>
    [NonCopied]
    public List<AudioSource> AllSource = [];

    /// <summary>Sources free to use, the least recently made first.</summary>
    [NonCopied]
    public Queue<AudioSource> EmptySources = new();

    /// <summary>Plays a clip on a free source (made if there is none) and returns that source.</summary>
    public AudioSource Play(AudioClip? clip, float Volume, bool loop)
    {
        Reclaim();
        if (EmptySources.Count == 0)
        {
            var created = GameObject.AddComponent<AudioSource>();
            // The pool starts every sound itself; switching the pool's object back on must not replay old clips.
            created.PlayOnAwake = false;
            AllSource.Add(created);
            EmptySources.Enqueue(created);
        }
        var source = EmptySources.Dequeue();
        source.Volume = Volume;
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        return source;
    }

    /// <summary>Stops a source and makes it free, unless it is free already.</summary>
    public void StopSource(AudioSource source)
    {
        source.Stop();
        if (!EmptySources.Contains(source))
            EmptySources.Enqueue(source);
    }

    /// <summary>Applies the sound switch to every source of the pool.</summary>
    internal void SetMute(bool mute)
    {
        for (var i = 0; i < AllSource.Count; i++)
        {
            if (AllSource[i].IsLive())
                AllSource[i].Mute = mute;
        }
    }

    private void Reclaim()
    {
        for (var i = 0; i < AllSource.Count; i++)
        {
            var source = AllSource[i];
            if (source.IsLive() && !source.IsPlaying && !EmptySources.Contains(source))
                EmptySources.Enqueue(source);
        }
    }
}
