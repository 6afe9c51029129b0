using Bedside.Core;
using Bedside.Economy;
using Bedside.Insight;

namespace Bedside.Hospitals;

/// <summary>
/// The small card of the game's end: once the last hospital of the list has every station maxed,
/// it tells what the player achieved (patients treated, cash earned, time played, over the whole
/// game) without stopping play. Dismissed (its close button or Escape), it stays away for good.
/// </summary>
public class CompletionCard : Behaviour, IEscapeClosable
{
    /// <summary>Saved as 1 once the player has dismissed the card.</summary>
    public const string DismissedKey = "AllHospitalsCompleteDismissed";

    public const string Title = "All hospitals complete";

    /// <summary>The card, off until the game is complete.</summary>
    public GameObject? content;

    public Label? patientsText;

    public Label? cashText;

    public Label? timeText;

    /// <summary>Raised by the move-to-next button when the last hospital has every station maxed.</summary>
    public ScriptableEvent? lastHospitalCompleteEvent;

    /// <summary>Whether the player dismissed the card (read from the store each time).</summary>
    public static bool Dismissed
    {
        get => SaveKeys.GetBool(DismissedKey);
        set => SaveKeys.SetBool(DismissedKey, value);
    }

    public bool IsShown => content is { ActiveSelf: true };

    public bool IsOpenForEscape => IsShown;

    public void CloseForEscape() => Dismiss();

    public void Dismiss()
    {
        if (!IsShown)
            return;
        content!.SetActive(false);
        Dismissed = true;
    }

    /// <summary>"1 h 05 min", or "12 min" under an hour.</summary>
    public static string FormatDuration(double seconds)
    {
        var minutes = (long)Math.Max(0, Math.Floor(seconds / 60));
        return minutes >= 60
            ? string.Create(CultureInfo.InvariantCulture, $"{minutes / 60} h {minutes % 60:00} min")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes} min");
    }

    // Subscribed before any first-frame call, so the raise on the first frame of a hospital that is
    // already complete (after a restart) is heard too.
    protected override void OnEnable()
    {
        if (lastHospitalCompleteEvent is not null)
            lastHospitalCompleteEvent.Event += Check;
    }

    protected override void OnDisable()
    {
        if (lastHospitalCompleteEvent is not null)
            lastHospitalCompleteEvent.Event -= Check;
    }

    private void Check()
    {
        if (content is null || IsShown || Dismissed)
            return;
        var game = WardStatistics.Instance.IsLive() ? WardStatistics.Instance.Game : null;
        if (patientsText.IsLive())
            patientsText.Text = string.Create(CultureInfo.InvariantCulture, $"Patients treated: {game?.treated ?? 0:N0}");
        if (cashText.IsLive())
            cashText.Text = "Cash earned: " + MathUtil.GetAbbreviatedString((int)Math.Min(int.MaxValue, game?.income ?? 0));
        if (timeText.IsLive())
            timeText.Text = "Time played: " + FormatDuration(game?.seconds ?? 0);
        content.SetActive(true);
    }
}
