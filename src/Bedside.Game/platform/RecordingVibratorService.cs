namespace Bedside.Platform;

/// <summary>One call that reached a <see cref="RecordingVibratorService"/>.</summary>
/// <param name="Method">"vibrate", or "cancel".</param>
/// <param name="EffectFunction">The vibration-effect method for a call with an effect; null for a plain duration.</param>
/// <param name="Args">The duration for a plain call; the effect's arguments otherwise.</param>
public sealed record VibratorCall(string Method, string? EffectFunction, object[] Args);

/// <summary>A vibrator service that records what it is asked, in order: tests and tools. Its system level, amplitude and hardware are set by the test.</summary>
public sealed class RecordingVibratorService : IVibratorService
{
    private readonly List<VibratorCall> calls = [];

    public int SdkInt { get; set; } = 26;

    /// <summary>Android's value of <c>DEFAULT_AMPLITUDE</c> is -1.</summary>
    public int DefaultAmplitude { get; set; } = -1;

    public bool HasVibrator { get; set; } = true;

    public IReadOnlyList<VibratorCall> Calls => calls;

    public void Vibrate(long milliseconds) => calls.Add(new VibratorCall("vibrate", null, [milliseconds]));

    public void VibrateEffect(string effectFunction, object[] args) => calls.Add(new VibratorCall("vibrate", effectFunction, (object[])args.Clone()));

    public void Cancel() => calls.Add(new VibratorCall("cancel", null, []));

    public void Clear() => calls.Clear();
}
