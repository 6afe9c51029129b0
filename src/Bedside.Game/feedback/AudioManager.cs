namespace Bedside.Feedback;

/// <summary>
/// Plays sound events on one growing pool of sources per clip type (music, sound effects), each
/// pool on a child object named after its type and made on first use. One per scene, reachable
/// through <see cref="Instance"/>: a second one destroys itself. Its sources obey the player's
/// switches (<see cref="FeedbackSettings.IsMuted"/>): the music pool the music switch, the others
/// the sound switch; while a switch is off its sources play muted.
/// </summary>
public class AudioManager : Behaviour
{
    /// <summary>Width (world x) and depth (world z) of the area around the listener in which positional sounds are heard.</summary>
    public Vector2 ListenerArea = new(20f, 20f);

    /// <summary>The pool of each clip type, made on first use.</summary>
    [NonCopied]
    public Dictionary<ClipType, AudioSourcePool> Sources = [];

    /// <summary>The scene's audio listener, looked up at creation; none when the scene has no listener.</summary>
    public Transform? Listener;

    // The mute last applied to each pool.
    [NonCopied]
    private readonly Dictionary<ClipType, bool> appliedMute = [];

    public static AudioManager? Instance { get; private set; }

    /// <summary>Plays a clip on the pool of its type and returns the source; none without an audio manager or a clip.</summary>
    public static AudioSource? PlayClip(AudioClip? targetClip, ClipType clipType, float volume, bool loop)
    {
        var manager = Instance;
        if (!manager.IsLive() || targetClip is null)
            return null;
        var source = manager.GetPool(clipType).Play(targetClip, volume, loop);
        source.Mute = FeedbackSettings.IsMuted(clipType);
        return source;
    }

    /// <summary>
    /// The positional form: plays only when <paramref name="PlayPos"/> lies inside the listener
    /// area (within half of <see cref="ListenerArea"/> of the listener on world x and z), and
    /// nothing without a listener. The position gates the sound but does not place it.
    /// </summary>
    public static AudioSource? PlayClip(AudioClip? targetClip, ClipType clipType, Vector3 PlayPos, float volume, bool loop)
    {
        var manager = Instance;
        if (!manager.IsLive() || manager.Listener is null || !manager.Listener.GameObject.IsLive())
            return null;
        var listener = manager.Listener.Position;
        var half = manager.ListenerArea * 0.5f;
        if (MathF.Abs(PlayPos.X - listener.X) > half.X || MathF.Abs(PlayPos.Z - listener.Z) > half.Y)
            return null;
        return PlayClip(targetClip, clipType, volume, loop);
    }

    /// <summary>Stops a looping source and frees it; a source that does not loop is left to end by itself.</summary>
    public static void StopSource(ClipType type, AudioSource source)
    {
        var manager = Instance;
        if (!manager.IsLive() || !source.IsLive() || !source.Loop)
            return;
        manager.GetPool(type).StopSource(source);
    }

    /// <summary>The pool of a clip type, made on first request.</summary>
    public AudioSourcePool GetPool(ClipType clipType)
    {
        if (Sources.TryGetValue(clipType, out var pool) && pool.IsLive())
            return pool;
        var child = new GameObject(clipType.ToString());
        child.Transform.SetParent(Transform, false);
        pool = child.AddComponent<AudioSourcePool>();
        pool.AllSource = [];
        pool.EmptySources = new Queue<AudioSource>();
        Sources[clipType] = pool;
        return pool;
    }

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        Sources = [];
        Listener = FindObjectOfType<AudioListener>()?.Transform;
        appliedMute.Clear();
    }

    protected override void Update()
    {
        // The switches are read each frame so that the settings panel needs no link to the manager.
        foreach (var (type, pool) in Sources)
        {
            var mute = FeedbackSettings.IsMuted(type);
            if (appliedMute.TryGetValue(type, out var applied) && applied == mute)
                continue;
            appliedMute[type] = mute;
            if (pool.IsLive())
                pool.SetMute(mute);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
