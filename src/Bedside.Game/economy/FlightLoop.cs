namespace Bedside.Economy;

/// <summary>The frame loop of a flying pooled object, counted in game time so that it stands still while the game is paused.</summary>
internal static class FlightLoop
{
    /// <summary>
    /// Calls <paramref name="place"/> every frame with the share of <paramref name="duration"/>
    /// flown so far, from 0 up to and including 1. In the frame it reaches 1, <paramref name="landed"/>
    /// runs and <paramref name="flyer"/> switches off, which returns it to its pool.
    /// </summary>
    public static IEnumerator Run(Behaviour flyer, float duration, Action<float> place, Action? landed)
    {
        var startTime = Time.GameTime;
        while (true)
        {
            var s = duration > 0f ? MathEx.Clamp01((Time.GameTime - startTime) / duration) : 1f;
            place(s);
            if (s >= 1f)
            {
                landed?.Invoke();
                flyer.GameObject.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }
}
