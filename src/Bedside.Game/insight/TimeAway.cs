using Bedside.Core;
using Bedside.Economy;
using Bedside.Platform;
using Bedside.Staff;

namespace Bedside.Insight;

/// <summary>
/// What the ward earned while the game was closed. The game notes the machine's time every few
/// seconds as it runs; at the next start, when the hospital has automatic staff that runs the ward
/// without taps (an automatic receptionist on duty), the "While you were away" card tells how long
/// the player was away and what the ward earned at its own measured automatic rate, counting at
/// most <see cref="capSeconds"/>. The cash is credited when the card is dismissed, and the time
/// stamp is written in that same frame, so both land in one store transaction: a game killed right
/// after cannot credit the same absence twice. The clock is not trusted: a clock set back earns
/// nothing, and a time away beyond the cap earns the cap.
/// </summary>
public class TimeAway : Behaviour, IEscapeClosable
{
    /// <summary>Seconds of absence that count at most.</summary>
    public float capSeconds = 2 * 3600;

    /// <summary>Shorter absences show no card.</summary>
    public float minimumSeconds = 60;

    /// <summary>Seconds of real time between two notes of the time.</summary>
    public float stampInterval = 5;

    /// <summary>Its figures hold the ward's automatic rate.</summary>
    public WardStatistics? statistics;

    /// <summary>Holds the scene's wallet.</summary>
    public ScriptableResourceManager? scriptableResourceManager;

    public ResourceInfo? cash;

    /// <summary>The card switched on while a credit waits.</summary>
    public GameObject? content;

    public Label? awayText;

    public Label? earnedText;

    public Label? capText;

    [NonCopied]
    private bool started;

    [NonCopied]
    private float sinceStamp;

    /// <summary>The cash the card offers; 0 when no card is up.</summary>
    public int PendingCredit { get; private set; }

    /// <summary>The seconds the card counts (capped).</summary>
    public double CountedSeconds { get; private set; }

    /// <summary>The seconds the clock says the player was away.</summary>
    public double AwaySeconds { get; private set; }

    public bool IsShowing => PendingCredit > 0;

    /// <summary>Escape dismisses the card as its button does: the cash is credited.</summary>
    public bool IsOpenForEscape => IsShowing;

    public void CloseForEscape() => Collect();

    /// <summary>The credit for an absence: never negative, at most <paramref name="cap"/> seconds counted, rounded down.</summary>
    public static int Credit(double awaySeconds, double ratePerSecond, double cap)
    {
        if (!double.IsFinite(awaySeconds) || !double.IsFinite(ratePerSecond) || awaySeconds <= 0 || ratePerSecond <= 0)
            return 0;
        var counted = Math.Min(awaySeconds, cap);
        return (int)Math.Min(int.MaxValue, Math.Floor(counted * ratePerSecond));
    }

    /// <summary>Reads the saved time stamp; null when there is none or it cannot be read.</summary>
    public static long? ReadStamp()
        => long.TryParse(Prefs.GetString(SaveKeys.LastSeen, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) ? seconds : null;

    /// <summary>Credits the offered cash and notes the time, in one frame; the card closes.</summary>
    public void Collect()
    {
        if (!IsShowing)
            return;
        var credit = PendingCredit;
        PendingCredit = 0;
        var wallet = scriptableResourceManager?.Value;
        if (wallet.IsLive() && cash is not null)
            wallet.AddResource(cash, credit, false);
        WriteStamp();
        if (content.IsLive())
            content.SetActive(false);
    }

    protected override void Update()
    {
        if (!started)
        {
            started = true;
            Begin();
            return;
        }
        if (IsShowing)
            return;
        sinceStamp += Time.UnscaledDeltaTime;
        if (sinceStamp >= stampInterval)
            WriteStamp();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && started && !IsShowing)
            WriteStamp();
    }

    protected override void OnApplicationQuit()
    {
        if (started && !IsShowing)
            WriteStamp();
    }

    protected override void OnDestroy()
    {
        if (started && !IsShowing)
            WriteStamp();
    }

    // The first frame: every component of the scene has woken and the figures are loaded.
    private void Begin()
    {
        if (!WallClock.IsRunning)
            return;
        var now = WallClock.UtcSeconds;
        var last = ReadStamp();
        var rate = statistics.IsLive() ? statistics.Hospital.awayRate : 0;
        AwaySeconds = last is { } stamp ? now - stamp : 0;
        CountedSeconds = Math.Clamp(AwaySeconds, 0, capSeconds);
        var credit = HasAutomaticStaff() && AwaySeconds >= minimumSeconds ? Credit(AwaySeconds, rate, capSeconds) : 0;
        if (credit <= 0)
        {
            WriteStamp();
            return;
        }
        PendingCredit = credit;
        ShowCard();
    }

    private void ShowCard()
    {
        if (awayText.IsLive())
            awayText.Text = "You were away for " + Payback.Duration(Math.Max(0, AwaySeconds));
        if (earnedText.IsLive())
            earnedText.Text = MathUtil.GetAbbreviatedString(PendingCredit);
        if (capText.IsLive())
            capText.Text = "At most " + Payback.Duration(capSeconds) + " away count";
        if (content.IsLive())
            content.SetActive(true);
    }

    private static bool HasAutomaticStaff()
    {
        var receptionists = World.Current!.Enabled<AutoReceptionist>();
        for (var i = 0; i < receptionists.Count; i++)
        {
            if (receptionists[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    private void WriteStamp()
    {
        sinceStamp = 0f;
        if (!WallClock.IsRunning)
            return;
        Prefs.SetString(SaveKeys.LastSeen, WallClock.UtcSeconds.ToString(CultureInfo.InvariantCulture));
    }
}
