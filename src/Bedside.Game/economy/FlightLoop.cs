namespace Bedside.Economy;

/// <summary>
/// The frame loop of a flying pooled object, counted in game time so that it stands still while
/// the game is paused. Each flyer makes one and starts it for every flight, so a flight makes no garbage.
/// </summary>
internal sealed class FlightLoop
{
    private readonly Behaviour flyer;
    private readonly Action<float> place;
    private readonly FrameLoop body;
    private float startTime;
    private float duration;
    private Action? landed;

    /// <param name="flyer">The object that flies; the flight is its only routine.</param>
    /// <param name="place">Puts the flyer where it is at a share of the flight, from 0 up to and including 1.</param>
    public FlightLoop(Behaviour flyer, Action<float> place)
    {
        this.flyer = flyer;
        this.place = place;
        body = new FrameLoop(Step);
    }

    /// <summary>
    /// Flies for <paramref name="seconds"/>: the place is set at once and then every frame. In the
    /// frame the flight reaches its end, <paramref name="onLanded"/> runs and the flyer switches
    /// off, which returns it to its pool.
    /// </summary>
    public void Start(float seconds, Action? onLanded)
    {
        flyer.StopAllRoutines();
        startTime = Time.GameTime;
        duration = seconds;
        landed = onLanded;
        flyer.RunRoutine(body);
    }

    private bool Step()
    {
        var s = duration > 0f ? MathEx.Clamp01((Time.GameTime - startTime) / duration) : 1f;
        place(s);
        if (s < 1f)
            return true;
        var then = landed;
        landed = null;
        then?.Invoke();
        flyer.GameObject.SetActive(false);
        return false;
    }
}
