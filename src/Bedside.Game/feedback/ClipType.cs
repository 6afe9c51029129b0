namespace Bedside.Feedback;

/// <summary>The kinds of sound the audio manager keeps a pool of sources for; the names are the pools' object names.</summary>
public enum ClipType
{
    music = 0,
    sfx = 1,
}
