namespace Bedside.Engine.Animation;

/// <summary>
/// The time rules shared by the clip players: how a playback time advances under a wrap mode,
/// which events it crosses and what pose it shows. Each step samples first and fires events
/// after, so an event sees the object in the pose of its frame.
/// </summary>
internal static class ClipPlayback
{
    // A frame never fires more than this many whole loops of a very short clip.
    private const int MaxLoopsPerStep = 64;

    /// <summary>The time within the clip that a playback time shows.</summary>
    public static float LocalTime(float time, float length, WrapMode wrap)
    {
        if (length <= 0f)
            return 0f;
        if (wrap == WrapMode.Loop)
            return MathEx.Repeat(time, length);
        return MathEx.Clamp(time, 0f, length);
    }

    /// <summary>The first frame of a playback at <paramref name="time"/>: samples it and fires the events at exactly that time.</summary>
    public static bool Begin(ClipBinding binding, float time, WrapMode wrap, IPlaybackGuard? guard, int generation)
    {
        var local = LocalTime(time, binding.Clip.Length, wrap);
        binding.Sample(local);
        if (guard is not null && guard.PlaybackGeneration != generation)
            return false;
        return binding.FireEvents(local, local, true, guard, generation);
    }

    /// <summary>
    /// Advances <paramref name="time"/> by <paramref name="delta"/> (negative plays backwards).
    /// Loops wrap the time into [0, length); clamped modes keep counting past the end and hold
    /// the last frame. <paramref name="reachedEnd"/> tells that a clamped playback that moved in
    /// this step is at its end (or its start, backwards); <paramref name="beforeEvents"/> runs just
    /// before the events are fired (a once-player stops the state there). Returns false when an
    /// event stopped or restarted the playback.
    /// </summary>
    public static bool Advance(ClipBinding binding, ref float time, float delta, WrapMode wrap, IPlaybackGuard? guard, int generation, out bool reachedEnd, Action<object>? beforeEvents = null, object? state = null)
    {
        reachedEnd = false;
        var length = binding.Clip.Length;
        var previous = time;
        if (wrap == WrapMode.Loop && length > 0f)
            return AdvanceLoop(binding, ref time, delta, guard, generation);

        time = previous + delta;
        float from, to;
        if (delta >= 0f)
        {
            from = Math.Min(previous, length);
            to = Math.Min(time, length);
            reachedEnd = delta > 0f && time >= length;
        }
        else
        {
            from = Math.Max(previous, 0f);
            to = Math.Max(time, 0f);
            reachedEnd = time <= 0f;
        }
        binding.Sample(MathEx.Clamp(time, 0f, Math.Max(length, 0f)));
        if (guard is not null && guard.PlaybackGeneration != generation)
            return false;
        if (reachedEnd && beforeEvents is not null)
            beforeEvents(state!);
        if (from == to)
            return true;
        return binding.FireEvents(from, to, false, guard, generation);
    }

    private static bool AdvanceLoop(ClipBinding binding, ref float time, float delta, IPlaybackGuard? guard, int generation)
    {
        var length = binding.Clip.Length;
        var previous = MathEx.Repeat(time, length);
        var target = previous + delta;
        var loops = (int)MathF.Floor(target / length);
        var wrapped = MathEx.Repeat(target, length);
        if (wrapped >= length)
            wrapped = 0f;
        time = wrapped;
        binding.Sample(wrapped);
        if (guard is not null && guard.PlaybackGeneration != generation)
            return false;
        if (loops == 0)
            return previous == wrapped || binding.FireEvents(previous, wrapped, false, guard, generation);

        if (loops > 0)
        {
            // To the end of this cycle, whole cycles, then the start of the last one up to where it stands.
            if (!binding.FireEvents(previous, length, false, guard, generation))
                return false;
            for (var i = 1; i < Math.Min(loops, MaxLoopsPerStep); i++)
            {
                if (!binding.FireEvents(0f, length, true, guard, generation))
                    return false;
            }
            return binding.FireEvents(0f, wrapped, true, guard, generation);
        }

        if (!binding.FireEvents(previous, 0f, false, guard, generation))
            return false;
        for (var i = 1; i < Math.Min(-loops, MaxLoopsPerStep); i++)
        {
            if (!binding.FireEvents(length, 0f, true, guard, generation))
                return false;
        }
        return binding.FireEvents(length, wrapped, true, guard, generation);
    }
}
